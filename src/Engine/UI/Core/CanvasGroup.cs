using Zav.Engine.Core;

namespace Zav.Engine.UI;

/// <summary>
/// Fades a subtree and switches its controls and pointer hits off together. Alpha multiplies with
/// the groups above unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = System.Math.Clamp(value, 0f, 1f); }
    /// <summary>Controls below take no input while false.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Pointer hits pass through the subtree while false.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups above a node leave its controls interactable.</summary>
    public static bool AllowsInteraction(Transform node)
    {
        for (Transform? t = node; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}
