using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.Model;

/// <summary>The guard of server-only operations: off the server they log a warning naming themselves and do nothing.</summary>
public static class ServerOnly
{
    public static bool IsActive(Component component) => component.World is { IsServer: true };

    /// <summary>True where a server runs; otherwise warns "[Class] Operation called on a client" and answers false.</summary>
    public static bool Check(Component component, string operation)
    {
        if (IsActive(component)) return true;
        Log.Warning($"[{component.GetType().Name}] {operation} called without an active server; ignored.");
        return false;
    }

    /// <summary>For code outside components (definitions): true in a server world; otherwise warns with the tag and answers false.</summary>
    public static bool Check(string tag, string operation)
    {
        if (World.CurrentOrNull is { IsServer: true }) return true;
        Log.Warning($"[{tag}] {operation} called without an active server; ignored.");
        return false;
    }
}
