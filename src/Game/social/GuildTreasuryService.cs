using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;

namespace Zav.Game.Social;

/// <summary>
/// The fleet treasuries' daily tax: begun when the server is ready, it checks every second whether
/// today's run is done and runs it once after 00:00 UTC; a run with failed fleets is tried again
/// 30 s later. Also the clock the fleet news and treasuries are stamped with. The store's
/// <c>lastTaxDay</c> decides who is due; <see cref="completedDay"/> only saves work.
/// </summary>
public sealed class GuildTreasuryService : Behaviour
{
    public const int MaxTaxPercent = Database.Database.MaxTaxPercent;
    public const double FirstCheckDelay = 0.1;
    public const double CheckInterval = 1;
    public const long RetryDelaySeconds = 30;
    const string Tag = "[GuildTreasury] ";

    Routine? timer;

    /// <summary>The UTC day of the last run in which every due fleet was taxed; none since <see cref="Begin"/>.</summary>
    public string? completedDay { get; private set; }
    /// <summary>UTC seconds before which a failed run is not tried again.</summary>
    public long retryAt { get; private set; }

    public bool IsRunning => timer is { IsRunning: true };

    /// <summary>Server: makes sure every fleet has a treasury, then checks 0.1 s later and every second.</summary>
    public void Begin()
    {
        if (!ServerOnly.Check(this, nameof(Begin))) return;
        completedDay = null;
        retryAt = 0;
        ReadyStore()?.InitializeGuildTreasuries();
        StopRoutine(timer);
        timer = StartTimer(CheckDailyTax, FirstCheckDelay, CheckInterval);
    }

    public void Stop()
    {
        StopRoutine(timer);
        timer = null;
    }

    /// <summary>Runs today's tax of every due fleet unless it is done or a failure's wait is not over.</summary>
    public void CheckDailyTax()
    {
        if (!NetworkManagerMMO.IsServerActive || ReadyStore() is not { } store) return;
        var now = UtcNowSeconds();
        var today = UtcDay(now);
        if (completedDay == today || now < retryAt) return;
        try
        {
            var failures = store.CollectDueGuildTaxes();
            foreach (var (guildName, error) in failures) LogRollback(guildName + ": " + error.Message);
            if (failures.Count == 0) completedDay = today;
            else retryAt = now + RetryDelaySeconds;
        }
        catch (Exception e)
        {
            retryAt = now + RetryDelaySeconds;
            LogRollback(e.Message);
        }
    }

    static void LogRollback(string reason) => Log.Error(Tag + "Vergi işlemi geri alındı: " + LogText.SingleLine(reason));

    static Database.Database? ReadyStore() =>
        Database.Database.singleton is { IsReady: true, connection: not null } store ? store : null;

    /// <summary>Server: every online captain whose fleet view has that name is sent the treasury.</summary>
    public static void NotifyMembers(string guildName)
    {
        if (!ServerOnly.Check(nameof(GuildTreasuryService), nameof(NotifyMembers))) return;
        foreach (var player in Player.onlinePlayers.Values.ToArray())
            if (player && player.guild is { } fleet && fleet.guild.name == guildName) fleet.ServerSendTreasury();
    }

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
    public static string UtcDay() => UtcDay(UtcNowSeconds());

    /// <summary>The UTC day of an instant in Unix seconds as "yyyy-MM-dd".</summary>
    public static string UtcDay(long utcSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(utcSeconds).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
