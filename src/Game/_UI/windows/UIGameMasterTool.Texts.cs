/*
 * Update drives most of this: RefreshInteractable runs each frame while a tool is bound,
 * RefreshMetrics on a short timer, and RefreshWorldStatus while the window is open. RefreshTexts
 * runs instead when the selection or the language changes. RefreshMetrics records the server time
 * in sampledUnix and sampleAt, from which ClockText shows a running clock and ReferenceUnix judges
 * whether a chat sanction still holds.
 */
using System.Globalization;
using System.Text;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Ops;

namespace Zav.Game.UI;

// What the panel shows: the status line, the target, limits and sanction labels, which controls
// can be used, the server's figures and clock, and the world status.
public sealed partial class UIGameMasterTool
{
    public const string LocalTimeFormat = "dd.MM.yyyy HH:mm";
    public const string ClockFormat = "yyyy-MM-dd HH:mm:ss";

    void SetStatus(string key, bool success)
    {
        // The key is kept rather than the translated text, so RefreshStatus can show the same
        // status again after a language change.
        statusKey = key;
        statusSuccess = success;
        RefreshStatus();
    }

    void RefreshStatus()
    {
        if (statusLabel == null) return;
        statusLabel.Text = LocalizationManager.Get(statusKey);
        statusLabel.Color = statusSuccess ? SuccessColor : FailureColor;
    }

    void RefreshTexts()
    {
        RefreshStatus();
        // Id 0 is the cleared selection; the target label then shows the hint and the other two
        // are emptied.
        var any = selected.id > 0;
        if (targetLabel != null) targetLabel.Text = any ? TargetText(selected) : LocalizationManager.Get(SelectHintKey);
        if (limitsLabel != null) limitsLabel.Text = any ? LocalizationManager.Get("gm_limits", selected.maxLevel, selected.maxExperience, PlayerGameMasterTool.MaximumBalance) : "";
        if (sanctionLabel != null) sanctionLabel.Text = SanctionText();
    }

    string SanctionText()
    {
        if (selected.id <= 0) return "";
        var now = ReferenceUnix();
        // The ban is tested first, so it is the one shown when both sanctions run. The end time
        // itself no longer counts: a ban until 1000 is over when now is 1000.
        if (now < selected.chatBanUntil) return LocalizationManager.Get("gm_chat_state_ban", LocalTime(selected.chatBanUntil));
        if (now < selected.chatMuteUntil) return LocalizationManager.Get("gm_chat_state_mute", LocalTime(selected.chatMuteUntil));
        return LocalizationManager.Get("gm_chat_state_none");
    }

