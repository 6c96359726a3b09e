using Zav.Engine.Core;

namespace Zav.Game.Worlds;

/// <summary>The NPC windows registered for a world; without them the dialogue and offers open nothing.</summary>
public static class NpcWindows
{
    static readonly WorldLocal<INpcWindows?> registered = new();

    public static INpcWindows? Registered
    {
        get => registered.Value;
        set => registered.Value = value;
    }
}
