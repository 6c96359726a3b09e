using System.Globalization;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Players;

// Item cooldowns, the captain's log, the online count and the feedback and promotion ends.
public partial class Player
{
    public const int MaxLogEntries = 50;
    public const string LogTimeFormat = "dd.MM.yyyy HH:mm";

    /// <summary>While set the store does not save the character and special maps award no prize.</summary>
    public bool PromoPersistenceRecovery;

    /// <summary>Client: a feedback answer arrived (requestId, key, reportId, wait).</summary>
    public event Action<string, string, long, int>? FeedbackResponse;
    /// <summary>Client: a promotion answer arrived (request, canManage, key, json).</summary>
    public event Action<int, bool, string, string>? PromoResponse;

    /// <summary>Log times are shown in the server's local time zone.</summary>
    public static readonly TimeZoneInfo LogTimeZone = TimeZoneInfo.Local;

    // ---- item cooldowns ----

    /// <summary>Seconds until the category's cooldown ends; 0 when it never ran or has ended.</summary>
    public float GetItemCooldown(string category)
    {
        if (!itemCooldowns.TryGetValue(category, out var end)) return 0;
        var now = NetworkTime.TimeOf(World!);
        return end > now ? (float)(end - now) : 0;
    }

    public void SetItemCooldown(string category, float seconds) =>
        itemCooldowns[category] = NetworkTime.TimeOf(World!) + seconds;

    // ---- captain's log ----

    /// <summary>Server: appends a line stamped with the local time, drops the oldest beyond 50 and stores it.</summary>
    public void AddLog(string message)
    {
        if (!ServerOnly.Check(this, nameof(AddLog))) return;
        logs.Add(new LogEntry { message = message, time = FormatLogTime(World!.Clock.UtcNow) });
        while (logs.Count > MaxLogEntries) logs.RemoveAt(0);
        Database.Database.singleton?.SaveCharacterLog(Name, message);
    }

    /// <summary>Server: a "LOC:" line the client resolves in its language: the key, then each argument after a bar.</summary>
    public void AddLogLoc(string key, params string[] args) =>
        AddLog("LOC:" + key + (args.Length > 0 ? "|" + string.Join("|", args) : ""));

    void LoadLogs()
    {
        logs.Clear();
        var store = Database.Database.singleton;
        if (store == null) return;
        var stored = store.LoadCharacterLogs(Name, MaxLogEntries);
        for (var i = stored.Count - 1; i >= 0; i--)
            logs.Add(new LogEntry
            {
                message = stored[i].message,
                time = FormatLogTime(DateTimeOffset.FromUnixTimeSeconds(stored[i].timestampUnix).UtcDateTime),
            });
    }

    public static string FormatLogTime(DateTime utc) =>
        TimeZoneInfo.ConvertTimeFromUtc(utc, LogTimeZone).ToString(LogTimeFormat, CultureInfo.InvariantCulture);

    // ---- online count ----

    public void UpdateGlobalPlayerCount()
    {
        if (!ServerOnly.Check(this, nameof(UpdateGlobalPlayerCount))) return;
        globalOnlinePlayers = onlinePlayers.Count;
    }

    // ---- feedback and promotion codes ----

    /// <summary>Client: the feedback window's report.</summary>
    public void RequestFeedback(string requestId, string message) => SendCommand(CmdFeedbackSubmit, requestId, message);

    /// <summary>Client: the promotion window's redemption.</summary>
    public void RequestPromoRedeem(int request, string code) => SendCommand(CmdPromoRedeem, request, code);

    /// <summary>Client: the promotion editor's list, history, save and delete.</summary>
    public void RequestPromoAdmin(int request, string action, string json, int page) => SendCommand(CmdPromoAdmin, request, action, json, page);

    [Command]
    public void CmdFeedbackSubmit(string requestId, string message)
    {
        if (!Ops.FeedbackRules.ValidRequestId(requestId))
        {
            SendTarget(connectionToClient, TargetFeedbackResponse, "", Ops.FeedbackRules.InvalidKey, 0L, 0);
            return;
        }
        var answer = Ops.FeedbackInbox.Of(World!)?.Submit(this, requestId, message) ?? Ops.FeedbackAnswer.Refused(Ops.FeedbackInbox.UnavailableKey);
        SendTarget(connectionToClient, TargetFeedbackResponse, requestId, answer.key, answer.reportId, answer.wait);
    }

    [TargetRpc]
    public void TargetFeedbackResponse(string requestId, string key, long reportId, int wait) =>
        FeedbackResponse?.Invoke(requestId, key, reportId, wait);

    // No promotion is examined or paid here: every request is answered as busy.
    [Command]
    public void CmdPromoRedeem(int request, string code) => SendTarget(connectionToClient, TargetPromoResponse, request, false, "promo_busy", "");

    [Command]
    public void CmdPromoAdmin(int request, string action, string json, int page) => SendTarget(connectionToClient, TargetPromoResponse, request, false, "promo_busy", "");

    [TargetRpc]
    public void TargetPromoResponse(int request, bool canManage, string key, string json) =>
        PromoResponse?.Invoke(request, canManage, key, json);

    /// <summary>Server: no save until the client comes back; the owning client is disconnected.</summary>
    public void PromoRequireReconnect()
    {
        if (!ServerOnly.Check(this, nameof(PromoRequireReconnect))) return;
        PromoPersistenceRecovery = true;
        connectionToClient?.Disconnect();
    }
}
