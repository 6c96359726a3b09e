/*
 * Carries a game master's request from arrival to answer. ServerExecute screens it and passes a
 * Request to Run, which validates it, opens the audit row and calls Apply. Each branch of Apply
 * closes its own row and replies, while an exception anywhere in Run ends in Fail, which does both
 * instead. A started shutdown is the exception: its row stays open here and its id is left in
 * NetworkManagerMMO. The request id and the two spacing times carry over from one request to the
 * next.
 */
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Social;

namespace Zav.Game.Ops;

// The checks of a request in their order, the audit row before any change, the action and its
// completion through the store's door for changes of captains, which puts the target back when
// the save fails.
public sealed partial class PlayerGameMasterTool
{
    public const string DeniedKey = "promo_denied";
    /// <summary>
    /// The keys are answers to the game master through Reply; the "LOC:" texts go to the target's
    /// chat, and the audit notes are stored with the audit row.
    /// </summary>
    public const string SuccessKey = "gm_success";
    public const string LoadedKey = "gm_loaded";
    public const string BusyKey = "gm_busy";
    public const string ShuttingDownKey = "gm_shutting_down";
    public const string InvalidKey = "gm_invalid";
    public const string TargetMissingKey = "gm_target_missing";
    public const string ReasonInvalidKey = "gm_reason_invalid";
    public const string StorageErrorKey = "gm_storage_error";
    public const string MessageInvalidKey = "gm_message_invalid";
    public const string RangeKey = "gm_range";
    public const string AlreadyDeadKey = "gm_already_dead";
    public const string NotificationUnavailableKey = "gm_notification_unavailable";
    public const string NoChatSanctionKey = "gm_no_chat_sanction";
    public const string InventoryFullKey = "gm_inventory_full";
    public const string ShutdownStartedKey = "gm_shutdown_started";
    public const string MoveFailedKey = "gm_move_failed";
    public const string SummonedText = "LOC:gm_summoned";
    public const string KilledText = "LOC:gm_killed";
    public const string KickAuditNote = "saved; disconnect requested";
    public const string BroadcastAuditNote = "broadcast sent";
    public const string InventoryAuditNote = "inventory";
    public const string ShutdownNotStartedAuditNote = "shutdown not started";

    /// <summary>
    /// Server: runs a request inside its verified rights check. Requests from anyone else, outside
    /// the check, or with an id not above the last one are dropped without an answer.
    /// </summary>
    public void ServerExecute(int requestId, int targetId, GameMasterAction action, long value, string? reason, string? message)
    {
        if (!ServerOnly.Check(this, nameof(ServerExecute))) return;
        if (player == null || !FirebaseGameAdmin.IsExecuting(player) || !player.isGameMaster || requestId <= lastRequest) return;
        // The id is spent before the remaining checks, so even a refused request needs a higher id
        // when tried again.
        lastRequest = requestId;
        var now = World!.Clock.UnscaledTime;
        // A request that comes too early is answered without moving nextRequest, so repeated tries
        // do not lengthen the wait.
        if (now < nextRequest) { Reply(requestId, false, BusyKey, null); return; }
        nextRequest = now + RequestSpacingSeconds;
        if (NetworkManagerMMO.ShutdownInProgress) { Reply(requestId, false, ShuttingDownKey, null); return; }
        // An enum can hold any number of its underlying type, so undefined values are stopped
        // before anything branches on the action.
        if (!Enum.IsDefined(action)) { Reply(requestId, false, InvalidKey, null); return; }
        Player? target = null;
        // Broadcast and Shutdown address nobody and go on with a null target; every other action
        // has a found target from here on, which Apply relies on.
        if (action is not (GameMasterAction.Broadcast or GameMasterAction.Shutdown) && !TryFindOnline(targetId, out target))
        {
            Reply(requestId, false, TargetMissingKey, null);
            return;
        }
        // Only checked here: Apply moves nextBroadcast, so a broadcast refused by a later check
        // does not use up the interval.
        if (action == GameMasterAction.Broadcast && now < nextBroadcast) { Reply(requestId, false, BusyKey, null); return; }
        // Inspect changes nothing and ends here, before a reason, a store or an audit row is
        // needed.
        if (action == GameMasterAction.Inspect) { Reply(requestId, true, LoadedKey, target); return; }
        var trimmedReason = (reason ?? "").Trim();
        if (!IsValidReason(trimmedReason)) { Reply(requestId, false, ReasonInvalidKey, target); return; }
        if (Database.Database.singleton is not { IsReady: true } store) { Reply(requestId, false, StorageErrorKey, target); return; }
        // Checked for every action, since the message goes into the audit row even when the action
        // does not use it. Null passes and becomes empty below.
        if (message is { Length: > MaximumMessageLength }) { Reply(requestId, false, MessageInvalidKey, target); return; }
        Run(new Request(requestId, targetId, action, value, trimmedReason, message ?? ""), target, store);
    }

