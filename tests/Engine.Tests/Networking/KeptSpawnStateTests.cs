using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>
/// A component's full state written by one spawn and kept for the next: an onlooker who comes
/// later, after the state changed by each way it can change, gets the state of then, in the very
/// bytes of a spawn written for it alone.
/// </summary>
public class KeptSpawnStateTests
{
    sealed record Sight(SceneObject Monster, SceneObject Mark, SceneObject Quarry, NetworkIdentity Avatar);

    public static TheoryData<string> Changes => new()
    {
        "variable set", "list add", "list set", "list remove", "list clear", "dictionary set", "dictionary remove",
        "named object spawned again under a new id", "named object unspawned", "named object destroyed",
        "named component's object spawned again under a new id", "named component's object destroyed",
        "client-written state arrives", "own payload's field set",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_later_onlooker_gets_the_state_after_the_change_in_the_bytes_of_a_spawn_written_for_it_alone(string change)
    {
        var reference = Record(change, new PerObserverSpawnSender());
        var kept = Record(change, new SharedSpawnSender());

        Assert.Equal(reference, kept);
    }

    /// <summary>Every packet the server sent, in order; the later onlooker's copy checked against the server's state.</summary>
    static List<string> Record(string change, ISpawnSender sender)
    {
        using var rig = NetRig.Start(2);
        rig.Server.spawnSender = sender;
        var packets = new List<string>();
        var serverPort = rig.ServerPort;
        rig.Hub.Drop = packet =>
        {
            if (packet.FromPort == serverPort) packets.Add($"{packet.ToPort} {packet.Delivery} {Convert.ToHexString(packet.Bytes.Span)}");
            return false;
        };
        // The first onlooker sees the monster, what it names and the first player's avatar; the second is far off.
        var players = rig.ReadyWithPlayers(0, 300);
        Sight sight = null!;
        rig.OnServer(() => sight = Spawned(rig.Server, players[0].connectionToClient!));
        var monster = sight.Monster.GetComponent<NetworkIdentity>()!;
        Assert.True(rig.RunUntil(() => rig.Client(0).FindSpawned(monster.netId) != null && rig.Client(0).FindSpawned(sight.Avatar.netId) != null));

        var named = new[] { sight.Mark, sight.Quarry }.Select(o => o.GetComponent<NetworkIdentity>()!).ToArray();
        Make(rig, change, sight);
        rig.OnServer(() => players[1].Transform.Position = new Vector3(0, 0, 0));

        Assert.True(rig.RunUntil(() => rig.Client(1).FindSpawned(monster.netId) != null && rig.Client(1).FindSpawned(sight.Avatar.netId) != null
            && named.All(n => n.netId == 0 || rig.Client(1).FindSpawned(n.netId) != null)));
        Assert.Equal(StateOf(sight.Monster, sight.Avatar.SceneObject), rig.On(rig.clients[1], () => StateOf(Copy(rig, 1, monster), Copy(rig, 1, sight.Avatar))));
        return packets;
    }

    static Sight Spawned(NetworkServer server, NetworkConnectionToClient owner)
    {
        var mark = TestTemplates.Ship.Instantiate(new Vector3(0, 0, -5), Quaternion.Identity);
        Assert.True(server.Spawn(mark));
        var quarry = TestTemplates.Ship.Instantiate(new Vector3(0, 0, -10), Quaternion.Identity);
        Assert.True(server.Spawn(quarry));
        var monster = TestTemplates.Monster.Instantiate(new Vector3(0, 0, 5), Quaternion.Identity);
        var loot = monster.GetComponent<TestLoot>()!;
        foreach (var item in new[] { 1, 2, 3 }) loot.loot.Add(item);
        loot.counts["a"] = 1;
        loot.counts["b"] = 2;
        // Its entity names the mark as an object and the quarry as a component from the start: a spawn writes their ids of then.
        monster.GetComponent<TestMonster>()!.owner.Value = mark.GetComponent<NetworkIdentity>();
        monster.GetComponent<TestMonster>()!.target.Value = quarry.GetComponent<TestEntity>();
        Assert.True(server.Spawn(monster));
        var avatar = TestAvatarTemplate.Avatar.Instantiate(new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.True(server.Spawn(avatar, owner));
        return new Sight(monster, mark, quarry, avatar.GetComponent<NetworkIdentity>()!);
    }

    static void Make(NetRig rig, string change, Sight sight)
    {
        var loot = sight.Monster.GetComponent<TestLoot>()!;
        if (change == "client-written state arrives")
        {
            rig.OnClient(0, () => Copy(rig, 0, sight.Avatar).GetComponent<TestClientAim>()!.aim.Value = 5);
            Assert.True(rig.RunUntil(() => sight.Avatar.GetComponent<TestClientAim>()!.aim.Value == 5));
            return;
        }
        rig.OnServer(() =>
        {
            switch (change)
            {
                case "variable set": loot.rolls.Value = 42; break;
                case "list add": loot.loot.Add(4); break;
                case "list set": loot.loot[1] = 9; break;
                case "list remove": loot.loot.RemoveAt(0); break;
                case "list clear": loot.loot.Clear(); break;
                case "dictionary set": loot.counts["a"] = 7; break;
                case "dictionary remove": loot.counts.Remove("b"); break;
                // Written by its own code, which marks nothing: only a spawn carries it.
                case "own payload's field set": sight.Monster.GetComponent<TestCustomPayload>()!.speed = 3; break;
                case "named object spawned again under a new id":
                    rig.Server.UnSpawn(sight.Mark);
                    Assert.True(rig.Server.Spawn(sight.Mark));
                    break;
                case "named object unspawned": rig.Server.UnSpawn(sight.Mark); break;
                case "named object destroyed": rig.Server.Destroy(sight.Mark); break;
                case "named component's object spawned again under a new id":
                    rig.Server.UnSpawn(sight.Quarry);
                    Assert.True(rig.Server.Spawn(sight.Quarry));
                    break;
                case "named component's object destroyed": rig.Server.Destroy(sight.Quarry); break;
            }
        });
        // The first onlooker takes the change in before the second comes.
        rig.Run(3);
    }

    static SceneObject Copy(NetRig rig, int client, NetworkIdentity serverSide) => rig.Client(client).FindSpawned(serverSide.netId)!.SceneObject;

    static string StateOf(SceneObject monster, SceneObject avatar)
    {
        var loot = monster.GetComponent<TestLoot>()!;
        var entity = monster.GetComponent<TestMonster>()!;
        var counts = string.Join(",", loot.counts.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"));
        return $"rolls {loot.rolls.Value}, owner {entity.owner.Value?.netId ?? 0}, target {entity.target.Value?.netId ?? 0}, loot [{string.Join(",", loot.loot)}], counts {counts}, speed {monster.GetComponent<TestCustomPayload>()!.speed}, aim {avatar.GetComponent<TestClientAim>()!.aim.Value}";
    }
}
