using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Npc;

/// <summary>A monster tracked by a population manager leaves its wandering, revival, map and removal to it.</summary>
public sealed class PopulationSeamTests : IDisposable
{
    static readonly Lazy<ObjectTemplate> restless = new(() =>
    {
        var definition = Asset.Create<ScriptableMonster>("NpcTest Restless");
        // Makes the monster try to move soon, so that a wander request falls within the two
        // seconds the first test runs.
        definition.moveProbability = 1000;
        definition.stayStillIfAttackedTime = 0;
        return NpcRig.Register(definition);
    });

    readonly NpcRig rig = new(extraTemplates: [restless.Value]);

    public void Dispose() => rig.Dispose();

    sealed class RecordingPopulation : Behaviour, IMobManager
    {
        public readonly List<string> calls = new();
        public ISeaRouteMap? map;

        public bool TryStartWander(Monster monster)
        {
            // Answering false means no wander was started, which is why the monster is still idle
            // when the test looks.
            calls.Add("wander");
            return false;
        }

        public float RequestObservation(Monster monster)
        {
            // The returned 1 is the wait in seconds until the next request; the count of "observe"
            // entries depends on it.
            calls.Add("observe");
            return 1;
        }

        public bool TryGetNpcMap(Monster monster, out ISeaRouteMap? spawnMap)
        {
            spawnMap = map;
            // With map left null, as in the first test, the monster has no spawn map from its
            // manager.
            return map != null;
        }

        public void RegisterAdmiral(Monster monster, ObjectTemplate template, ISeaRouteMap onMap) => calls.Add("admiral " + onMap.Name);

        public void Forget(Monster monster) => calls.Add("forget");

        public void OnNpcRevived(Monster monster) => calls.Add("revived");
    }

    [Fact]
    public void The_manager_chooses_the_wander_watches_once_a_second_and_hears_of_revival_and_removal()
    {
        var population = rig.OnServer(() => new SceneObject("Population").AddComponent<RecordingPopulation>());
        var monster = rig.Spawn<Monster>("NpcTest Restless", new Vector3(30, 0, 30), m => m.mobManager = population);
        rig.Advance(2.05);
        Assert.Equal(Entity.StateIdle, monster.state);
        Assert.Contains("wander", population.calls);
        // In 2.05 s at one request per second there are two, or three if one falls right at the
        // start.
        Assert.InRange(population.calls.Count(c => c == "observe"), 2, 3);

        rig.OnServer(() =>
        {
            // Zero health kills the monster and forceRespawn brings it back without the usual
            // wait, so 0.1 s is enough.
            monster.health!.current = 0;
            monster.forceRespawn = true;
        });
        rig.Advance(0.1);
        Assert.Contains("revived", population.calls);
        rig.OnServer(() => Zav.Engine.Networking.NetworkServer.For(rig.Server).Destroy(monster.SceneObject));
        rig.Advance(0.05);
        // Looks at the last entry, so a call to the manager after the removal would fail the test
        // too.
        Assert.Equal("forget", population.calls[^1]);
    }

    [Fact]
    public void A_ship_the_manager_tracks_counts_on_its_spawn_map_and_the_admiral_is_registered_with_it()
    {
        var population = rig.OnServer(() => new SceneObject("Population").AddComponent<RecordingPopulation>());
        // Without this answer the sinking would have no link to "Map 1-1", the map of the
        // configuration below. Its requiredKillCount of 1 lets a single sinking call the admiral.
        population.map = rig.Map11;
        rig.OnServer(() => rig.Admirals.admiralConfigs.Add(new AdmiralConfig
        {
            mapName = "Map 1-1",
            requiredMonsterPrefab = new ObjectTemplateReference("NpcTest Sloop"),
            requiredKillCount = 1,
            bossPrefab = new ObjectTemplateReference("NpcTest Admiral"),
        }));
        // Sunk on "Map 4-4", but spawned for "Map 1-1".
        var sloop = rig.Spawn<NPCShip>("NpcTest Sloop", new Vector3(60, 0, 0), s => s.mobManager = population);
        rig.Sink(rig.Ship, sloop);
        Assert.Contains("admiral Map 1-1", population.calls);
    }
}
