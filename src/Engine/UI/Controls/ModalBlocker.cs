using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// A full-screen node that takes every pointer hit behind a modal window (a dark backdrop, or the
/// invisible catcher behind an open drop-down). Clicks on it reach nothing below; an optional
/// action runs on a click (closing a drop-down).
/// </summary>
public sealed class ModalBlocker : Behaviour, IPointerClickHandler, IPointerDownHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerDown(PointerEventData e) { }

    public void OnPointerClick(PointerEventData e) => OnClick.Invoke();

    /// <summary>Makes a blocker stretched over the parent (a canvas), drawn in the colour, as the parent's last child.</summary>
    public static ModalBlocker Create(RectTransform parent, Color color, string name = "Blocker")
    {
        var world = parent.World ?? throw new InvalidOperationException("[UI] a blocker needs a parent in a world");
        using (world.Enter())
        {
            var o = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
            var rt = (RectTransform)o.Transform;
            rt.SetParent(parent, worldPositionStays: false);
            rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            rt.LocalScale = Vector3.One;
            var image = o.AddComponent<Image>();
            image.Color = color;
            image.RaycastTarget = true;
            o.AddComponent<LayoutElement>().IgnoreLayout = true;
            return o.AddComponent<ModalBlocker>();
        }
    }
}
