using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>
/// The send phase frames the changed objects grouped by interest cell and hands each client its
/// frames as runs of one shared buffer. Over real connections, with objects spread over many
/// cells and owner-only state on the clients' own objects, each client must still get every
/// change of what it observes, once, in the order it was made, and the owner-only state only on the owner.
/// </summary>
public class StateAcrossCellsTests
{
    [Theory]
    [InlineData(41UL)]
    [InlineData(42UL)]
    public void Each_client_gets_every_change_of_what_it_observes_once_and_in_order(ulong seed)
    {
        using var rig = NetRig.Start(3);
        rig.ReadyWithPlayers(0, 60, 400);
        var random = new DeterministicRandom(seed);
        var monsters = new List<TestMonster>();
        var avatars = new List<(TestEntity entity, TestOwnerSecret secret, int owner)>();
        rig.OnServer(() =>
        {
            for (var i = 0; i < 40; i++)
            {
                var monster = TestTemplates.Monster.Instantiate(new Vector3(random.Range(-100f, 500f), 0, random.Range(-150f, 150f)), Quaternion.Identity);
                Assert.True(rig.Server.Spawn(monster));
                monsters.Add(monster.GetComponent<TestMonster>()!);
            }
            var connections = rig.Server.connections.Values.OrderBy(c => c.connectionId).ToList();
            // The first two clients see each other's avatars; the third sees only its own.
            float[] xs = [30, 30, 420];
            for (var i = 0; i < connections.Count; i++)
            {
                var avatar = TestAvatarTemplate.Avatar.Instantiate(new Vector3(xs[i], 0, 5), Quaternion.Identity);
                Assert.True(rig.Server.Spawn(avatar, connections[i]));
                avatars.Add((avatar.GetComponent<TestEntity>()!, avatar.GetComponent<TestOwnerSecret>()!, i));
            }
        });
        Assert.True(rig.RunUntil(() => rig.Server.connections.Values.All(c => c.pendingSpawnCount == 0)));
        rig.Run(3);

        for (var frame = 0; frame < 30; frame++)
        {
            rig.OnServer(() =>
            {
                foreach (var monster in monsters)
                {
                    if (random.Value() < 0.6f) monster.gold.Value++;
                    if (random.Value() < 0.3f) monster.kills.Value++;
                }
                foreach (var (entity, secret, _) in avatars)
                {
                    if (random.Value() < 0.5f) entity.gold.Value++;
                    if (random.Value() < 0.5f) secret.secret.Value++;
                }
            });
            rig.Run(1);
        }
        rig.Run(10);

        var observedMonsters = 0;
        var foreignAvatars = 0;
        for (var c = 0; c < rig.clients.Count; c++)
        {
            foreach (var monster in monsters)
            {
                var copy = rig.OnClient<TestMonster>(c, monster);
                if (copy is null) continue;
                observedMonsters++;
                Assert.Equal(monster.gold.Value, copy.gold.Value);
                Assert.Equal(monster.kills.Value, copy.kills.Value);
                AssertOneStepAtATime(copy.goldHooks);
            }
            foreach (var (entity, secret, owner) in avatars)
            {
                var copy = rig.OnClient<TestEntity>(c, entity);
                if (copy is null) continue;
                Assert.Equal(entity.gold.Value, copy.gold.Value);
                AssertOneStepAtATime(copy.goldHooks);
                var secretCopy = rig.OnClient<TestOwnerSecret>(c, secret)!;
                if (owner != c) foreignAvatars++;
                Assert.Equal(owner == c ? secret.secret.Value : 0, secretCopy.secret.Value);
            }
        }
        Assert.True(observedMonsters > 15, $"only {observedMonsters} monster copies on the clients");
        Assert.True(foreignAvatars >= 2, "the clients should see avatars they do not own");
    }

    /// <summary>
    /// The pass reads ahead of the component it frames. Objects destroyed or unspawned after their
    /// change in the same frame, components writing their own payload and objects nobody observes
    /// lie among the queued ones: what is left must still reach its observers in full, and the
    /// gone objects must be gone from every client.
    /// </summary>
    [Fact]
    public void Changes_around_objects_gone_in_the_same_frame_still_arrive()
    {
        using var rig = NetRig.Start(2);
        rig.ReadyWithPlayers(0, 60);
        var random = new DeterministicRandom(7);
        var monsters = new List<TestMonster>();
        rig.OnServer(() =>
        {
            // Some beyond every client's sight: queued, framed for no one.
            for (var i = 0; i < 60; i++)
            {
                var monster = TestTemplates.Monster.Instantiate(new Vector3(random.Range(-90f, 600f), 0, random.Range(-60f, 60f)), Quaternion.Identity);
                Assert.True(rig.Server.Spawn(monster));
                monsters.Add(monster.GetComponent<TestMonster>()!);
            }
        });
        Assert.True(rig.RunUntil(() => rig.Server.connections.Values.All(c => c.pendingSpawnCount == 0)));
        rig.Run(3);

        var gone = new HashSet<TestMonster>();
        for (var frame = 0; frame < 12; frame++)
        {
            rig.OnServer(() =>
            {
                foreach (var monster in monsters.Where(m => !gone.Contains(m)))
                {
                    monster.gold.Value++;
                    var payload = monster.GetComponent<TestCustomPayload>()!;
                    payload.speed += 0.5f;
                    payload.SetDirtyBit(1);
                }
                foreach (var monster in monsters.Where(m => !gone.Contains(m)).Where(_ => random.Value() < 0.08f).ToList())
                {
                    if (random.Value() < 0.5f) rig.Server.Destroy(monster.SceneObject);
                    else rig.Server.UnSpawn(monster.SceneObject);
                    gone.Add(monster);
                }
            });
            rig.Run(1);
        }
        rig.Run(10);

        var observed = 0;
        for (var c = 0; c < rig.clients.Count; c++)
            foreach (var monster in monsters)
            {
                var copy = rig.OnClient<TestMonster>(c, monster);
                if (gone.Contains(monster)) { Assert.Null(copy); continue; }
                if (copy is null) continue;
                observed++;
                Assert.Equal(monster.gold.Value, copy.gold.Value);
                AssertOneStepAtATime(copy.goldHooks);
                Assert.Equal(monster.GetComponent<TestCustomPayload>()!.speed, copy.GetComponent<TestCustomPayload>()!.speed);
            }
        Assert.True(gone.Count >= 10, $"only {gone.Count} monsters went");
        Assert.True(observed > 20, $"only {observed} monster copies on the clients");
    }

