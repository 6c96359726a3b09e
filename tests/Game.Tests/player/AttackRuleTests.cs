/*
 * Checks Player's attack rules on entities placed along the x axis of a small sea, with no network
 * session. Ship and Entity create targets at full health, CanAttack asks the question, and the
 * later tests report damage and kills directly through OnDamageDealtTo and OnKilledEnemy and then
 * read the marks left as buffs. Calls that depend on the current world are made inside
 * world.World.Enter. Every test gets its own world, navigation mesh and captain Anne at x = 0.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Content;
using Zav.Game.Tests.Entities;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Players;

/// <summary>What a captain may attack, and who gets marked as an offender or a murderer.</summary>
[Collection(ContentCollection.Name)]
public sealed class AttackRuleTests : IDisposable
{
    /// <summary>
    /// Initializers run from top to bottom, and the content has to be active before the captain's
    /// template and the world are made from it.
    /// </summary>
    readonly ContentFixtureFolder content = PlayerCombatContent.Activate();
    readonly ObjectTemplate captain = PlayerCombatContent.Captain("PlayerTest Rules");
    readonly EntityTestWorld world = new();
    readonly Player anne;

    public AttackRuleTests()
    {
        using var scope = world.World.Enter();
        // Open sea with an island between x = 20 and x = 30.
        var sea = NavMeshBuildSource.Rectangle(-100, -100, 100, 100).AddIsland(new(20, -10), new(30, -10), new(30, 10), new(20, 10));
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(sea, new NavMeshBuildSettings()));
        anne = Ship(captain, "Anne", 0);
    }

    public void Dispose()
    {
        // Released in reverse order, so the world's entities are gone before the content they were
        // built from.
        world.Dispose();
        content.Dispose();
    }

    Player Ship(ObjectTemplate template, string name, float x, int id = 0)
    {
        using var scope = world.World.Enter();
        var obj = template.Instantiate(new Vector3(x, 0, 0), Quaternion.Identity);
        obj.Name = name;
        var player = obj.GetComponent<Player>()!;
        player.playerId = id;
        // Health is filled explicitly because an entity with none left is no valid target.
        player.health!.current = player.health.max;
        return player;
    }

    T Entity<T>(ObjectTemplate template, float x) where T : Entity
    {
        using var scope = world.World.Enter();
        var entity = template.Instantiate(new Vector3(x, 0, 0), Quaternion.Identity).GetComponent<T>()!;
        entity.health!.current = entity.health.max;
        return entity;
    }

    bool CanAttack(Player attacker, Entity target)
    {
        using (world.World.Enter()) return attacker.CanAttack(target);
    }

    [Fact]
    public void Monsters_and_captains_in_open_water_are_targets_and_nothing_else_is()
    {
        var monster = Entity<Monster>(EntityTemplates.Monster, 5);
        var npc = Entity<NPCShip>(EntityTemplates.NpcShip, -5);
        var other = Ship(captain, "Bonny", 8);
        Assert.True(CanAttack(anne, monster));
        Assert.True(CanAttack(anne, npc));
        Assert.True(CanAttack(anne, other));
        Assert.False(CanAttack(anne, anne));

        // At x = 40 the straight line from Anne crosses the island, so the monster is alive and of
        // an allowed kind but out of her line.
        var behindIsland = Entity<Monster>(EntityTemplates.Monster, 40);
        Assert.False(CanAttack(anne, behindIsland));

        using (world.World.Enter()) monster.health!.current = 0;
        Assert.False(CanAttack(anne, monster));
        // The safe zone protects in both directions: first the target is inside it, then the
        // attacker.
        other.inSafeZone = true;
        Assert.False(CanAttack(anne, other));
        other.inSafeZone = false;
        anne.inSafeZone = true;
        Assert.False(CanAttack(anne, other));
    }

    [Fact]
    public void On_the_start_map_captains_cannot_attack_one_another()
    {
        var onStart = Ship(captain, "Mary", 6);
        var elsewhere = Ship(captain, "Read", -6);
        TestSeaMap.Place(onStart, TestSeaMap.Create(world.World, MapLevelRules.StartMapName, "Start"));
        // Created without the start map's name, so this one counts as another map, while Anne has
        // been placed on none.
        TestSeaMap.Place(elsewhere, TestSeaMap.Create(world.World));
        Assert.True(Player.OnStartMap(onStart));
        // One ship on the start map is enough to forbid the attack, whether she is the target or
        // the attacker. Monsters stay allowed there, as the last check shows.
        Assert.False(CanAttack(anne, onStart));
        Assert.False(CanAttack(onStart, elsewhere));
        Assert.True(CanAttack(elsewhere, anne));
        Assert.True(CanAttack(onStart, Entity<Monster>(EntityTemplates.Monster, 9)));
    }

    [Fact]
    public void During_an_autopilot_run_monsters_claimed_by_another_autopilot_are_off_limits()
    {
        anne.playerId = 111111;
        var claimedByOther = Entity<Monster>(EntityTemplates.Monster, 5);
        var claimedByAnne = Entity<Monster>(EntityTemplates.Monster, -5);
        claimedByOther.assistantCaptainFirstPlayerId = 222222;
        claimedByAnne.assistantCaptainFirstPlayerId = 111111;

        // The claim counts only while Anne's own run is active on the server; with the flag off,
        // the same monster is a target again.
        anne.botServerActive = true;
        Assert.False(CanAttack(anne, claimedByOther));
        Assert.True(CanAttack(anne, claimedByAnne));
        anne.botServerActive = false;
        Assert.True(CanAttack(anne, claimedByOther));
    }

    [Fact]
    public void Hurting_an_innocent_captain_marks_an_offender_and_sinking_one_a_murderer()
    {
        var bonny = Ship(captain, "Bonny", 5);
        var mary = Ship(captain, "Mary", 7);
        using var scope = world.World.Enter();
        anne.OnDamageDealtTo(bonny);
        Assert.True(anne.IsOffender());
        Assert.False(anne.IsInnocent());

        // Anne is an offender by now, so hitting her back costs Bonny nothing.
        bonny.OnDamageDealtTo(anne);
        Assert.True(bonny.IsInnocent());

        anne.OnKilledEnemy(mary);
        Assert.True(anne.IsMurderer());
        Assert.True(anne.IsOffender());

        // Anne is a murderer here, so sinking her does not make Mary one.
        mary.OnKilledEnemy(anne);
        Assert.False(mary.IsMurderer());

        // The marks are cleared to try the other order. A murderer who then hurts an innocent gets
        // no offender mark as well, whereas an offender who becomes a murderer keeps both.
        anne.skills!.buffs.Clear();
        anne.OnKilledEnemy(mary);
        anne.OnDamageDealtTo(bonny);
        Assert.True(anne.IsMurderer());
        Assert.False(anne.IsOffender());

        anne.OnDamageDealtTo(Entity<Monster>(EntityTemplates.Monster, 3));
        Assert.False(anne.IsOffender());
    }

    [Fact]
    public void A_repeated_offence_renews_the_full_mark()
    {
        var bonny = Ship(captain, "Bonny", 5);
        using (world.World.Enter()) anne.OnDamageDealtTo(bonny);
        // Ten frames of 0.3 s bring the clock to about 3 s, halfway through the first mark.
        world.World.RunFrames(10, 0.3);
        double again;
        using (world.World.Enter())
        {
            again = Zav.Engine.Networking.NetworkTime.time;
            anne.OnDamageDealtTo(bonny);
        }
        Assert.True(again > 2);
        // The mark must end 6 s after the second offence. Single also shows that the first one was
        // renewed and not joined by a second.
        Assert.Equal(again + 6, anne.skills!.buffs.Single().buffTimeEnd, 3);
    }

    [Fact]
    public void Without_configured_marks_nobody_is_marked()
    {
        var bonny = Ship(captain, "Bonny", 5);
        // With both buffs null the two calls have to pass without an exception and leave the list
        // empty.
        anne.offenderBuff = null;
        anne.murdererBuff = null;
        using var scope = world.World.Enter();
        anne.OnDamageDealtTo(bonny);
        anne.OnKilledEnemy(bonny);
        Assert.Empty(anne.skills!.buffs);
        Assert.True(anne.IsInnocent());
    }
}
