/*
 * Inspecting calls Send at once, while changes go through Confirm, which checks the input and
 * stores a closure that RunConfirmation later invokes to reach Send. pendingRequest acts as the
 * lock: it is nonzero from Send until OnResponse, a timeout or a rebind sets it back to 0, and
 * meanwhile Confirm and Send do nothing. OnResponse hands a matching snapshot to Select, which
 * makes it the selection that later confirmations take their target, limits and current values
 * from.
 */
using System.Globalization;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Ops;
using Zav.Game.Players;

namespace Zav.Game.UI;

// What the buttons ask: input read and checked here (the server checks all of it again), the
// confirmation with its deferred action, the one request in flight and its reply.
public sealed partial class UIGameMasterTool
{
    public const string SelectHintKey = "gm_select_hint";
    public const string WaitingKey = "gm_waiting";
    public const string TimeoutKey = "gm_timeout";
    public const string IdInvalidKey = "gm_id_invalid";
    public const string NumberInvalidKey = "gm_number_invalid";
    public const string ServerKey = "gm_server";
    /// <summary>
    /// Shown as it stands, unlike the constants above, which are localization keys.
    /// </summary>
    public const string NoValue = "—";

    /// <summary>A player is selected and the target-id input still holds exactly his id.</summary>
    public bool HasSelection => selected.id > 0 && targetIdInput?.Text.Trim() == Invariant(selected.id);

    public void Inspect()
    {
        // Parsed as a 64-bit number and range-checked before the cast, so 3000000000 is refused as
        // an invalid id instead of wrapping to a negative int. Zero is refused too, because id 0
        // stands for no player.
        if (TryParseDigits(targetIdInput?.Text, out var id) && id is > 0 and <= int.MaxValue) Send(GameMasterAction.Inspect, (int)id, 0, "", "");
        else SetStatus(IdInvalidKey, false);
    }

    public void InspectSelf()
    {
        if (Player.localPlayer is not { } local || targetIdInput == null) return;
        targetIdInput.Text = Invariant(local.playerId);
        // Cleared explicitly, so the old selection goes even if writing the text raises no change
        // event.
        ClearSelection();
        Inspect();
    }

    /// <summary>
    /// The row is an index into both Fields and valueInputs, so the two must keep the same order:
    /// row 3 reads the fourth input and sends SetGold. The level and experience limits come from
    /// the selected player's last snapshot.
    /// </summary>
    void ApplyValue(int row)
    {
        var action = Fields[row];
        if (!TryParseDigits(valueInputs[row].Text, out var value)) SetStatus(NumberInvalidKey, false);
        else if (!PlayerGameMasterTool.IsValidValue(action, value, selected.maxLevel, selected.maxExperience)) SetStatus(PlayerGameMasterTool.RangeKey, false);
        else Confirm(action, value);
    }

    /// <summary>
    /// The toggle's state travels as a number, 1 for on and 0 for off, because each action carries
    /// its value in the same long.
    /// </summary>
    public void ApplyInvincible() => Confirm(GameMasterAction.SetInvincible, invincibleToggle?.IsOn == true ? 1 : 0);

    public void Mute() => ConfirmSanction(GameMasterAction.MuteChat);

    public void ChatBan() => ConfirmSanction(GameMasterAction.BanChat);

    /// <summary>
    /// The minutes become the action's value. Text that is not a plain number and a number outside
    /// 1 to the maximum get different status messages, and neither opens the confirmation.
    /// </summary>
    void ConfirmSanction(GameMasterAction action)
    {
        if (!TryParseDigits(sanctionMinutesInput?.Text, out var minutes)) SetStatus(NumberInvalidKey, false);
        else if (minutes is < 1 or > PlayerGameMasterTool.MaximumChatSanctionMinutes) SetStatus(PlayerGameMasterTool.RangeKey, false);
        else Confirm(action, minutes);
    }

    /// <summary>Asks for confirmation of the action; nothing while a request is in flight or without the player it needs.</summary>
    public void Confirm(GameMasterAction action, long value)
    {
        if (bound == null || pendingRequest != 0) return;
        // These two actions concern the whole server: they need no selection and are sent with
        // target id 0.
        var serverWide = action is GameMasterAction.Broadcast or GameMasterAction.Shutdown;
        if (!serverWide && !HasSelection) return;
        var reason = (reasonInput?.Text ?? "").Trim();
        var message = (messageInput?.Text ?? "").Trim();
        // The reason is checked for server-wide actions as well; the message matters only to a
        // broadcast.
        if (!PlayerGameMasterTool.IsValidReason(reason))
        {
            SetStatus(PlayerGameMasterTool.ReasonInvalidKey, false);
            return;
        }
        if (action == GameMasterAction.Broadcast && (message.Length == 0 || message.Length > PlayerGameMasterTool.MaximumMessageLength))
        {
            SetStatus(PlayerGameMasterTool.MessageInvalidKey, false);
            return;
        }
        // Target, reason and message are read into locals that the closure captures, so what is
        // sent is what the dialog showed, even if the inputs or the selection change before the
        // user confirms.
        var targetId = serverWide ? 0 : selected.id;
        var target = serverWide ? LocalizationManager.Get(ServerKey) : TargetText(selected);
        confirmationLabel!.Text = LocalizationManager.Get("gm_confirm", LocalizationManager.Get("gm_action_" + action), target,
            Detail(action, value, message), reason, CurrentValue(action));
        var tool = bound;
        confirmation = () =>
        {
            // Checked again when the user confirms: the local player's tool may have been
            // replaced, or his game-master right lost, while the dialog was open.
            if (bound == tool && Player.localPlayer is { isGameMaster: true }) Send(action, targetId, value, reason, message);
        };
        confirmationPanel!.SetActive(true);
        // The last sibling is drawn on top, so the dialog covers the rest of its parent.
        confirmationPanel.Transform.SetAsLastSibling();
    }

