/*
 * Sends create and delete requests from lobby clients to a real server and compares the client's
 * messages, the stored rows and the server's log. Connect returns once the first character list is
 * there, and Ask then sends one request and waits for its answer. Refusals that leave the client
 * connected let a test carry on with the same client, while the last two tests cover errors that
 * ask it to leave. Each test gets its own rig, since xUnit builds a new instance of the class per
 * test.
 */
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;

namespace Zav.Game.Tests.Server;

/// <summary>The lobby end to end: a real server and store, clients over loopback creating and deleting their captains.</summary>
public sealed class CharacterLobbyTests : IDisposable
{
    readonly LobbyRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The name sent differs from the account on purpose: the captain must be stored under the
    /// account's name, and the first test checks that no row has this one.
    /// </summary>
    static CharacterCreateMsg Create(int family, int classIndex = 0, bool gameMaster = false) =>
        new() { name = "Somebody Else", classIndex = classIndex, familyNumber = family, gameMaster = gameMaster };

    /// <summary>Sends the request and waits for the answer: an error, or a new list.</summary>
    void Ask<T>(LobbyClient client, T message)
    {
        // The counts are taken before sending, so messages from earlier requests cannot end the
        // wait. Either list growing by one counts as an answer.
        var (errors, lists) = (client.Errors.Count, client.Lists.Count);
        client.Send(message);
        Assert.True(rig.StepUntil(() => client.Errors.Count > errors || client.Lists.Count > lists), "no answer");
    }

    [Fact]
    public void A_new_accounts_captain_is_named_after_it_starts_at_its_familys_position_and_is_listed_with_its_equipment()
    {
        var client = rig.Connect("Marlin");
        // The empty list from signing in is Lists[0], so the list that follows the creation is
        // Lists[1] further down.
        Assert.Empty(client.Lists[0].characters!);

        Ask(client, Create(family: 1));

        Assert.Empty(client.Errors);
        var row = rig.Db.Find<characters>("Marlin");
        Assert.Equal(("Marlin", "Marlin", "Player", 1), (row.name, row.account, row.classname, row.familyNumber));
        Assert.InRange(row.playerId, 100000, 999999);
        Assert.Equal((false, false, false), (row.online, row.gamemaster, row.deleted));
        Assert.Equal((TestSea.Family1.X, TestSea.Family1.Z), (row.x, row.z));
        Assert.True(row.health > 0);
        Assert.Null(rig.Db.Find<characters>("Somebody Else"));
        Assert.Equal(
            [(0, "Starter Bundle", 1), (1, "harpoon_002", 300), (2, "Health Potion", 5), (3, "Powder", 5), (4, "Shield", 5)],
            rig.Db.Query<character_inventory>("SELECT * FROM character_inventory WHERE character='Marlin' ORDER BY slot").Select(r => (r.slot, r.name, r.amount)));
        // Only filled slots have a row: slot 1 is skipped here, while the preview below carries
        // all eight slots and marks the empty ones with amount 0.
        Assert.Equal([(0, "Cannon Deck"), (2, "Ship1")],
            rig.Db.Query<character_equipment>("SELECT * FROM character_equipment WHERE character='Marlin' ORDER BY slot").Select(r => (r.slot, r.name)));
        var cannons = rig.Db.Find<character_cannons>("Marlin");
        Assert.Equal((30, 30, 0, 0, 0, 0), (cannons.owned40, cannons.equipped40, cannons.owned50, cannons.equipped50, cannons.owned55, cannons.equipped55));

        var preview = Assert.Single(client.Lists[1].characters!);
        Assert.Equal(("Marlin", "Player", false), (preview.name, preview.className, preview.isGameMaster));
        Assert.Equal(8, preview.equipment!.Length);
        // The preview names an item by the stable hash of its name, not by the text the store
        // keeps.
        Assert.Equal(StableHash.Of("Cannon Deck"), preview.equipment[0].item.hash);
        Assert.Equal(StableHash.Of("Ship1"), preview.equipment[2].item.hash);
        Assert.Equal(2, preview.equipment.Count(s => s.amount > 0));

        // The created captain and its preview were destroyed; nothing of them stays in the world.
        rig.RunSeconds(0.1);
        // Inactive objects are searched too, so a preview that was merely switched off would still
        // be found.
        rig.On(() => Assert.Empty(rig.Server.World.Scene.FindObjectsOfType<Player>(includeInactive: true)));
        Assert.True(client.Connected);
    }

