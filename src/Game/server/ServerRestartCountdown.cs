using Zav.Engine.Core;

namespace Zav.Game.Server;

/// <summary>
/// Restarts or stops the server on an operator's request with a countdown. Started when the server
/// is ready and stopped with it; the request poll and the countdown come with the restart rules.
/// </summary>
public sealed class ServerRestartCountdown : Behaviour
{
    static readonly WorldLocal<bool> frozen = new();

    /// <summary>True during the last seconds of a countdown: entities stand still and commands are dropped.</summary>
    public static bool WorldFrozen => frozen.Value;

    public bool IsRunning { get; private set; }

    public void Begin() => IsRunning = true;

    public void Stop()
    {
        IsRunning = false;
        frozen.Value = false;
    }
}
