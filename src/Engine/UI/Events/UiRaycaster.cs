using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>
/// Finds the topmost UI object under a screen point: root canvases from the highest sorting order,
/// and within a canvas later siblings before earlier ones and children before their parent (the
/// reverse of the draw order). Only active graphics that are pointer targets count; clip masks cut
/// hits outside them, and canvas groups that do not block pointers let them through.
/// </summary>
internal static class UiRaycaster
{
    public static SceneObject? Raycast(IReadOnlyList<Canvas> canvasesTopFirst, Vector2 screen)
    {
        foreach (var canvas in canvasesTopFirst)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = RaycastNode(canvas.RectTransform, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    static SceneObject? RaycastNode(RectTransform node, Vector2 screen)
    {
        var o = node.SceneObject;
        if (!o.ActiveInHierarchy) return null;
        Graphic? hitGraphic = null;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }:
                    return null;
                case Canvas { Enabled: false }:
                    return null;
                case Mask { ClipsChildren: true } mask when !mask.ContainsScreenPoint(screen):
                    return null;
                case IClipper { ClipsChildren: true } and not Mask when !node.ContainsScreenPoint(screen):
                    return null;
                case Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g when hitGraphic == null:
                    hitGraphic = g;
                    break;
            }
        }
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is not RectTransform child) continue;
            var hit = RaycastNode(child, screen);
            if (hit != null) return hit;
        }
        if (hitGraphic != null && hitGraphic.IsRaycastHit(screen)) return o;
        return null;
    }
}
