using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

// The way in: the request and its countdown, the private copy made on both sides, the cancels.
// Nothing is paid before the client reports its copy ready, so every cancel here costs nothing.
public sealed partial class PlayerSpecialMaps
{
    /// <summary>Seconds a notice of the run stays on screen.</summary>
    public const float NoticeSeconds = 5;
    /// <summary>Seconds the server waits for the client to report its copy ready.</summary>
    public const double PreparationSeconds = 20;

    double Now => NetworkTime.TimeOf(World!);

    // ---- the owner's requests ----

    /// <summary>Owning client: asks to enter (or resume) the special map.</summary>
    public void RequestEnter() => SendCommand(CmdEnterMap);

    /// <summary>Owning client: cancels a running countdown or preparation.</summary>
    public void RequestCancelEntry() => SendCommand(CmdCancelEntry);

    /// <summary>Owning client: leaves the run, or claims the prize after the tenth wave.</summary>
    public void RequestLeave() => SendCommand(CmdLeaveMap);

    /// <summary>Owning client: its copy under the key exists.</summary>
    public void ReportInstanceReady(int key) => SendCommand(CmdInstanceReady, key);

    // ---- the request and the countdown (server) ----

    [Command]
    public void CmdEnterMap()
    {
        if (!CanEnter)
        {
            Tell(SpecialMapTexts.EntryConditions);
            return;
        }
        var (valid, error) = map!.IsValid();
        if (!valid)
        {
            Tell(error);
            return;
        }
        if (player!.isAttacking || player.state == Player.StateCasting)
        {
            Tell(SpecialMapTexts.EntryWhileAttacking);
            return;
        }
        if (FindWorldMapAt(player.Transform.Position) is not { } worldMap)
        {
            Tell(SpecialMapTexts.NoWorldMapHere);
            return;
        }
        StartCountdown(worldMap);
    }

    void StartCountdown(Map worldMap)
    {
        returnPosition = player!.Transform.Position;
        returnMapName = worldMap.Name;
        returnBounds = SeaBounds(worldMap);
        combatAtEntry = player.lastCombatTime;
        damageAtEntry = player.lastDamageReceivedTime;
        entryEndsAt = Now + Math.Max(1, map!.entryCountdown);
        SpecialMapLoadTest.EntryRequested(player);
        status = SpecialMapTexts.CountdownStarted;
    }

    /// <summary>The box of a map's sea (its renderer), which the ship must stay in during the countdown.</summary>
    static Engine.Mathematics.Bounds SeaBounds(Map worldMap) =>
        worldMap.GetComponents<Renderer>().FirstOrDefault()?.Bounds ?? default;

    [Command]
    public void CmdCancelEntry()
    {
        if (entryEndsAt > 0 || preparing) CancelEntry(SpecialMapTexts.EntryCancelled);
    }

    /// <summary>
    /// Fighting, being hit (a standing ship too: the times are compared with those taken at the
    /// request), sinking, leaving the world map or losing the fragments stops the entry.
    /// </summary>
    bool EntryInterrupted()
    {
        var ship = player!;
        return ship.health is not { current: > 0 }
            || ship.isAttacking
            || ship.state is not (Entity.StateIdle or Player.StateMoving)
            || ship.lastCombatTime > combatAtEntry
            || ship.lastDamageReceivedTime > damageAtEntry
            || FragmentCount < EntryCost
            || !ContainsXZ(returnBounds, 0, ship.Transform.Position);
    }

    /// <summary>Server, every frame of a countdown or preparation: cancels an interrupted or unanswered entry, or makes the copy once the countdown ends.</summary>
    void UpdateEntry()
    {
        if (EntryInterrupted())
        {
            CancelEntry(SpecialMapTexts.InterruptedByCombat);
            return;
        }
        if (preparing && Now > preparationDeadline)
        {
            CancelEntry(SpecialMapTexts.ClientDidNotLoad);
            return;
        }
        if (!preparing && Now >= entryEndsAt) PrepareCopy();
    }

    /// <summary>Server: the captain's copy under the first free key, laid out by the key; the owner is asked to make the same.</summary>
    void PrepareCopy()
    {
        entryEndsAt = 0;
        var template = Instance.TemplateOf(map!.template);
        if (template == null)
        {
            CancelEntry(SpecialMapTexts.CopyNotCreated);
            return;
        }
        var key = FirstFreeKey(template);
        if (key == 0)
        {
            CancelEntry(SpecialMapTexts.CopiesFull);
            return;
        }
        var position = map.CopyPosition(key);
        if (Instance.CreatePersonalInstance(template, key, position) is not { } copy)
        {
            CancelEntry(SpecialMapTexts.CopyNotCreated);
            return;
        }
        serverInstance = copy;
        instanceKey = key;
        preparing = true;
        preparationDeadline = Now + PreparationSeconds;
        status = SpecialMapTexts.CopyLoading;
        if (OwnerListening) SendTarget(connectionToClient, TargetPrepareInstance, key, position);
    }

    /// <summary>The first key from 1 up to the template's limit under which no personal copy lives; 0 when all are taken.</summary>
    static int FirstFreeKey(Instance template)
    {
        for (var key = 1; key <= template.instanceLimit; key++)
            if (!template.instances.ContainsKey(-key)) return key;
        return 0;
    }

    /// <summary>Server: ends a countdown or preparation; nothing was paid, so nothing is given back.</summary>
    public void CancelEntry(string message)
    {
        if (!ServerOnly.Check(this, nameof(CancelEntry))) return;
        entryEndsAt = 0;
        preparing = false;
        CleanupCopy();
        status = message;
        if (OwnerListening) SendTarget(connectionToClient, TargetReleaseInstance, returnMapName);
        Tell(message);
        // A client can ask and cancel every frame; its lines are limited like every client-caused line.
        player?.InfoRateLimited("special-map-cancel", $"[SpecialMap] Entry of {LogText.SingleLine(Name)} cancelled: {message}");
    }

    /// <summary>A lingering ship's connection is gone (or detached from the world): it has nobody to tell.</summary>
    bool OwnerListening => connectionToClient is { isReady: true };

    /// <summary>Server: the line as a notice on the owner's screen.</summary>
    void Tell(string message)
    {
        if (OwnerListening) player?.ShowGlobalNotification(message, NoticeSeconds);
    }
}