    /// <summary>
    /// Objects of many networked components, half of them on a child: as many as the send phase
    /// keeps a queued bit for (64), and more (80).
    /// </summary>
    static readonly Dictionary<int, ObjectTemplate> Crowds = new[] { 64, 80 }.ToDictionary(size => size, size => ObjectTemplate.Build($"NetTestCrowd{size}", root =>
    {
        root.AddComponent<NetworkIdentity>();
        for (var i = 0; i < size / 2; i++) root.AddComponent<TestEntity>();
        var child = ObjectTemplate.AddChild(root, "crew");
        for (var i = 0; i < size / 2; i++) child.AddComponent<TestEntity>();
    }));

    /// <summary>
    /// The send phase looks only at the components an object marks as queued. On objects of three
    /// and of 64 or 80 networked components, a few changing each frame (some at most every 0.1 s, so
    /// they wait queued), each client must get every change, whatever the component's place, the last one included.
    /// </summary>
    [Theory]
    [InlineData(64)]
    [InlineData(80)]
    public void Each_changed_component_arrives_whatever_its_place_on_the_object(int crowdSize)
    {
        var crowdTemplate = Crowds[crowdSize];
        using var rig = NetRig.Start(2, configure: m => m.spawnPrefabs.Add(crowdTemplate));
        rig.ReadyWithPlayers(0, 60);
        var random = new DeterministicRandom(11);
        var components = new List<TestEntity>();
        rig.OnServer(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                var crowd = crowdTemplate.Instantiate(new Vector3(random.Range(0f, 60f), 0, random.Range(-20f, 20f)), Quaternion.Identity);
                var monster = TestTemplates.Monster.Instantiate(new Vector3(random.Range(0f, 60f), 0, random.Range(-20f, 20f)), Quaternion.Identity);
                Assert.True(rig.Server.Spawn(crowd));
                Assert.True(rig.Server.Spawn(monster));
                components.AddRange(crowd.GetComponent<NetworkIdentity>()!.NetworkBehaviours.Cast<TestEntity>());
                components.Add(monster.GetComponent<TestMonster>()!);
            }
            foreach (var c in components.Where(_ => random.Value() < 0.2f)) c.syncInterval = 0.1f;
        });
        Assert.True(rig.RunUntil(() => rig.Server.connections.Values.All(c => c.pendingSpawnCount == 0)));
        rig.Run(3);

        for (var frame = 0; frame < 20; frame++)
        {
            rig.OnServer(() =>
            {
                foreach (var c in components.Where(_ => random.Value() < 0.1f)) c.gold.Value++;
            });
            rig.Run(1);
        }
        rig.Run(10);

        var compared = 0;
        for (var client = 0; client < rig.clients.Count; client++)
            foreach (var c in components)
            {
                var copy = NetworkClient.For(rig.clients[client]).FindSpawned(c.netId)?.NetworkBehaviours[c.ComponentIndex] as TestEntity;
                if (copy is null) continue;
                compared++;
                Assert.Equal(c.gold.Value, copy.gold.Value);
                // A component that waits its interval sends the changes made meanwhile at once.
                if (c.syncInterval == 0) AssertOneStepAtATime(copy.goldHooks);
            }
        Assert.True(compared > components.Count, $"only {compared} component copies on the clients");
        Assert.Contains(components, c => c.ComponentIndex == crowdSize - 1 && c.gold.Value > 0);
    }

    /// <summary>After the spawn's value, each hook starts where the last one ended and adds one: no change lost, repeated or swapped.</summary>
    static void AssertOneStepAtATime(List<(long old, long now)> hooks)
    {
        for (var k = 1; k < hooks.Count; k++)
        {
            Assert.Equal(hooks[k - 1].now, hooks[k].old);
            Assert.Equal(hooks[k].old + 1, hooks[k].now);
        }
    }
}
