using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.Model;

/// <summary>The guard of operations that only the server may run.</summary>
internal static class ServerSide
{
    /// <summary>True on a server world; otherwise logs a warning naming the operation.</summary>
    public static bool Check(string operation)
    {
        if (World.CurrentOrNull is { IsServer: true }) return true;
        Log.Warning($"[Item] {operation} runs only on the server");
        return false;
    }
}