    /// <summary>A request past its first checks.</summary>
    readonly record struct Request(int id, int targetId, GameMasterAction action, long value, string reason, string message);

    /// <summary>
    /// Validation runs inside the try as well, so a failure there still gets an answer.
    /// </summary>
    void Run(Request request, Player? target, Database.Database store)
    {
        // Stays 0 until the row exists, which tells Fail whether there is a row to close.
        long auditId = 0;
        try
        {
            if (Validate(request.action, request.value, target, request.message) is { } refusal)
            {
                Reply(request.id, false, refusal, target);
                return;
            }
            // The state before the change belongs to whoever will be changed: a warp moves the
            // game master, not the target. Without a target the state is the default.
            var state = request.action == GameMasterAction.Warp ? GameMasterSnapshot.Read(player!) : target != null ? GameMasterSnapshot.Read(target) : default;
            // If this throws, Apply is never reached and nothing has been changed.
            auditId = store.BeginGameMasterAudit(player!, request.targetId, request.action, request.reason, request.value, request.message, state);
            Apply(request, target, store, auditId);
        }
        catch (Exception e)
        {
            Fail(request.id, target, store, auditId, e);
        }
    }

    /// <summary>
    /// Closes the audit row as failed, if there is one, and answers the game master. Only a failed
    /// move has its own key; any other exception, a missing combat component included, is answered
    /// as a storage error.
    /// </summary>
    void Fail(int requestId, Player? target, Database.Database store, long auditId, Exception e)
    {
        LogFailure(e);
        if (auditId != 0)
        {
            // Has its own try so that a second storage failure is logged and the reply below still
            // goes out.
            try { store.FinishGameMasterAudit(auditId, Database.Database.AuditFailed, e.GetType().Name); }
            catch (Exception auditError) { Log.Error("[GameMaster] The audit of a failed request could not be finished: " + auditError.Message); }
        }
        Reply(requestId, false, e is GameMasterMovementException ? MoveFailedKey : StorageErrorKey, target);
    }

    /// <summary>
    /// Runs the validated action. The target is non-null in every branch except Broadcast and
    /// Shutdown, and each branch must finish the audit row and reply exactly once.
    /// </summary>
    void Apply(Request request, Player? target, Database.Database store, long auditId)
    {
        var gm = player!;
        switch (request.action)
        {
            case GameMasterAction.Warp:
                WarpChecked(gm, target!);
                // The game master is the one who moved, so he is saved, while the reply still
                // concerns the target. Summon below moves and saves the target.
                SaveAndReply(request.id, gm, target, store, auditId);
                return;
            case GameMasterAction.Summon:
                WarpChecked(target!, gm);
                target!.chat?.SendInfo(SummonedText);
                SaveAndReply(request.id, target, target, store, auditId);
                return;
            case GameMasterAction.Kill:
                // Fetched first, so a missing component throws before the health is touched. The
                // attacker is cleared before the health drops, so nothing run by that assignment
                // sees an earlier one.
                var combat = CombatOf(target!);
                combat.lastAttacker = null;
                target!.health!.current = 0;
                target.chat?.SendInfo(KilledText);
                SaveAndReply(request.id, target, target, store, auditId);
                return;
            case GameMasterAction.Kick:
                Kick(request.id, target!, store, auditId);
                return;
            case GameMasterAction.Broadcast:
                // Set before sending, so a broadcast that throws also counts towards the spacing.
                nextBroadcast = World!.Clock.UnscaledTime + BroadcastSpacingSeconds;
                ServerMessageManager.singleton!.BroadcastGameMasterAnnouncement(request.message.Trim());
                store.FinishGameMasterAudit(auditId, Database.Database.AuditCompleted, BroadcastAuditNote);
                Reply(request.id, true, SuccessKey, null);
                return;
            case GameMasterAction.Shutdown:
                Shutdown(request.id, store, auditId);
                return;
            case GameMasterAction.MuteChat or GameMasterAction.BanChat or GameMasterAction.ClearChatSanctions:
                // Stores the sanction by account itself, so this branch does not go through
                // ChangeCaptain. The snapshot is read afterwards to record the new state.
                ApplyChatSanction(target!, request.action, request.value, request.reason);
                store.FinishGameMasterAudit(auditId, Database.Database.AuditCompleted, Database.Database.SnapshotJson(GameMasterSnapshot.Read(target!)));
                Reply(request.id, true, SuccessKey, target);
                return;
            default:
                // Takes the remaining set actions; Inspect was answered earlier and Validate
                // refuses SetSkillExperience.
                ChangeAndReply(request, target!, store, auditId);
                return;
        }
    }

