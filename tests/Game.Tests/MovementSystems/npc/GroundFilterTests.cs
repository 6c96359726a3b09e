using System.Numerics;
using Zav.Engine.Config;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// On a headless server, the body triggers of plain monsters and NPC ships stop touching the sea
/// map's ground and one another; other set-ups, and the keep options, leave the pairs as they are.
/// </summary>
[Collection(CommandLineCollection.Name)]
public sealed class GroundFilterTests : IDisposable
{
    public enum Setup { ShippedShark, PlainMonster, PlainNpcShip, Subclass, DynamicBody, OwnTriggerHandler, KeepOption, SafeZoneHull }

    static int counter;

    public void Dispose()
    {
        NpcGroundContactFilter.Reset();
        NpcBodyContactFilter.Reset();
    }

    static ObjectTemplate Template(Setup setup) => ObjectTemplate.Build($"NpcTest Ground {setup} {Interlocked.Increment(ref counter)}", root =>
    {
        root.Layer = Layers.NameToLayer("Monster");
        root.AddComponent<NetworkIdentity>();
        var level = root.AddComponent<Level>();
        var health = root.AddComponent<Health>();
        var body = root.AddComponent<Rigidbody>();
        var hull = root.AddComponent<SphereCollider>();
        if (setup == Setup.OwnTriggerHandler) root.AddComponent<Tripwire>();
        if (setup == Setup.SafeZoneHull) root.AddComponent<SafeZone>();
        Monster monster = setup switch
        {
            Setup.PlainNpcShip => root.AddComponent<NPCShip>(),
            Setup.Subclass => root.AddComponent<Leviathan>(),
            _ => root.AddComponent<Monster>(),
        };
        health.level = level;
        body.IsKinematic = setup != Setup.DynamicBody;
        body.UseGravity = false;
        hull.IsTrigger = true;
        hull.Radius = 1;
        monster.type = setup == Setup.PlainNpcShip ? EntityType.NPCShip : EntityType.Monster;
        monster.level = level;
        monster.health = health;
        monster.entityCollider = hull;
        // The aggro sphere keeps its ground contacts in every set-up.
        var aggro = ObjectTemplate.AddChild(root, "AggroArea");
        var sphere = aggro.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 10;
        aggro.AddComponent<AggroArea>().owner = monster;
    });

    /// <summary>A 200 x 200 ground just under the surface, with the map's component on it.</summary>
    static TerrainCollider Ground()
    {
        var obj = new SceneObject("Map Ground");
        obj.Transform.Position = new Vector3(-100, -0.5f, -100);
        var terrain = obj.AddComponent<TerrainCollider>();
        terrain.Data = new HeightField(new float[3, 3], 200, 200);
        obj.AddComponent<Map>();
        return terrain;
    }

    [Theory]
    [InlineData(Setup.ShippedShark, true)]
    [InlineData(Setup.PlainMonster, true)]
    [InlineData(Setup.PlainNpcShip, true)]
    [InlineData(Setup.Subclass, false)]
    [InlineData(Setup.DynamicBody, false)]
    [InlineData(Setup.OwnTriggerHandler, false)]
    [InlineData(Setup.KeepOption, false)]
    public void Body_triggers_of_plain_kinematic_monsters_stop_touching_the_ground(Setup setup, bool filtered)
    {
        using (CommandLine.Override(setup == Setup.KeepOption ? [NpcGroundContactFilter.KeepGroundContactsFlag] : [])) NpcGroundContactFilter.Reset();
        var template = setup == Setup.ShippedShark ? ObjectTemplates.Find("Shark")! : Template(setup);
        using var rig = new NpcRig(clients: 0, extraTemplates: [template]);
        rig.OnServer(() =>
        {
            var ground = Ground();
            var monster = template.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Monster>()!;
            Assert.True(NetworkServer.For(rig.Server).Spawn(monster.SceneObject));
            Assert.Equal(filtered ? 1 : 0, NpcGroundContactFilter.IgnoredPairs);
            Assert.Equal(filtered, Physics.GetIgnoreCollision(monster.entityCollider!, ground));
            Assert.False(Physics.GetIgnoreCollision(monster.GetComponentInChildren<AggroArea>()!.GetComponent<SphereCollider>()!, ground));
            if (filtered) Assert.Equal(1, NpcGroundContactFilter.CandidateGrounds);
        });
    }

