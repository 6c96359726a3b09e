using Zav.Engine.Core;

namespace Zav.Game.UI;

/// <summary>The settings window of this world, once it exists (it sets itself here when created).</summary>
public static class KeyListPanel
{
    static readonly WorldLocal<IKeyListPanel?> current = new();

    public static IKeyListPanel? singleton
    {
        get => World.CurrentOrNull is { } w ? current.Get(w) : null;
        set => current.Value = value;
    }
}