    [Fact]
    public void Refused_creations_are_answered_without_a_disconnect_and_store_nothing()
    {
        // Anchor already owns a captain under another name. Its request for "Anchor" therefore
        // passes the name check and reaches the limit check.
        rig.Db.Insert(new characters { name = "Anchorite", account = "Anchor", classname = "Player", x = 50, z = 50 });
        var marlin = rig.Connect("Marlin");
        var anchor = rig.Connect("Anchor");
        // Each request breaks one rule only, so the text shows which check refused it. Class
        // indexes 5 and -1 lie on either side of the valid range.
        var cases = new (LobbyClient client, CharacterCreateMsg request, string text)[]
        {
            (marlin, Create(family: 9), "invalid faction"),
            (marlin, Create(family: 1, classIndex: 5), "character invalid class"),
            (marlin, Create(family: 1, classIndex: -1), "character invalid class"),
            (marlin, Create(family: 1, gameMaster: true), "insufficient permissions"),
            (anchor, Create(family: 2), "character limit reached"),
        };
        foreach (var (client, request, text) in cases)
        {
            Ask(client, request);
            Assert.Equal(new ErrorMsg { text = text, causesDisconnect = false }, client.Errors[^1]);
        }
        Assert.Equal(["Anchorite"], rig.Db.QueryScalars<string>("SELECT name FROM characters"));

        // After four refusals in a row a valid request from the same client still succeeds, so a
        // refusal leaves nothing behind that blocks the account.
        Ask(marlin, Create(family: 1));
        Assert.Single(marlin.Lists[^1].characters!);
        // The name is tested before the limit: a second captain of the same account hears about its name.
        Ask(marlin, Create(family: 2));
        Assert.Equal(new ErrorMsg { text = "name already exists", causesDisconnect = false }, marlin.Errors[^1]);

        Assert.Equal(["Anchorite", "Marlin"], rig.Db.QueryScalars<string>("SELECT name FROM characters ORDER BY name"));
        Assert.True(marlin.Connected && anchor.Connected);
    }