    [Fact]
    public void A_ground_that_comes_after_the_first_monsters_is_found_for_those_that_start_later()
    {
        NpcGroundContactFilter.Reset();
        var template = ObjectTemplates.Find("Shark")!;
        using var rig = new NpcRig(clients: 0, extraTemplates: [template]);
        TerrainCollider copied = null!;
        rig.OnServer(() =>
        {
            Monster Spawn()
            {
                var monster = template.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Monster>()!;
                Assert.True(NetworkServer.For(rig.Server).Spawn(monster.SceneObject));
                return monster;
            }
            var ground = Ground();
            var first = Spawn();
            // A special map's copy brings its ground after the world's monsters started.
            copied = Ground();
            var later = Spawn();
            Assert.Equal(2, NpcGroundContactFilter.CandidateGrounds);
            Assert.True(Physics.GetIgnoreCollision(later.entityCollider!, ground));
            Assert.True(Physics.GetIgnoreCollision(later.entityCollider!, copied));
            // The earlier monster keeps its contacts with the newer ground: the filter runs at a monster's start.
            Assert.True(Physics.GetIgnoreCollision(first.entityCollider!, ground));
            Assert.False(Physics.GetIgnoreCollision(first.entityCollider!, copied));
            Assert.Equal(3, NpcGroundContactFilter.IgnoredPairs);
            // A ground destroyed is forgotten with it.
            EngineObject.Destroy(copied.SceneObject);
        });
        Assert.True(rig.RunUntil(() => rig.OnServer(() => !EngineObject.IsAlive(copied))));
        rig.OnServer(() =>
        {
            var last = template.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Monster>()!;
            Assert.True(NetworkServer.For(rig.Server).Spawn(last.SceneObject));
            Assert.Equal(1, NpcGroundContactFilter.CandidateGrounds);
            Assert.Equal(4, NpcGroundContactFilter.IgnoredPairs);
        });
    }

    [Theory]
    [InlineData(Setup.ShippedShark, true)]
    [InlineData(Setup.PlainMonster, true)]
    [InlineData(Setup.PlainNpcShip, true)]
    [InlineData(Setup.Subclass, false)]
    [InlineData(Setup.DynamicBody, false)]
    [InlineData(Setup.OwnTriggerHandler, false)]
    [InlineData(Setup.KeepOption, false)]
    [InlineData(Setup.SafeZoneHull, false)]
    public void Body_triggers_of_two_plain_kinematic_monsters_make_no_contact_and_still_meet_the_rest(Setup setup, bool filtered)
    {
        using (CommandLine.Override(setup == Setup.KeepOption ? [NpcBodyContactFilter.KeepBodyContactsFlag] : [])) NpcBodyContactFilter.Reset();
        var template = setup == Setup.ShippedShark ? ObjectTemplates.Find("Shark")! : Template(setup);
        using var rig = new NpcRig(clients: 0, extraTemplates: [template]);
        Monster first = null!, second = null!;
        rig.OnServer(() =>
        {
            // A safe zone over both hulls, which overlap each other.
            var zone = new SceneObject("Test Safe Zone");
            var box = zone.AddComponent<BoxCollider>();
            (box.Size, box.IsTrigger) = (new Vector3(20, 20, 20), true);
            zone.AddComponent<SafeZone>();
            Monster Spawn(Vector3 at)
            {
                var monster = template.Instantiate(at, Quaternion.Identity).GetComponent<Monster>()!;
                Assert.True(NetworkServer.For(rig.Server).Spawn(monster.SceneObject));
                return monster;
            }
            (first, second) = (Spawn(Vector3.Zero), Spawn(new Vector3(0.5f, 0, 0)));
            Assert.Equal(filtered ? NpcBodyContactFilter.MonsterBodiesGroup : 0, first.entityCollider!.IgnoreGroup);
            Assert.Equal(0, first.GetComponentInChildren<AggroArea>()!.GetComponent<SphereCollider>()!.IgnoreGroup);
        });
        // Both hulls meet the zone in the step that pairs them with each other, if it does; the
        // pairs that part when the second sails off its neighbour, still in the zone, are theirs.
        Assert.True(rig.RunUntil(() => rig.OnServer(() => first.inSafeZone && second.inSafeZone)));
        var together = rig.OnServer(() => Physics.Scene.ContactCount);
        rig.OnServer(() => second.Transform.Position = new Vector3(5, 0, 0));
        rig.Advance(0.1);
        rig.OnServer(() =>
        {
            // A hull that is a safe zone keeps its pairs: the entity leaving it heard the exit.
            Assert.Equal(setup != Setup.SafeZoneHull, second.inSafeZone);
            Assert.Equal(filtered ? 0 : 1, together - Physics.Scene.ContactCount);
        });
    }
}
