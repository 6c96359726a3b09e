using Zav.Engine.Core;

namespace Zav.Game.Social;

/// <summary>
/// The fleet treasuries' daily tax, started when the server is ready and stopped with it. The tax
/// run itself comes with the treasury rules; this holds the service's running state.
/// </summary>
public sealed class GuildTreasuryService : Behaviour
{
    public bool IsRunning { get; private set; }

    public void Begin() => IsRunning = true;

    public void Stop() => IsRunning = false;
}
