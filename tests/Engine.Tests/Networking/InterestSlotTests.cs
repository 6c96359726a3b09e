using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>
/// The interest rebuild keeps the spawned objects by slot: a connection's observed set must walk
/// its members in the order a hash set walks them (the despawns go out in that order), and a slot
/// given again after its object left must not carry what the old one was to any connection.
/// </summary>
public class InterestSlotTests
{
    [Fact]
    public void The_observed_set_walks_its_members_in_the_order_a_hash_set_walks_the_same_changes()
    {
        var world = NetRig.LoneWorld("observed-set");
        using var scope = world.Enter();
        var identities = Enumerable.Range(1, 64).Select(slot =>
        {
            var identity = new SceneObject($"object {slot}").AddComponent<NetworkIdentity>();
            identity.interestSlot = slot;
            return identity;
        }).ToArray();
        var observed = new ObservedSet();
        var reference = new HashSet<NetworkIdentity>();
        var random = new Random(7);
        for (var step = 0; step < 5000; step++)
        {
            var identity = identities[random.Next(identities.Length)];
            var roll = random.Next(100);
            if (roll < 55) Assert.Equal(reference.Add(identity), observed.Add(identity));
            else if (roll < 99) Assert.Equal(reference.Remove(identity), observed.Remove(identity));
            else { reference.Clear(); observed.Clear(); }
            Assert.Equal(reference.ToArray(), observed.ToArray());
            Assert.Equal(reference.Count, observed.Count);
            Assert.Equal(reference.Contains(identity), observed.Contains(identity));
            Assert.Equal(reference.Contains(identity), observed.ContainsSlot(identity.interestSlot));
        }
        Assert.Equal(reference.ToList(), observed.ToList());
    }

    [Fact]
    public void Objects_spawned_into_the_slots_of_unspawned_ones_reach_exactly_the_connections_that_see_them()
    {
        using var rig = NetRig.Start(2);
        rig.ReadyWithPlayers(0, 1000);
        var nearFirst = true;
        var monsters = new List<TestMonster>();
        for (var round = 0; round < 6; round++)
        {
            // Unspawned and destroyed in turns, and a frame between, so their slots are given again.
            foreach (var monster in monsters)
                rig.OnServer(() => { if (round % 2 == 0) rig.Server.Destroy(monster.SceneObject); else rig.Server.UnSpawn(monster.SceneObject); });
            rig.Run(1);
            var x = nearFirst ? 0f : 1000f;
            monsters = Enumerable.Range(0, 5).Select(i => rig.SpawnOnServer<TestMonster>(TestTemplates.Monster, new Vector3(x + i, 0, 5))).ToList();
            var seer = nearFirst ? 0 : 1;
            Assert.True(rig.RunUntil(() => monsters.All(m => rig.OnClient<TestMonster>(seer, m) != null)), $"round {round}");
            rig.Run(2);
            Assert.All(monsters, m => Assert.Null(rig.OnClient<TestMonster>(1 - seer, m)));
            rig.OnServer(() => Assert.All(rig.Server.connections.Values, connection => Assert.Equal(
                rig.Server.spawned.Values.Where(identity => rig.Server.interest.IsVisible(identity, connection)).OrderBy(i => i.netId),
                connection.observing.OrderBy(i => i.netId))));
            nearFirst = !nearFirst;
        }
    }
}
