/*
 * Checks what travels between a server and one client that run in the same process. SpawnOwnedShip
 * creates a ship on the server, hands it to the client's connection and waits until the client has
 * its own copy as local player. Tests then change or ask something on one side and run frames
 * until the other side shows it. Server work goes through rig.OnServer and client work inside a
 * scope of the client's world, since each world holds its own objects and per-world state.
 */
using System.Numerics;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Players;

/// <summary>A headless server and a loopback client with a ship spawned from the "Player" class template.</summary>
public sealed class PlayerNetworkTests : IDisposable
{
    readonly EntityNetRig rig;

    /// <summary>
    /// The starter template is added to the rig's list so that the ship can be spawned on the
    /// client as well as on the server.
    /// </summary>
    public PlayerNetworkTests()
    {
        var all = EntityTemplates.All.Append(PlayerTemplates.Starter).ToArray();
        rig = new EntityNetRig(1, all);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Returns the server's ship; the client's copy is a different object, found with rig.OnClient.
    /// The optional action runs before the ship is handed to the connection, so what it sets is
    /// part of the first state the client receives and not a later change.
    /// </summary>
    Player SpawnOwnedShip(Action<Player>? before = null)
    {
        Player? ship = null;
        rig.OnServer(() =>
        {
            var server = NetworkServer.For(rig.Server);
            // The rig is built with one client, so exactly one connection is expected here.
            var connection = server.connections.Values.Single();
            var obj = PlayerTemplates.Starter.Instantiate(Vector3.Zero, Quaternion.Identity);
            ship = obj.GetComponent<Player>()!;
            PlayerTemplate.FillNewCharacter(ship, PlayerTemplate.StarterClass!);
            before?.Invoke(ship);
            Assert.True(server.ReplacePlayerForConnection(connection, obj));
        });
        Assert.True(rig.RunUntil(() => rig.OnClient<Player>(ship!) is { isLocalPlayer: true }), "the client did not get its ship");
        return ship!;
    }

    [Fact]
    public void The_full_state_carries_every_captain_variable_and_the_collections()
    {
        var ship = SpawnOwnedShip(p =>
        {
            // The total damage is larger than an int can hold, so the check also fails if it is
            // cut to 32 bits on the way.
            p.shipPoint = 7; p.sunkPlayer = 2; p.sunkNpc = 3; p.monsterKills = 4; p.totalDamage = 5_000_000_000;
            p.medals = "gold"; p.familyNumber = 3; p.playerId = 123456; p.isGameMaster = true;
            p.nextRiskyActionTime = 9.5;
            p.itemCooldowns["Potion"] = 1e9;
        });
        var seen = rig.OnClient<Player>(ship)!;
        Assert.Equal((7, 2, 3, 4, 5_000_000_000L, "gold", 3, 123456, true, 9.5),
            (seen.shipPoint, seen.sunkPlayer, seen.sunkNpc, seen.monsterKills, seen.totalDamage, seen.medals, seen.familyNumber, seen.playerId, seen.isGameMaster, seen.nextRiskyActionTime));
        Assert.True(seen.itemCooldowns.ContainsKey("Potion"));
        Assert.Equal(60, seen.inventory!.slots.Count);
        // The local player belongs to a world, so it has to be read inside the client's scope.
        using (rig.Clients[0].Enter()) Assert.Same(seen, Player.localPlayer);
        Assert.Contains(seen.Name, Player.OnlinePlayersOf(rig.Clients[0]).Keys);
    }

    [Fact]
    public void The_online_count_reaches_the_client()
    {
        var ship = SpawnOwnedShip();
        var seen = rig.OnClient<Player>(ship)!;
        // Asking for at least 1 as well keeps two counts of zero from passing as a match.
        Assert.True(rig.RunUntil(() => seen.globalOnlinePlayers == Player.OnlinePlayersOf(rig.Server).Count && seen.globalOnlinePlayers >= 1));
    }

    [Fact]
    public void Set_target_from_the_client_picks_the_target_on_the_server()
    {
        var ship = SpawnOwnedShip();
        var monster = rig.Spawn<Monster>(EntityTemplates.Monster, x: 3);
        // Without this wait the client might have no copy of the monster yet, and there would be
        // no identity to send.
        Assert.True(rig.RunUntil(() => rig.OnClient<Monster>(monster) != null));
        var seen = rig.OnClient<Player>(ship)!;

        // The client sends the identity of its own copy. The server must resolve that to its
        // monster, and the choice must then come back to the client as its own copy again.
        using (rig.Clients[0].Enter()) seen.RequestTargetSelection(rig.OnClient<Monster>(monster)!.netIdentity);
        Assert.True(rig.RunUntil(() => ship.target == monster && seen.target == rig.OnClient<Monster>(monster)));
        using (rig.Clients[0].Enter()) seen.RequestTargetSelection(null);
        Assert.True(rig.RunUntil(() => ship.target == null && seen.target == null));
    }

    [Fact]
    public void Promotion_requests_are_answered_busy_bad_feedback_ids_invalid_and_feedback_without_an_inbox_unavailable()
    {
        // Even a game master gets false for managing promotions here, as the expected answers
        // below show.
        var ship = SpawnOwnedShip(p => p.isGameMaster = true);
        var seen = rig.OnClient<Player>(ship)!;
        var promo = new List<(int, bool, string)>();
        var feedback = new List<string>();
        seen.PromoResponse += (request, canManage, key, _) => promo.Add((request, canManage, key));
        seen.FeedbackResponse += (_, key, _, _) => feedback.Add(key);
        using (rig.Clients[0].Enter())
        {
            seen.RequestPromoRedeem(7, "SUMMER");
            seen.RequestPromoAdmin(8, "list", "", 0);
            // The first id has the wrong form and is turned down as invalid. The second, 32
            // lowercase hex digits, passes that check and so reaches the answer that feedback is
            // unavailable.
            seen.RequestFeedback("not-an-id", "hello");
            seen.RequestFeedback("0123456789abcdef0123456789abcdef", "hello");
        }
        Assert.True(rig.RunUntil(() => promo.Count == 2 && feedback.Count == 2));
        // The wait above stops as soon as two answers of each kind are in; these extra frames
        // would let a surplus one arrive and break the exact lists below.
        rig.RunSeconds(0.2);
        Assert.Equal([(7, false, "promo_busy"), (8, false, "promo_busy")], promo);
        Assert.Equal(["feedback_invalid", "feedback_unavailable"], feedback);
    }

    [Fact]
    public void A_notification_reaches_the_registered_stack_of_the_owning_client()
    {
        var ship = SpawnOwnedShip();
        var stack = new RecordingStack();
        // Registered inside the client's scope, so that the notification sent by the server ends
        // up in this stack.
        using (rig.Clients[0].Enter()) NotificationStacks.Registered = stack;
        rig.OnServer(() => ship.ShowGlobalNotification("LOC:reward_chest", 4));
        Assert.True(rig.RunUntil(() => stack.shown.Count == 1));
        Assert.Equal(("LOC:reward_chest", 4f), stack.shown[0]);
    }

    /// <summary>
    /// Keeps the notifications in order of arrival instead of showing them, so a test can count and
    /// compare them.
    /// </summary>
    sealed class RecordingStack : INotificationStack
    {
        public readonly List<(string, float)> shown = new();
        public void ShowInfo(string message, float duration) => shown.Add((message, duration));
    }
}
