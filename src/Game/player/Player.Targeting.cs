using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Skills;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Players;

// Choosing a target, the attack rule and the offender and murderer marks.
public partial class Player
{
    /// <summary>The buff that marks a captain who damaged an innocent captain; null leaves nobody marked.</summary>
    public BuffSkill? offenderBuff;
    /// <summary>The buff that marks a captain who sank an innocent captain; null leaves nobody marked.</summary>
    public BuffSkill? murdererBuff;

    /// <summary>Server: sets the target directly; on the owning client asks the server with <see cref="CmdSetTarget"/>.</summary>
    public void RequestTargetSelection(NetworkIdentity? identity)
    {
        if (ServerOnly.IsActive(this)) ServerSetTarget(identity);
        else SendCommand(CmdSetTarget, identity);
    }

    [Command]
    public void CmdSetTarget(NetworkIdentity? identity) => ServerSetTarget(identity);

    /// <summary>Server: a cast keeps its target and queues the new one; trading, crafting and death ignore the choice.</summary>
    public void ServerSetTarget(NetworkIdentity? identity)
    {
        if (!ServerOnly.Check(this, nameof(ServerSetTarget))) return;
        var chosen = identity?.GetComponent<Entity>();
        switch (state)
        {
            case "IDLE" or "MOVING" or "STUNNED" or "ATTACKING":
                target = chosen;
                nextTarget = null;
                break;
            case "CASTING":
                nextTarget = chosen;
                break;
        }
    }

    /// <summary>The target queued during a cast becomes the target.</summary>
    public void UseNextTargetIfAny()
    {
        if (nextTarget == null) return;
        target = nextTarget;
        nextTarget = null;
    }

    // ---- marks ----

    public bool IsOffender() => HasBuffOf(offenderBuff);
    public bool IsMurderer() => HasBuffOf(murdererBuff);
    public bool IsInnocent() => !IsOffender() && !IsMurderer();

    bool HasBuffOf(BuffSkill? mark)
    {
        if (mark == null || skills == null) return false;
        var hash = StableHash.Of(mark.name);
        foreach (var buff in skills.buffs)
            if (buff.hash == hash) return true;
        return false;
    }

    /// <summary>Server: damage to an innocent captain (or an innocent captain's pet) makes a non-murderer an offender.</summary>
    public void OnDamageDealtTo(Entity victim)
    {
        if (!ServerOnly.Check(this, nameof(OnDamageDealtTo))) return;
        if (InnocentCaptainBehind(victim) && !IsMurderer()) StartMark(offenderBuff);
    }

    /// <summary>Server: sinking an innocent captain (or an innocent captain's pet) makes the killer a murderer, renewed each time.</summary>
    public void OnKilledEnemy(Entity victim)
    {
        if (!ServerOnly.Check(this, nameof(OnKilledEnemy))) return;
        if (InnocentCaptainBehind(victim)) StartMark(murdererBuff);
    }

    /// <summary>An innocent captain, or a pet whose owner is one.</summary>
    static bool InnocentCaptainBehind(Entity victim) =>
        victim is Player { } captain ? captain.IsInnocent() : victim is Pet { owner: { } owner } && owner.IsInnocent();

    void StartMark(BuffSkill? mark)
    {
        if (mark != null) skills?.AddOrRefreshBuff(new Buff(mark, 1));
    }

    // ---- the attack rule ----

    /// <summary>
    /// Monsters the autopilot rule allows, other captains (never on the start map except to heal)
    /// and other captains' pets and mounts; every other kind is no target. Island towers stand on land: both alive, neither in a safe
    /// zone and not the own fleet's, without the open-water test. The rest: the entity's base rule
    /// (alive, no safe zone, open water).
    /// </summary>
    public override bool CanAttack(Entity entity)
    {
        if (entity is Monster monster && !BotAllowsTarget(monster)) return false;
        if (entity is Player other && (OnStartMap(this) || OnStartMap(other))) return CanHealOnStartMap(other);
        var candidate = entity is Monster or Player || (entity is Summonable companion && companion.owner != this);
        if (entity is Monster { IsIslandTower: true } tower) return candidate && CanAttackTower(tower);
        return candidate && base.CanAttack(entity);
    }

    bool CanAttackTower(Monster tower)
    {
        if (health is not { current: not 0 } || tower.health is not { current: not 0 } || inSafeZone || tower.inSafeZone) return false;
        return tower.ownerGuildId <= 0 || guild is not { InGuild: true } fleet || fleet.guild.guildId != tower.ownerGuildId;
    }

    /// <summary>The ship's map manager says it is on the start map ("Map Start").</summary>
    public static bool OnStartMap(Player player) => MapLevelRules.IsStartMap(player.mapManager?.currentMap);

    /// <summary>On the start map captains may only heal one another, with a healing cannonball selected.</summary>
    public bool CanHealOnStartMap(Player other) =>
        HasPlayerEquipment && SelectedAmmoHeals(other) && base.CanAttack(other);

    /// <summary>A healing cannonball is chosen and may target that ship.</summary>
    protected bool SelectedAmmoHeals(Player other) =>
        playerEquipment is { HasHealingCannonballSelected: true, selectedCannonball: { } ball } && ball.CanTarget(this, other);

    public bool BotAllowsTarget(Monster monster) => BotServerAllowsTarget(monster);

    /// <summary>While an autopilot run is active, only monsters no other captain's autopilot claimed.</summary>
    public bool BotServerAllowsTarget(Monster? monster) =>
        !botServerActive || monster == null || monster.AvailableForAssistantCaptain(playerId);
}
