using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.Model;

/// <summary>The built-in floating damage number: a label that rises for a moment and goes.</summary>
public static class DamagePopup
{
    /// <summary>Screen pixels of the label per world font unit of the popup styles.</summary>
    public const float PixelsPerFontUnit = 4;

    static readonly Lazy<ObjectTemplate> template = new(() => ObjectTemplate.Build("DamagePopup", root =>
    {
        root.AddComponent<DamagePopupMotion>();
        ObjectTemplate.AddChild(root, "Text").AddComponent<WorldLabel>();
    }));

    public static ObjectTemplate Template => template.Value;
}
