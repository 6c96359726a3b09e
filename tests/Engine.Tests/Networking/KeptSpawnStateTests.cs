using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>
/// A component's full state written by one spawn and kept for the next: an onlooker who comes
/// later, after the state changed by each way it can change, gets the state of then.
/// </summary>
public class KeptSpawnStateTests
{
    sealed record Sight(SceneObject Monster, SceneObject Mark, NetworkIdentity Avatar);

    public static TheoryData<string> Changes => new()
    {
        "variable set", "list add", "list set", "list remove", "list clear", "dictionary set", "dictionary remove",
        "named object spawned again under a new id", "client-written state arrives", "own payload's field set",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_later_onlooker_gets_the_state_after_the_change(string change)
    {
        using var rig = NetRig.Start(2);
        // The first onlooker sees the monster, its mark and the first player's avatar; the second is far off.
        var players = rig.ReadyWithPlayers(0, 300);
        Sight sight = null!;
        rig.OnServer(() => sight = Spawned(rig.Server, players[0].connectionToClient!));
        var monster = sight.Monster.GetComponent<NetworkIdentity>()!;
        Assert.True(rig.RunUntil(() => rig.Client(0).FindSpawned(monster.netId) != null && rig.Client(0).FindSpawned(sight.Avatar.netId) != null));

        Make(rig, change, sight);
        rig.OnServer(() => players[1].Transform.Position = new Vector3(0, 0, 0));

        Assert.True(rig.RunUntil(() => rig.Client(1).FindSpawned(monster.netId) != null && rig.Client(1).FindSpawned(sight.Avatar.netId) != null
            && rig.Client(1).FindSpawned(sight.Mark.GetComponent<NetworkIdentity>()!.netId) != null));
        Assert.Equal(StateOf(sight.Monster, sight.Avatar.SceneObject), rig.On(rig.clients[1], () => StateOf(Copy(rig, 1, monster), Copy(rig, 1, sight.Avatar))));
    }

    static Sight Spawned(NetworkServer server, NetworkConnectionToClient owner)
    {
        var mark = TestTemplates.Ship.Instantiate(new Vector3(0, 0, -5), Quaternion.Identity);
        Assert.True(server.Spawn(mark));
        var monster = TestTemplates.Monster.Instantiate(new Vector3(0, 0, 5), Quaternion.Identity);
        var loot = monster.GetComponent<TestLoot>()!;
        foreach (var item in new[] { 1, 2, 3 }) loot.loot.Add(item);
        loot.counts["a"] = 1;
        loot.counts["b"] = 2;
        // Its entity names the mark from the start: a spawn writes the mark's id of then.
        monster.GetComponent<TestMonster>()!.owner.Value = mark.GetComponent<NetworkIdentity>();
        Assert.True(server.Spawn(monster));
        var avatar = TestAvatarTemplate.Avatar.Instantiate(new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.True(server.Spawn(avatar, owner));
        return new Sight(monster, mark, avatar.GetComponent<NetworkIdentity>()!);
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
        return $"rolls {loot.rolls.Value}, owner {entity.owner.Value?.netId}, loot [{string.Join(",", loot.loot)}], counts {counts}, speed {monster.GetComponent<TestCustomPayload>()!.speed}, aim {avatar.GetComponent<TestClientAim>()!.aim.Value}";
    }
}