    public void RunConfirmation()
    {
        // Taken before hiding, since HideConfirmation sets the field to null. As it is cleared
        // before the action runs, a second click finds nothing to invoke.
        var run = confirmation;
        HideConfirmation();
        run?.Invoke();
    }

    public void CancelConfirmation() => HideConfirmation();

    void HideConfirmation()
    {
        confirmation = null;
        confirmationPanel?.SetActive(false);
    }

    /// <summary>
    /// The value part of the confirmation text. The first case compares enum ranges, so it depends
    /// on the declaration order of GameMasterAction: a member inserted between those bounds would
    /// also show its number here.
    /// </summary>
    static string Detail(GameMasterAction action, long value, string message) => action switch
    {
        >= GameMasterAction.SetLevel and <= GameMasterAction.SetInvincible or >= GameMasterAction.SetElitePoints and <= GameMasterAction.SetMojo => Invariant(value),
        GameMasterAction.MuteChat or GameMasterAction.BanChat => LocalizationManager.Get("gm_chat_minutes_detail", value),
        GameMasterAction.Broadcast => message,
        _ => "",
    };

    /// <summary>
    /// The present state, shown beside the new value so that the user can compare them. It comes
    /// from the last snapshot, and sanctions reuse the text already in the sanction label.
    /// </summary>
    string CurrentValue(GameMasterAction action) => action switch
    {
        GameMasterAction.SetLevel => Invariant(selected.level),
        GameMasterAction.SetExperience => Invariant(selected.experience),
        GameMasterAction.SetGold => Invariant(selected.gold),
        GameMasterAction.SetPearls => Invariant(selected.pearls),
        GameMasterAction.SetElitePoints => Invariant(selected.elitePoints),
        GameMasterAction.SetMysticCrystals => Invariant(selected.mysticCrystals),
        GameMasterAction.SetMojo => Invariant(selected.mojo),
        GameMasterAction.SetInvincible => selected.invincible ? "1" : "0",
        GameMasterAction.MuteChat or GameMasterAction.BanChat or GameMasterAction.ClearChatSanctions => sanctionLabel?.Text ?? "",
        _ => NoValue,
    };

    /// <summary>Sends one request; nothing without a tool or while another is in flight.</summary>
    bool Send(GameMasterAction action, int targetId, long value, string reason, string message)
    {
        if (bound == null || pendingRequest != 0) return false;
        // Incremented before use, so the first request has id 1 and 0 remains free to mean that
        // none is in flight.
        pendingRequest = ++requestSequence;
        SetStatus(WaitingKey, true);
        // Id, status and deadline are set before the call, so a reply raised during it would
        // already match. Unscaled time keeps the timeout independent of the game's time scale.
        deadline = World!.Clock.UnscaledTime + RequestTimeoutSeconds;
        bound.RequestExecute(pendingRequest, targetId, action, value, reason, message);
        return true;
    }

    void OnResponse(int requestId, bool success, string key, GameMasterSnapshot snapshot)
    {
        // A reply that comes after the timeout or a rebind no longer matches and is dropped; for
        // example, reply 4 is ignored while request 5 is waiting.
        if (pendingRequest == 0 || requestId != pendingRequest) return;
        pendingRequest = 0;
        SetStatus(key, success);
        if (snapshot.id <= 0)
        {
            // A reply without a player clears the selection only on failure; after a success the
            // selected player stays.
            if (!success) ClearSelection();
            return;
        }
        // The status is already shown, but the form is filled only if the input still names the
        // player the snapshot describes.
        if (targetIdInput?.Text.Trim() != Invariant(snapshot.id)) return;
        Select(snapshot);
    }

    void Select(GameMasterSnapshot snapshot)
    {
        selected = snapshot;
        // Same order as Fields, since each position is also a row index. A new field must go into
        // both lists at the same position.
        long[] values = [snapshot.level, snapshot.experience, snapshot.elitePoints, snapshot.gold, snapshot.pearls, snapshot.mysticCrystals, snapshot.mojo];
        // Filled without notifying, so that writing the server's values does not count as user
        // input.
        for (var i = 0; i < valueInputs.Count && i < values.Length; i++) valueInputs[i].SetTextWithoutNotify(Invariant(values[i]));
        invincibleToggle?.SetIsOnWithoutNotify(snapshot.invincible);
        RefreshTexts();
    }

    void ClearSelection()
    {
        // The default snapshot has id 0, which makes HasSelection false. The value inputs keep
        // their text, but RefreshInteractable disables them.
        selected = default;
        RefreshTexts();
    }

    static string TargetText(GameMasterSnapshot snapshot) => "ID " + Invariant(snapshot.id) + " • " + snapshot.name;

    /// <summary>A plain decimal number: digits only (after trimming), invariant, within 64 bits.</summary>
    static bool TryParseDigits(string? text, out long value) =>
        long.TryParse((text ?? "").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Independent of the device's culture, so the text can be compared with the id input and read
    /// back by TryParseDigits.
    /// </summary>
    static string Invariant(long value) => value.ToString(CultureInfo.InvariantCulture);
}