    /// <summary>
    /// The actions that change the target's progress, currencies or items, through the store's
    /// door: the change, its audit and the whole target in one transaction, or (the save failing)
    /// none of them and the target as he was. A count the hold cannot take ends the audit as failed.
    /// </summary>
    void ChangeAndReply(Request request, Player target, Database.Database store, long auditId)
    {
        // Set by the change and read by afterSave, so the change has to run first. If
        // ChangeCaptain throws, the reply below is skipped and Run's catch answers instead.
        var applied = false;
        store.ChangeCaptain(target, () => applied = Change(request, target), afterSave: () =>
        {
            if (applied) store.FinishGameMasterAudit(auditId, Database.Database.AuditCompleted, Database.Database.SnapshotJson(GameMasterSnapshot.Read(target)));
            else store.FinishGameMasterAudit(auditId, Database.Database.AuditFailed, InventoryAuditNote);
        });
        Reply(request.id, applied, applied ? SuccessKey : InventoryFullKey, target);
    }

    /// <summary>Applies the request to the target; false when the hold cannot take the asked count (and is unchanged).</summary>
    static bool Change(Request request, Player target)
    {
        switch (request.action)
        {
            case GameMasterAction.SetLevel:
                var experience = target.experience!;
                // Experience is kept but capped at the new level's maximum: with a maximum of
                // 1000, 1500 becomes 1000 and 400 stays 400. A negative maximum counts as 0.
                var completing = Math.Max(0, experience.GetMaxExpForLevel((int)request.value));
                experience.ServerSetGameMasterProgress((int)request.value, Math.Min(experience.current, completing));
                return true;
            case GameMasterAction.SetExperience:
                // The level is passed back unchanged, so only the experience moves.
                target.experience!.ServerSetGameMasterProgress(target.level!.current, request.value);
                return true;
            case GameMasterAction.SetGold:
                target.gold = request.value;
                return true;
            case GameMasterAction.SetPearls:
                target.itemMall!.coins = request.value;
                return true;
            case GameMasterAction.SetInvincible:
                CombatOf(target).invincible = request.value == 1;
                return true;
            case GameMasterAction.SetElitePoints:
                target.shipPoint = (int)request.value;
                return true;
            case GameMasterAction.SetMojo:
                // The count setters also answer false when the item definition or the hold is
                // missing, and the game master then gets the same inventory key.
                return SetMojoCount(target, request.value);
            case GameMasterAction.SetMysticCrystals:
                return SetCrystalCount(target, request.value);
            default:
                throw new InvalidOperationException("No game-master action " + request.action);
        }
    }

    /// <summary>
    /// The change was already made on the live captain, so the change step is empty and the call
    /// only saves him together with the finished audit row. The saved captain and the one in the
    /// reply differ for a warp.
    /// </summary>
    void SaveAndReply(int requestId, Player saved, Player? target, Database.Database store, long auditId)
    {
        store.ChangeCaptain(saved, () => { }, afterSave: () =>
            store.FinishGameMasterAudit(auditId, Database.Database.AuditCompleted, Database.Database.SnapshotJson(GameMasterSnapshot.Read(saved))));
        Reply(requestId, true, SuccessKey, target);
    }

    /// <summary>
    /// The save comes first: if it throws, Fail answers and the target stays connected. The audit
    /// and the reply are done before the connection is closed, and the logout flag is set before
    /// Disconnect so that it is already in place when the disconnect is handled.
    /// </summary>
    void Kick(int requestId, Player target, Database.Database store, long auditId)
    {
        store.CharacterSave(target, online: false, useTransaction: true);
        store.FinishGameMasterAudit(auditId, Database.Database.AuditCompleted, KickAuditNote);
        Reply(requestId, true, SuccessKey, target);
        target.serverImmediateLogout = true;
        target.connectionToClient?.Disconnect();
    }

    void Shutdown(int requestId, Database.Database store, long auditId)
    {
        // Handed over before Quit, so the id is there for whatever Quit starts.
        NetworkManagerMMO.ShutdownAuditId = auditId;
        NetworkManagerMMO.Quit();
        // Quit's effect is read from this flag, which was false when ServerExecute let the request
        // in. If it is still false, the id is withdrawn and the row closed as failed.
        var started = NetworkManagerMMO.ShutdownInProgress;
        if (!started)
        {
            NetworkManagerMMO.ShutdownAuditId = 0;
            store.FinishGameMasterAudit(auditId, Database.Database.AuditFailed, ShutdownNotStartedAuditNote);
        }
        Reply(requestId, started, started ? ShutdownStartedKey : StorageErrorKey, null);
    }

    /// <summary>
    /// Throws instead of returning null, so a target without the component ends in Fail with its
    /// audit row marked failed.
    /// </summary>
    static Combat CombatOf(Player target) =>
        target.GetComponent<Combat>() ?? throw new InvalidOperationException("The target has no combat component");
}
