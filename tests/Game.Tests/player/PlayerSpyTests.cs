/*
 * Follows a spy request from the client to the server and its answer back. SpawnAsker makes the
 * asking captain, owned by the client, and collects the answers that arrive there in a list;
 * SpawnTarget adds captains who can be looked up by id. Ask sends the request from the client, and
 * the tests then compare the answer text and the gold left on the server's captain.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Players;

/// <summary>The spy query over the network: its price, its spacing and its refusals.</summary>
public sealed class PlayerSpyTests : IDisposable
{
    /// <summary>
    /// One template for all tests of the class, for the asker and the targets alike; each rig adds
    /// it to its list so that the client can spawn it too.
    /// </summary>
    static readonly ObjectTemplate Mapped = PlayerTemplate.Build<PlayerTestSkills, TestShipMovement>(PlayerTemplate.StarterClass!, "PlayerTest Mapped");

    readonly EntityNetRig rig = new(1, EntityTemplates.All.Append(Mapped).ToArray());
    readonly Zav.Game.Worlds.Mapping.Map map;
    readonly List<string> answers = new();
    /// <summary>
    /// The server's captain, whose gold counts; the next field is the client's copy, which sends
    /// the requests. Both are null until SpawnAsker has run, so it must come before Ask.
    /// </summary>
    Player asker = null!;
    Player seen = null!;

    /// <summary>The server's 100 x 100 "Map 2-3" round the origin, shown as "Stormy Reach".</summary>
    public PlayerSpyTests() => map = TestSeaMap.Create(rig.Server);

    public void Dispose() => rig.Dispose();

    void SpawnAsker(long gold)
    {
        rig.OnServer(() =>
        {
            var server = NetworkServer.For(rig.Server);
            var obj = Mapped.Instantiate(Vector3.Zero, Quaternion.Identity);
            obj.Name = "Asker";
            asker = obj.GetComponent<Player>()!;
            asker.playerId = 100001;
            asker.gold = gold;
            TestSeaMap.Place(asker, map);
            Assert.True(server.ReplacePlayerForConnection(server.connections.Values.Single(), obj));
        });
        Assert.True(rig.RunUntil(() => rig.OnClient<Player>(asker) is { isLocalPlayer: true }));
        seen = rig.OnClient<Player>(asker)!;
        seen.SpyResult += answers.Add;
    }

    /// <summary>
    /// The id also decides the name: 200002 is Bonny, any other is Read. The ship is placed on the
    /// map first and then moved to the wanted spot, which may lie outside the map.
    /// </summary>
    Player SpawnTarget(int id, float x, float z)
    {
        var target = rig.Spawn<Player>(Mapped, p => { p.SceneObject.Name = id == 200002 ? "Bonny" : "Read"; p.playerId = id; TestSeaMap.Place(p, map); });
        rig.OnServer(() => target.Transform.Position = new Vector3(x, 0, z));
        return target;
    }

    void Ask(int id)
    {
        using (rig.Clients[0].Enter()) seen.RequestSpy(id);
    }

    [Fact]
    public void A_found_captain_costs_3000_gold_and_a_second_request_within_two_seconds_gets_no_answer()
    {
        // Exactly the price, so this also shows that 3000 is enough and leaves 0.
        SpawnAsker(3000);
        SpawnTarget(200002, 12, -37);
        Ask(200002);
        Assert.True(rig.RunUntil(() => answers.Count == 1));
        Assert.Equal("Bonny\nHarita: Stormy Reach\nKonum: 32 BR\n3000 altın harcandı. Bu, sorgu anındaki konumdur.", answers[0]);
        Assert.Equal(0, asker.gold);

        // With 5000 gold the second request could be paid for, so only the two-second spacing can
        // hold it back; the wait of half a second stays well inside it.
        rig.OnServer(() => asker.gold = 5000);
        Ask(200002);
        rig.RunSeconds(0.5);
        Assert.Single(answers);
        Assert.Equal(5000, asker.gold);
    }

    [Fact]
    public void A_captain_in_a_special_map_is_reported_there()
    {
        SpawnAsker(3000);
        var target = SpawnTarget(200002, -40, 45);
        // The ship itself still stands within the ordinary map; this flag alone makes the answer
        // name the special map instead.
        rig.OnServer(() => target.GetComponent<Game.Worlds.PlayerSpecialMaps>()!.inRun = true);
        Ask(200002);
        Assert.True(rig.RunUntil(() => answers.Count == 1));
        Assert.Equal("Bonny\nHarita: Fırtına Geçidi\nKonum: 06 AC\n3000 altın harcandı. Bu, sorgu anındaki konumdur.", answers[0]);
    }

    /// <summary>
    /// In turn: no valid id, the asker's own id, one gold too little, an id nobody has, and a
    /// captain who is online but off the map.
    /// </summary>
    [Theory]
    [InlineData(0, 5000, Player.SpyInvalidTarget)]
    [InlineData(100001, 5000, Player.SpyInvalidTarget)]
    [InlineData(200002, 2999, Player.SpyNotEnoughGold)]
    [InlineData(999999, 5000, Player.SpyNotOnline)]
    [InlineData(300003, 5000, Player.SpyNoPosition)]
    public void Refused_requests_cost_nothing(int id, long gold, string expected)
    {
        SpawnAsker(gold);
        SpawnTarget(200002, 0, 0);
        // The map reaches only to 50 from the origin, so x = 80 has no position to report.
        SpawnTarget(300003, 80, 0);
        Ask(id);
        Assert.True(rig.RunUntil(() => answers.Count == 1));
        Assert.Equal(expected, answers[0]);
        Assert.Equal(gold, asker.gold);
    }
}
