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
    public enum Setup { ShippedShark, PlainMonster, PlainNpcShip, Subclass, DynamicBody, OwnTriggerHandler, KeepGroundOption, KeepBodyOption, SafeZoneHull }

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

    static Monster Spawn(NpcRig rig, ObjectTemplate template, Vector3 at)
    {
        var monster = template.Instantiate(at, Quaternion.Identity).GetComponent<Monster>()!;
        Assert.True(NetworkServer.For(rig.Server).Spawn(monster.SceneObject));
        return monster;
    }

    [Theory]
    [InlineData(Setup.ShippedShark, true, true)]
    [InlineData(Setup.PlainMonster, true, true)]
    [InlineData(Setup.PlainNpcShip, true, true)]
    [InlineData(Setup.Subclass, false, false)]
    [InlineData(Setup.DynamicBody, false, false)]
    [InlineData(Setup.OwnTriggerHandler, false, false)]
    [InlineData(Setup.KeepGroundOption, false, true)]
    [InlineData(Setup.KeepBodyOption, true, false)]
    [InlineData(Setup.SafeZoneHull, true, false)]
    public void Body_triggers_of_plain_kinematic_monsters_stop_touching_the_ground_and_one_another(Setup setup, bool groundFiltered, bool bodiesFiltered)
    {
        string[] options = setup switch
        {
            Setup.KeepGroundOption => [NpcGroundContactFilter.KeepGroundContactsFlag],
            Setup.KeepBodyOption => [NpcBodyContactFilter.KeepBodyContactsFlag],
            _ => [],
        };
        using (CommandLine.Override(options))
        {
            NpcGroundContactFilter.Reset();
            NpcBodyContactFilter.Reset();
        }
        var template = setup == Setup.ShippedShark ? ObjectTemplates.Find("Shark")! : Template(setup);
        using var rig = new NpcRig(clients: 0, extraTemplates: [template]);
        Monster first = null!, second = null!;
        rig.OnServer(() =>
        {
            var ground = Ground();
            // A safe zone over both hulls, which overlap each other.
            var zone = new SceneObject("Test Safe Zone");
            var box = zone.AddComponent<BoxCollider>();
            (box.Size, box.IsTrigger) = (new Vector3(20, 20, 20), true);
            zone.AddComponent<SafeZone>();
            (first, second) = (Spawn(rig, template, Vector3.Zero), Spawn(rig, template, new Vector3(0.5f, 0, 0)));
            var aggro = first.GetComponentInChildren<AggroArea>()!.GetComponent<SphereCollider>()!;
            Assert.Equal(groundFiltered ? 2 : 0, NpcGroundContactFilter.IgnoredPairs);
            Assert.Equal(groundFiltered, Physics.GetIgnoreCollision(first.entityCollider!, ground));
            Assert.False(Physics.GetIgnoreCollision(aggro, ground));
            if (groundFiltered) Assert.Equal(1, NpcGroundContactFilter.CandidateGrounds);
            Assert.Equal(bodiesFiltered ? NpcBodyContactFilter.MonsterBodiesGroup : 0, first.entityCollider!.IgnoreGroup);
            Assert.Equal(0, aggro.IgnoreGroup);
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
            Assert.Equal(bodiesFiltered ? 0 : 1, together - Physics.Scene.ContactCount);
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
            var ground = Ground();
            var first = Spawn(rig, template, Vector3.Zero);
            // A special map's copy brings its ground after the world's monsters started.
            copied = Ground();
            var later = Spawn(rig, template, Vector3.Zero);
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
            Spawn(rig, template, Vector3.Zero);
            Assert.Equal(1, NpcGroundContactFilter.CandidateGrounds);
            Assert.Equal(4, NpcGroundContactFilter.IgnoredPairs);
        });
    }
}
