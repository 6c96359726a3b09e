using Zav.Engine.Physics;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Players;

// What moves the open records: kills, damage to quest targets, glitters, quest locations and sea routes.
public partial class PlayerQuests
{
    public const int NpcShipDamageTarget = 1;
    public const int MonsterDamageTarget = 2;

    // ---- kills ----

    /// <summary>
    /// Server: the captain's hit sank the victim, or (from the party) a party member's hit nearby.
    /// Economy NPCs are counted by their payout instead, once per paid captain.
    /// </summary>
    public void OnKilledEnemy(Entity victim)
    {
        if (!ServerOnly.Check(this, nameof(OnKilledEnemy))) return;
        if (victim is Monster { UsesEconomyRewards: true }) return;
        CountKill(victim);
    }

    /// <summary>Server: the pooled economy paid the captain a share of the NPC.</summary>
    public void OnEconomyNpcKilled(Monster victim)
    {
        if (!ServerOnly.Check(this, nameof(OnEconomyNpcKilled))) return;
        if (victim is { UsesEconomyRewards: true }) CountKill(victim);
    }

    void CountKill(Entity? victim)
    {
        if (victim == null || player == null) return;
        for (var i = 0; i < quests.Count; i++)
            if (IsOpen(i)) quests[i].OnKilled(player, i, victim.Name);
        GameEventManager.NotifyKilled(player, victim);
    }

    // ---- damage ----

    /// <summary>
    /// Server: the captain's hit is about to take <paramref name="actualDamage"/> (at most the
    /// victim's health) from a monster or NPC ship; open damage dailies of its kind count it, up to
    /// their amount.
    /// </summary>
    public void OnDamageQuestTarget(Entity victim, int actualDamage)
    {
        if (!ServerOnly.Check(this, nameof(OnDamageQuestTarget))) return;
        if (victim is not Monster monster || actualDamage <= 0 || player == null) return;
        GameEventManager.NotifyDamaged(player, victim, actualDamage);
        var kind = monster.type switch
        {
            EntityType.NPCShip => NpcShipDamageTarget,
            EntityType.Monster => MonsterDamageTarget,
            _ => 0,
        };
        if (kind == 0) return;
        for (var i = 0; i < quests.Count; i++)
        {
            if (!IsOpen(i) || !TryDefinition(quests[i], out var quest) || quest is not DailyQuest daily) continue;
            if (daily.damageTargetType != kind || daily.damageAmount <= 0 || !DamageCounts(daily, monster)) continue;
            var record = quests[i];
            record.progress = (int)Math.Min(daily.damageAmount, (long)record.progress + actualDamage);
            quests[i] = record;
        }
    }

    /// <summary>
    /// Ship damage on named maps counts for NPC ships (never towers) inside the bounds of the
    /// captain's current map when it is named; any other damage daily counts its kill targets.
    /// </summary>
    bool DamageCounts(DailyQuest daily, Monster victim)
    {
        if (!daily.UsesMapShipDamage) return IsKillTarget(daily, victim.Name);
        var map = CurrentMap;
        if (victim.type != EntityType.NPCShip || victim.IsIslandTower || map == null || !daily.damageMapNames.Contains(map.Name)) return false;
        if (!MapGridCoordinates.TryGetBounds(map, out var bounds)) return false;
        var position = victim.Transform.Position;
        return position.X >= bounds.Min.X && position.X <= bounds.Max.X && position.Z >= bounds.Min.Z && position.Z <= bounds.Max.Z;
    }

    /// <summary>The victim is one of the quest's monsters: its name, or its name followed by "(" or "_".</summary>
    static bool IsKillTarget(KillQuest quest, string victimName) => quest.killTargets.Any(target =>
    {
        var monster = target?.monster?.Name;
        return monster != null && (victimName == monster
            || victimName.StartsWith(monster + "(", StringComparison.Ordinal) || victimName.StartsWith(monster + "_", StringComparison.Ordinal));
    });

    // ---- glitters ----

    /// <summary>Server: the captain collected a glitter; every open glitter daily counts it, up to its amount.</summary>
    public void OnGlitterCollected()
    {
        if (!ServerOnly.Check(this, nameof(OnGlitterCollected))) return;
        for (var i = 0; i < quests.Count; i++)
        {
            if (!IsOpen(i) || !TryDefinition(quests[i], out var quest) || quest is not DailyQuest { IsGlitterQuest: true } daily) continue;
            var record = quests[i];
            record.progress = Math.Min(daily.glitterAmount, record.progress + 1);
            quests[i] = record;
        }
    }

    // ---- quest locations ----

    /// <summary>Server: the ship met a trigger; a quest location's counts for the open records (a client ignores it).</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (World is not { IsServer: true } || player == null || other.SceneObject.Tag != ScriptableQuestLocation.Tag) return;
        var location = other.SceneObject.Name;
        for (var i = 0; i < quests.Count; i++)
            if (IsOpen(i)) quests[i].OnLocation(player, i, location);
    }

    // ---- sea routes ----

    /// <summary>
    /// Server: the sea-route step of the periodic check. On a route map, every running route of
    /// that map marks its next waypoint when the ship is in the waypoint's cell.
    /// </summary>
    public void UpdateDailyRoutes()
    {
        if (!ServerOnly.Check(this, nameof(UpdateDailyRoutes))) return;
        var map = CurrentMap;
        var mapId = DailyQuest.MapId(map);
        if (mapId == 0 || player?.health is not { current: > 0 }) return;
        var position = player.Transform.Position;
        for (var i = 0; i < quests.Count; i++)
        {
            var record = quests[i];
            if (record.completed || QuestAccessRules.Expired(record) || !TryDefinition(record, out var quest)) continue;
            if (quest is not DailyQuest { IsRouteQuest: true } || DailyQuest.RouteMapId(record) != mapId) continue;
            var advanced = record;
            DailyQuest.TryAdvanceRoute(map, position, ref advanced);
            if (advanced.progress != record.progress) quests[i] = advanced;
        }
    }
}
