using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Players;

// The server's side of the assistant captain: the daily allowance of autopilot time (18000
// seconds, the day starting at 00:00 in UTC+3), the runs it grants, charging and storing the
// time, and the state it tells the owning client. The autopilot itself runs on the client.
public partial class Player
{
    public const int BotDailyAllowance = Database.Database.BotDailyAllowanceSeconds;
    public const string VipBonus = "VIP";
    public const string BotVipNotice = "LOC:ui_captain_vip_notice";
    const long BotDayOffsetSeconds = 10800;
    const long SecondsPerDay = 86400;

    /// <summary>Server: the allowance was loaded for this ship.</summary>
    [NotCloned] public bool botServerInitialized;
    /// <summary>Server: an autopilot run is active.</summary>
    [NotCloned] public bool botServerActive;
    /// <summary>Server: seconds left today.</summary>
    [NotCloned] public int botRemainingSeconds;
    /// <summary>Server: UTC Unix seconds of the last charge, store write and state message.</summary>
    [NotCloned] public long botLastChargeUtc, botLastSaveUtc, botLastNoticeUtc;
    /// <summary>Server: the allowance day the remainder belongs to.</summary>
    [NotCloned] public int botAllowanceDay;

    /// <summary>Now in UTC Unix seconds on the world's clock.</summary>
    public long BotUtcNow => new DateTimeOffset(World?.Clock.UtcNow ?? DateTime.UtcNow).ToUnixTimeSeconds();

    /// <summary>The allowance day of a UTC second: days counted in UTC+3.</summary>
    public static int BotDay(long utc) => (int)((utc + BotDayOffsetSeconds) / SecondsPerDay);

    /// <summary>The UTC second at which the allowance day of <paramref name="utc"/> began.</summary>
    public static long BotDayStartUtc(long utc) => BotDay(utc) * SecondsPerDay - BotDayOffsetSeconds;

    public bool BotHasVip() => premiumBonuses != null && premiumBonuses.HasBonus(VipBonus);

    static bool BotStoreReady(out Database.Database store)
    {
        store = Database.Database.singleton!;
        return store is { IsReady: true, connection: not null };
    }

    // ---- what the owning client asks ----

    /// <summary>Client: the local player's ship gets its assistant captain (a dedicated server never makes one).</summary>
    void AddAssistantCaptain()
    {
        if (GetComponent<BotManager>() == null) SceneObject.AddComponent<BotManager>();
    }

    /// <summary>Client: asks for the allowance's state.</summary>
    public void RequestBotState() => SendCommand(CmdBotRequestState);

    /// <summary>Client: asks for an autopilot run.</summary>
    public void RequestBotStart() => SendCommand(CmdBotStart);

    /// <summary>Client: the autopilot stopped here; the server stops charging.</summary>
    public void RequestBotStop() => SendCommand(CmdBotStop);

    [Command]
    public void CmdBotRequestState()
    {
        BotServerInitialize();
        BotServerSendState();
    }

    [Command]
    public void CmdBotStart()
    {
        BotServerInitialize();
        if (!botServerInitialized) return;
        var now = BotServerCharge();
        var vip = BotHasVip();
        if (!vip) ShowGlobalNotification(BotVipNotice, 5);
        else if (botRemainingSeconds > 0 && health is { current: > 0 } && !botServerActive)
        {
            botServerActive = true;
            botLastChargeUtc = botLastSaveUtc = botLastNoticeUtc = now;
            InfoRateLimited("bot-start", $"[AssistantCaptain] {Name} started a run with {botRemainingSeconds}s left.");
        }
        BotServerSendState();
    }

    [Command]
    public void CmdBotStop() => BotServerStop(notifyClient: true);

    [TargetRpc]
    public void TargetBotState(bool active, int remainingSeconds)
    {
        if (isLocalPlayer) GetComponent<BotManager>()?.ApplyAuthorization(active, remainingSeconds);
    }

    // ---- the allowance ----

    /// <summary>Server: loads today's allowance once, with a ready store, and starts the one-second tick.</summary>
    public void BotServerInitialize()
    {
        if (!ServerOnly.Check(this, nameof(BotServerInitialize)) || botServerInitialized || !BotStoreReady(out var store)) return;
        var now = BotUtcNow;
        try { botRemainingSeconds = store.BotLoadRemainingSeconds(Name, BotDay(now)); }
        catch (Exception e)
        {
            Log.Error($"[AssistantCaptain] The allowance of {Name} could not be loaded; asked again at the next request: {e.Message}");
            return;
        }
        botAllowanceDay = BotDay(now);
        botLastChargeUtc = now;
        botServerInitialized = true;
        botServerActive = false;
        StartTimer(BotServerTick, 1, 1);
        BotServerSendState();
    }

    /// <summary>Server: tells the owning client whether it may run and how many seconds are left.</summary>
    public void BotServerSendState()
    {
        if (connectionToClient == null || !botServerInitialized) return;
        SendTarget(connectionToClient, TargetBotState, botServerActive, botRemainingSeconds);
    }

    /// <summary>
    /// Server: charges an active run for the seconds since the last charge (a clock that stepped
    /// back charges nothing). A new day starts with the full allowance, and a run that crossed the
    /// day's start pays only for the seconds after it. Returns the time charged up to.
    /// </summary>
    long BotServerCharge()
    {
        var now = BotUtcNow;
        if (BotDay(now) != botAllowanceDay)
        {
            botAllowanceDay = BotDay(now);
            botRemainingSeconds = BotDailyAllowance;
            if (botServerActive) botLastChargeUtc = Math.Max(botLastChargeUtc, BotDayStartUtc(now));
        }
        if (botServerActive)
        {
            var elapsed = Math.Max(0, now - botLastChargeUtc);
            botRemainingSeconds -= (int)Math.Min(elapsed, botRemainingSeconds);
        }
        botLastChargeUtc = now;
        return now;
    }

    void BotServerTick()
    {
        var day = botAllowanceDay;
        var now = BotServerCharge();
        if (botAllowanceDay != day)
        {
            BotServerSave();
            BotServerSendState();
        }
        if (!botServerActive) return;
        if (!BotHasVip() || botRemainingSeconds <= 0 || health is not { current: > 0 })
        {
            BotServerStop(notifyClient: true);
            return;
        }
        if (now - botLastSaveUtc >= 30)
        {
            BotServerSave();
            botLastSaveUtc = now;
        }
        if (now - botLastNoticeUtc > 4)
        {
            BotServerSendState();
            botLastNoticeUtc = now;
        }
    }

    /// <summary>
    /// Server: ends a run: charges it, stores the remainder (with a ready store) and, when asked,
    /// tells the client. Also called by the session's disconnect, linger end and final save.
    /// </summary>
    public void BotServerStop(bool notifyClient)
    {
        if (!ServerOnly.Check(this, nameof(BotServerStop)) || !botServerInitialized) return;
        BotServerCharge();
        if (botServerActive) InfoRateLimited("bot-stop", $"[AssistantCaptain] {Name} run stopped with {botRemainingSeconds}s left.");
        botServerActive = false;
        BotServerSave();
        if (notifyClient) BotServerSendState();
    }

    void BotServerSave()
    {
        if (!BotStoreReady(out var store)) return;
        try { store.BotSaveRemainingSeconds(Name, botRemainingSeconds, botAllowanceDay); }
        catch (Exception e) { Log.Error($"[AssistantCaptain] The allowance of {Name} could not be stored: {e.Message}"); }
    }
}
