using System.Globalization;
using System.Numerics;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

// Recovery: a stalled ship is replaced by a fresh copy of its template on a navigable point,
// carrying its level, health (no refill), skills, buffs, loot, gold, damage tracker and combat state.
public sealed partial class MobManager
{
    const float RecoverySampleDistance = 2;
    const float MovedOntoMeshSquared = 1e-4f;

    /// <summary>Server: replaces the record's ship; false when no navigable point is near (the attempt still counts).</summary>
    public bool RecoverNpc(TrackedNpc record)
    {
        var old = record.monster;
        if (record.agent == null || !TryRecoveryPosition(record, out var position)) return false;
        var obj = ServerCallsiteDiagnostics.Record(ServerCallsiteDiagnostics.Begin(),
            record.npcTemplate.Instantiate(position, old.CachedTransform.Rotation), "MobManager.RecoverNpc");
        obj.Name = old.Name;
        var fresh = obj.GetComponent<Monster>()!;
        CopyState(old, fresh);
        NetworkServer.For(World!).Spawn(obj);
        if (fresh.health != null && old.health != null) fresh.health.spawnFull = old.health.spawnFull;
        if (fresh.mana != null && old.mana != null) fresh.mana.spawnFull = old.mana.spawnFull;
        // The monster's start clears its reward state, so the tracker is carried over once it has started.
        CopyDamageTracker(old, fresh);

        byMonster.Remove(old);
        old.mobManager = null;
        record.monster = fresh;
        record.agent = fresh.GetComponent<NavMeshAgent>();
        record.movement = fresh.movement as RegularNavMeshMovement;
        record.reserved = false;
        byMonster[fresh] = record;
        UpdateSpatial(record);
        NetworkServer.For(World!).Destroy(old.SceneObject);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[MobManager] Takılan NPC yenilendi: {0} (can {1}, konum {2:F1}, {3:F1}, {4:F1})",
            fresh.Name, fresh.health?.current ?? 0, position.X, position.Y, position.Z));
        return true;
    }

    // A routed ship goes to the mesh point under its route (raised by the base offset); an agent
    // off the mesh to the mesh point near it; any other ship stays where it is.
    bool TryRecoveryPosition(TrackedNpc record, out Vector3 position)
    {
        var old = record.monster;
        position = old.CachedTransform.Position;
        var agent = record.agent!;
        if (record.Routed)
        {
            var surface = record.movement!.ServerSurfacePosition;
            if (!Navigation.SamplePosition(surface, out var hit, RecoverySampleDistance, record.movement.ServerQueryFilter)
                || !InsideMap(record.map, hit.Position, 0))
                return false;
            if (Vector3.DistanceSquared(hit.Position, surface) > MovedOntoMeshSquared) position = hit.Position + Vector3.UnitY * agent.BaseOffset;
            return true;
        }
        if (agent.IsActiveAndEnabled && agent.IsOnNavMesh) return true;
        if (!Navigation.SamplePosition(position, out var near, RecoverySampleDistance, new NavMeshQueryFilter(agent.AgentTypeId, agent.AreaMask))
            || !InsideMap(record.map, near.Position, 0))
        {
            Log.Warning("[MobManager] Yenileme ertelendi; yakın geçerli NavMesh yok: " + old.Name);
            return false;
        }
        position = near.Position;
        return true;
    }

    void CopyState(Monster old, Monster fresh)
    {
        fresh.mobManager = this;
        fresh.startPosition = old.startPosition;
        if (fresh.level != null && old.level != null)
        {
            fresh.level.current = old.level.current;
            fresh.level.max = old.level.max;
        }
        CopySkills(old, fresh);
        CopyEnergies(old, fresh);
        fresh.gold = old.gold;
        if (fresh.inventory != null && old.inventory != null)
        {
            fresh.inventory.slots.Clear();
            foreach (var slot in old.inventory.slots) fresh.inventory.slots.Add(slot);
        }
        fresh.lastCombatTime = old.lastCombatTime;
        fresh.lastDamageReceivedTime = old.lastDamageReceivedTime;
        if (fresh.combat != null && old.combat != null)
        {
            fresh.combat.lastAttacker = old.combat.lastAttacker;
            fresh.combat.invincible = old.combat.invincible;
        }
        fresh.ownerGuildId = old.ownerGuildId;
        fresh.ownerGuildName = old.ownerGuildName;
        fresh.aggressive = old.aggressive;
        fresh.distributeRewardsByDamage = old.distributeRewardsByDamage;
        fresh.respawn = old.respawn;
        fresh.respawnTime = old.respawnTime;
        fresh.moveProbability = old.moveProbability;
        fresh.moveDistance = old.moveDistance;
    }

    /// <summary>Every attacker's damage is added, so the rewards of the fight stay with the same captains.</summary>
    static void CopyDamageTracker(Monster old, Monster fresh)
    {
        foreach (var (attacker, damage) in old.damageTracker)
        {
            fresh.damageTracker.TryGetValue(attacker, out var dealt);
            fresh.damageTracker[attacker] = dealt + damage;
        }
    }

    static void CopySkills(Monster old, Monster fresh)
    {
        if (fresh.skills == null || old.skills == null) return;
        fresh.skills.skills.Clear();
        foreach (var skill in old.skills.skills) fresh.skills.skills.Add(skill);
        foreach (var buff in old.skills.buffs) fresh.skills.buffs.Add(buff);
        if (fresh.skills is MonsterSkills freshSkills && old.skills is MonsterSkills oldSkills) freshSkills.lastSkill = oldSkills.lastSkill;
    }

    // The copy keeps the ship's health: its refill at spawn is off until it has been spawned.
    static void CopyEnergies(Monster old, Monster fresh)
    {
        if (fresh.health != null && old.health != null)
        {
            fresh.health.spawnFull = false;
            fresh.health.current = old.health.current;
        }
        if (fresh.mana != null && old.mana != null)
        {
            fresh.mana.spawnFull = false;
            fresh.mana.current = old.mana.current;
        }
    }
}
