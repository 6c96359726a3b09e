using Zav.Engine.Core;

namespace Zav.Game.Players;

/// <summary>The cauldron window registered for a world, if any.</summary>
public static class DodurBoilerWindows
{
    static readonly WorldLocal<IDodurBoilerWindow?> registered = new();

    public static IDodurBoilerWindow? Registered
    {
        get => registered.Value;
        set => registered.Value = value;
    }
}
