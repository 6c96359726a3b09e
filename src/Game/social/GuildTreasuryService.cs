using System.Globalization;
using Zav.Engine.Core;
using Zav.Game.Server;

namespace Zav.Game.Social;

/// <summary>
/// The fleet treasuries' daily tax, started when the server is ready and stopped with it, and the
/// clock the fleet news and treasuries are stamped with. The tax run itself comes with the treasury
/// rules; this holds the service's running state.
/// </summary>
public sealed class GuildTreasuryService : Behaviour
{
    public bool IsRunning { get; private set; }

    public void Begin() => IsRunning = true;

    public void Stop() => IsRunning = false;

    /// <summary>
    /// Now in UTC Unix seconds: the server clock once it runs, else the world's clock (the machine's,
    /// or a test's), else the machine's.
    /// </summary>
    public static long UtcNowSeconds()
    {
        var world = World.CurrentOrNull;
        if (world != null && ServerTimeSync.singleton is { isTimeInitialized: true } clock) return clock.serverTimeUnix;
        var now = world?.Clock.UtcNow ?? DateTime.UtcNow;
        return new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Utc)).ToUnixTimeSeconds();
    }

    /// <summary>The UTC day of <see cref="UtcNowSeconds"/> as "yyyy-MM-dd"; such days sort as text.</summary>
    public static string UtcDay() =>
        DateTimeOffset.FromUnixTimeSeconds(UtcNowSeconds()).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