    [Fact]
    public void Without_any_start_position_a_creation_is_refused_and_nothing_is_saved()
    {
        // ToList takes a snapshot first, so unregistering a position cannot disturb the loop over
        // them.
        rig.On(() => { foreach (var start in rig.Manager.StartPositions.ToList()) rig.Manager.UnRegisterStartPosition(start); });
        var client = rig.Connect("Marlin");

        Ask(client, Create(family: 1));

        Assert.Equal(new ErrorMsg { text = NetworkManagerMMO.NoStartPositionText, causesDisconnect = false }, client.Errors.Single());
        Assert.Contains("[Lobby] Marlin cannot be created: the world has no start position.", rig.Server.Errors);
        Assert.Equal(0, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM characters"));
        // The refusal must also come before a player id is issued, or each failed attempt would
        // use one up.
        Assert.Equal(0, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM player_id_issued"));
    }

    [Fact]
    public void A_deleted_captain_leaves_the_list_and_its_name_stays_taken()
    {
        var client = rig.Connect("Marlin");
        Ask(client, Create(family: 3));

        // The account has one captain, so 0 is the only valid index and 3 is out of range.
        Ask(client, new CharacterDeleteMsg { index = 3 });
        Assert.Equal(new ErrorMsg { text = "invalid character index", causesDisconnect = false }, client.Errors[^1]);
        Assert.Contains("[Lobby] invalid character index: Marlin 3", rig.Server.Warnings);

        Ask(client, new CharacterDeleteMsg { index = 0 });
        Assert.Empty(client.Lists[^1].characters!);
        // Deleting sets a flag and keeps the row. The row that remains is what makes the next
        // creation under this name fail.
        Assert.True(rig.Db.Find<characters>("Marlin").deleted);
        Assert.Contains("[Lobby] delete character: Marlin", rig.Server.Lines);

        Ask(client, Create(family: 3));
        Assert.Equal(new ErrorMsg { text = "name already exists", causesDisconnect = false }, client.Errors[^1]);
        Assert.True(client.Connected);
    }

    [Fact]
    public void A_captain_whose_ship_is_still_in_the_world_is_not_deleted()
    {
        var client = rig.Connect("Marlin");
        Ask(client, Create(family: 1));
        // Loads the saved captain and spawns it directly on the server, without a join. The client
        // thus stays in the lobby while its ship is in the world.
        var ship = rig.On(() =>
        {
            var player = rig.Store.CharacterLoad("Marlin", rig.Manager.playerClasses, isPreview: false)!;
            NetworkServer.For(rig.Server.World).Spawn(player.SceneObject);
            return player;
        });

        Ask(client, new CharacterDeleteMsg { index = 0 });

        Assert.Equal(new ErrorMsg { text = "Karakter hala oyunda kapaniyor. Lutfen birkac saniye sonra tekrar deneyin.", causesDisconnect = false }, client.Errors.Single());
        Assert.False(rig.Db.Find<characters>("Marlin").deleted);

        // With the ship gone the very same request goes through, which shows that its presence
        // alone caused the refusal.
        rig.On(() => NetworkServer.For(rig.Server.World).Destroy(ship.SceneObject));
        Ask(client, new CharacterDeleteMsg { index = 0 });
        Assert.True(rig.Db.Find<characters>("Marlin").deleted);
        Assert.True(client.Connected);
    }

    [Fact]
    public void Requests_from_a_connection_outside_the_lobby_ask_it_to_leave()
    {
        // Each request runs on an account of its own, because the server closes the connection
        // after it.
        var requests = new Action<LobbyClient>[] { c => c.Send(Create(family: 1)), c => c.Send(new CharacterDeleteMsg { index = 0 }) };
        for (var i = 0; i < requests.Length; i++)
        {
            var account = "Outsider" + i;
            var client = rig.Connect(account);
            var connection = rig.ConnectionOf(account);
            // Only the server's lobby entry is removed. The client knows nothing of it and sends
            // its request as usual.
            rig.On(() => rig.Manager.lobby.Remove(connection));

            requests[i](client);

            Assert.True(rig.StepUntil(() => !client.Connected), "the connection stayed");
            Assert.True(client.Errors.Single().causesDisconnect);
            Assert.EndsWith(": not in lobby", client.Errors.Single().text);
        }
        Assert.Equal(0, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM characters"));
    }

    [Fact]
    public void An_account_whose_captain_cannot_be_loaded_is_told_and_asked_to_leave()
    {
        // Two things are combined to make the load fail: a stored position of 500, 500 and a world
        // without start positions.
        rig.Db.Insert(new characters { name = "Castaway", account = "Castaway", classname = "Player", x = 500, z = 500 });
        rig.On(() => { foreach (var start in rig.Manager.StartPositions.ToList()) rig.Manager.UnRegisterStartPosition(start); });
        // Join is used in place of Connect because no character list ever arrives here, only the
        // error.
        var client = rig.Join("Castaway");

        Assert.True(rig.StepUntil(() => client.Errors.Count == 1), "no answer");

        Assert.Equal(new ErrorMsg { text = "Character loading failed. Please contact support.", causesDisconnect = true }, client.Errors[0]);
        Assert.Empty(client.Lists);
        Assert.Contains("[Lobby] The character list of Castaway could not be read: Castaway did not load.", rig.Server.Errors);
    }
}