    // The last server time, or the device's own clock while none has arrived.
    long ReferenceUnix() => sampledUnix > 0 ? sampledUnix : new DateTimeOffset(DateTime.SpecifyKind(World!.Clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>
    /// Converts to the device's time zone, whereas the server clock in ClockText stays in UTC.
    /// </summary>
    static string LocalTime(long unix) =>
        DateTimeOffset.FromUnixTimeSeconds(unix).ToLocalTime().ToString(LocalTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs a bound tool; Update returns before this call when there is none.
    /// </summary>
    void RefreshInteractable()
    {
        // An open confirmation counts as busy too, so the inputs behind it are locked until it is
        // answered.
        var busy = pendingRequest != 0 || bound!.shutdownPending || ConfirmationShown;
        var free = !busy;
        var player = HasSelection && free;
        SetUsable(free, selfButton, inspectButton, shutdownButton);
        SetUsable(free, targetIdInput, reasonInput, messageInput);
        foreach (var input in valueInputs) input.Interactable = player;
        foreach (var button in applyButtons) button.Interactable = player;
        foreach (var button in moderationButtons) button.Interactable = player;
        SetUsable(player, invincibleToggle, invincibleApplyButton, sanctionMinutesInput, muteButton, chatBanButton);
        var now = ReferenceUnix();
        // Usable only while a mute or a ban still runs, judged by the same time as the sanction
        // label.
        SetUsable(player && (now < selected.chatMuteUntil || now < selected.chatBanUntil), clearSanctionButton);
        SetUsable(free && !string.IsNullOrWhiteSpace(messageInput?.Text), broadcastButton);
    }

    static void SetUsable(bool usable, params Selectable?[] controls)
    {
        // Writes only on a change, since this runs every frame; controls that are null are passed
        // over.
        foreach (var control in controls)
            if (control != null && control.Interactable != usable) control.Interactable = usable;
    }

    /// <summary>
    /// Also runs while the window is closed, so the time sample used by ReferenceUnix stays
    /// current.
    /// </summary>
    void RefreshMetrics()
    {
        var tool = bound!;
        if (metricsLabel != null)
            metricsLabel.Text = LocalizationManager.Get("gm_metrics", tool.connections, tool.maxConnections, tool.onlinePlayers, Utils.PrettySeconds(tool.uptime), tool.tickRate);
        var now = World!.Clock.RealtimeSinceStartup;
        // A new sample is taken only when the server's value differs from the last one. sampleAt
        // therefore marks when that value was first seen, and the age grows while no new one
        // comes; 0 means no time has arrived yet.
        if (tool.serverUnixTime > 0 && tool.serverUnixTime != sampledUnix)
        {
            sampledUnix = tool.serverUnixTime;
            sampleAt = now;
        }
        if (clockLabel != null) clockLabel.Text = ClockText(now);
    }

    string ClockText(double now)
    {
        if (sampledUnix <= 0) return LocalizationManager.Get(WaitingKey);
        var age = now - sampleAt;
        // Runs on from the sample by whole seconds, up to the limit. With a sample of 1000, an age
        // of 3.4 shows 1003, and an age of 7 stays at 1005 with the stale note.
        var shown = DateTimeOffset.FromUnixTimeSeconds(sampledUnix + (long)Math.Min(age, ClockCarrySeconds)).UtcDateTime;
        var note = LocalizationManager.Get(age > ClockCarrySeconds ? "gm_stale" : "gm_system_clock");
        return LocalizationManager.Get("gm_clock", shown.ToString(ClockFormat, CultureInfo.InvariantCulture), note);
    }

    // Asked for when the window opens and every ten seconds while it is open.
    void RefreshWorldStatus(double now)
    {
        // TogglePanel sets the due time to 0 on opening, so the first pass asks at once.
        if (now >= nextWorldStatus)
        {
            nextWorldStatus = now + WorldStatusRefreshSeconds;
            WorldStatusClient.Request();
        }
        // The texts are rebuilt only for a new version. The field starts at -1 and a language
        // change sets it back to -1, which forces a rebuild in the new language.
        if (shownWorldStatus == WorldStatusClient.Version) return;
        shownWorldStatus = WorldStatusClient.Version;
        if (worldMapsLabel != null) worldMapsLabel.Text = WorldMapsText();
        if (worldOthersLabel != null) worldOthersLabel.Text = WorldOthersText();
    }

    static string WorldMapsText()
    {
        // An error is shown only while there is no status at all; once one is held, its figures
        // are shown instead.
        if (WorldStatusClient.Latest is not { } status)
            return WorldStatusClient.Error is { } error ? LocalizationManager.Get("gm_world_error", error) : LocalizationManager.Get(WaitingKey);
        var text = new StringBuilder(LocalizationManager.Get("gm_world_summary", status.onlinePlayers, status.networkObjects,
            status.frameMs.ToString("0.0", CultureInfo.InvariantCulture), Utils.PrettySeconds(status.uptimeMinutes * 60)));
        foreach (var map in status.maps)
            text.Append('\n').Append(LocalizationManager.Get("gm_world_map", map.map, map.players, map.npcAlive, map.npcTotal, map.glitters, map.eventObjects));
        return text.ToString();
    }

    static string WorldOthersText()
    {
        // Empty without a status, because WorldMapsText already shows the error or the waiting
        // text.
        if (WorldStatusClient.Latest is not { } status) return "";
        var text = new StringBuilder();
        foreach (var admiral in status.admirals)
            Line(text, LocalizationManager.Get(admiral.bossAlive ? "gm_world_admiral_alive" : "gm_world_admiral", admiral.map, admiral.boss, admiral.kills, admiral.required));
        foreach (var island in status.islands)
            Line(text, LocalizationManager.Get("gm_world_island", island.map, island.ownerGuild.Length > 0 ? island.ownerGuild : NoValue, island.towersAlive, island.towersTotal));
        foreach (var running in status.events)
            Line(text, LocalizationManager.Get("gm_world_event", running.name, EventEnd(running.endsUnix), running.spawned, running.participants));
        // Keeps the events part from vanishing silently when none is running.
        if (status.events.Count == 0) Line(text, LocalizationManager.Get("gm_world_no_events"));
        return text.ToString();
    }

    // An event that always runs, or runs by override, has no end: 0 is no date of 1970.
    static string EventEnd(long endsUnix) => endsUnix > 0 ? LocalTime(endsUnix) : NoValue;

    static void Line(StringBuilder text, string line)
    {
        // The break goes before each line but the first, so the text has no blank line at either
        // end.
        if (text.Length > 0) text.Append('\n');
        text.Append(line);
    }
}
