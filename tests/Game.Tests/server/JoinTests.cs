/*
 * Drives the selection of a captain from the lobby into the world, with its refusals, its failures
 * and the granting of game master rights. Each test signs clients in through the session rig,
 * steps the simulation until an answer arrives, then compares server state, store, log and the
 * clients' copies. Server state is read and changed through the rig's On calls.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Server;

/// <summary>Entering the world end to end: a real server and store, clients signing in and selecting their captains over loopback.</summary>
public sealed class JoinTests : IDisposable
{
    // The sea's own hunters would shoot the stored health down before it is read.
    readonly SessionRig rig = new(SessionRig.WithoutSeaPopulation);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_selected_captain_sails_in_with_its_stored_state_and_the_others_see_it()
    {
        var a = rig.NewCaptain("Anna");
        var b = rig.NewCaptain("Bora", family: 2);
        rig.EnterWorld(b);
        // The row is changed while Anna waits in the lobby, so these values can reach the ship
        // only if the selection loads them from the store.
        rig.Db.Execute("UPDATE characters SET health=37, gold=1234, x=30, z=40 WHERE name='Anna'");

        var ship = rig.EnterWorld(a);

        Assert.Equal((37, 1234L), rig.On(() => (ship.health!.current, ship.gold)));
        // The position is compared with a tolerance of one unit, so a small shift when the ship is
        // placed is accepted.
        Assert.InRange(Vector3.Distance(new Vector3(30, 0, 40), ship.Transform.Position), 0, 1);
        Assert.True(rig.Row("Anna").online);
        Assert.Same(ship, rig.On(() => Player.onlinePlayers["Anna"]));
        Assert.Equal(rig.ConnectionOf(a), rig.On(() => ship.connectionToClient));
        var own = a.OwnShip!;
        Assert.Equal((ship.netId, 37), (own.netId, own.health!.current));
        Assert.True(rig.StepUntil(() => b.Copy(ship.netId) != null), "the other captain never saw the ship");
        Assert.Equal(37, b.Copy(ship.netId)!.health!.current);
        // Both captains have left the lobby, since entering the world takes a connection out of
        // it.
        Assert.Empty(rig.On(() => rig.Manager.lobby));
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void Selections_that_cannot_be_served_are_refused_with_their_text()
    {
        var a = rig.NewCaptain("Anna");
        var cases = new (Action prepare, int index, string text, bool disconnect)[]
        {
            (() => { }, 1, "invalid character index", false),
            (() => { }, -1, "invalid character index", false),
            // A ship still in the world that no lingering session holds (its cleanup is under way).
            (() => rig.On(() => Player.onlinePlayers["Anna"] = new SceneObject("Anna").AddComponent<Player>()), 0,
                "Karakter hala oyunda kapaniyor. Lutfen birkac saniye sonra tekrar deneyin.", false),
        };
        foreach (var (prepare, index, text, disconnect) in cases)
        {
            prepare();
            // Errors pile up on the same client from case to case, so the wait compares against
            // the count taken just before the selection.
            var errors = a.Errors.Count;
            a.Select(index);
            Assert.True(rig.StepUntil(() => a.Errors.Count > errors), $"no answer to the selection of {index}");
            Assert.Equal(new ErrorMsg { text = text, causesDisconnect = disconnect }, a.Errors[^1]);
            Assert.True(a.Connected);
            // A refusal keeps the connection and its lobby entry, which is what lets the next case
            // select again.
            Assert.Equal("Anna", rig.On(() => rig.Manager.lobby.Values.Single()));
        }
        Assert.Contains(rig.Lines, l => l.StartsWith("[SessionResume] Anna is still in the world; refusing duplicate load for conn=", StringComparison.Ordinal));
        Assert.Contains("[Lobby] invalid character index: Anna 1", rig.Lines);
    }

    [Fact]
    public void A_second_selection_from_the_world_is_not_in_the_lobby_and_the_client_is_asked_to_leave()
    {
        var a = rig.NewCaptain("Anna");
        var ship = rig.EnterWorld(a);

        a.Select(0);
        Assert.True(rig.StepUntil(() => a.Errors.Count == 1));
        Assert.Equal(new ErrorMsg { text = "CharacterSelect: not in lobby", causesDisconnect = true }, a.Errors[0]);
        Assert.True(rig.StepUntil(() => !a.Connected), "the server did not close the connection");
        Assert.Contains(rig.Lines, l => l.StartsWith("[Lobby] CharacterSelect: not in lobby: connection ", StringComparison.Ordinal));
        // The ship outlasts the closed connection, with the same network id as before the second
        // selection.
        Assert.Equal(ship.netId, rig.Ship("Anna")!.netId);
    }

    public static TheoryData<string> HalfJoins => new() { "not ready", "hook throws" };

    [Theory]
    [MemberData(nameof(HalfJoins))]
    public void A_ship_that_fails_to_join_is_removed_the_captain_stays_offline_and_a_new_selection_works(string failure)
    {
        var a = rig.NewCaptain("Anna");
        var b = rig.NewCaptain("Bora", family: 2);
        rig.EnterWorld(b);
        // The handler is held in a variable so that the same delegate can be unsubscribed later.
        Action<string, SceneObject, NetworkConnectionToClient, CharacterSelectMsg> throwing = (_, _, _, _) => throw new InvalidOperationException("hook failed");
        if (failure == "hook throws")
        {
            rig.On(() => rig.Manager.onServerCharacterSelect += throwing);
            a.Select(0);
        }
        else a.Send(new CharacterSelectMsg { index = 0 }); // without telling the server it is ready

        Assert.True(rig.StepUntil(() => a.Errors.Count == 1), "no answer to the failed join");
        Assert.Equal(new ErrorMsg { text = "Character loading failed. Please contact support.", causesDisconnect = false }, a.Errors[0]);
        rig.StepFor(0.2);
        Assert.Null(rig.Ship("Anna"));
        // Inactive objects are searched too, so a half-made ship that was merely switched off or
        // left unregistered would still be found.
        Assert.DoesNotContain(rig.On(() => rig.Server.World.Scene.FindObjectsOfType<Player>(includeInactive: true)), p => p.Name == "Anna");
        // Bora's client knows one player object, her own ship; the failed one is not left behind
        // there.
        Assert.Single(b.Client.spawned.Values, i => i.GetComponent<Player>() != null);
        Assert.False(rig.Row("Anna").online);
        // The lobby entry is still held for the same connection, so the client can select again
        // without a new login.
        Assert.Equal("Anna", rig.On(() => rig.Manager.lobby[rig.ConnectionOf(a)]));
        Assert.Contains(rig.Server.Errors, e => e.StartsWith("[SessionJoin] Anna could not enter the world for conn=", StringComparison.Ordinal));
        Assert.True(a.Connected);

        // In the "not ready" case the hook was never added, and removing an absent delegate does
        // nothing.
        rig.On(() => rig.Manager.onServerCharacterSelect -= throwing);
        var ship = rig.EnterWorld(a);
        Assert.True(rig.Row("Anna").online);
        Assert.True(rig.StepUntil(() => b.Copy(ship.netId) != null));
    }

    /// <summary>
    /// Columns are the case name, whether the session is enabled, and the expected right. An
    /// enabled session for "Bora" gives Anna nothing.
    /// </summary>
    public static TheoryData<string, bool, bool> RightsSessions => new()
    {
        { "no session", false, false },
        { "granted, same account", true, true },
        { "granted, another account", true, false },
        { "not granted", false, false },
    };

    [Theory]
    [MemberData(nameof(RightsSessions))]
    public void A_joining_captain_is_a_game_master_only_through_a_granted_rights_session_of_its_own_account(string session, bool enabled, bool gameMaster)
    {
        var a = rig.NewCaptain("Anna");
        // The stored flag is set in every case, so the cases without rights show that it is not
        // enough by itself.
        rig.Db.Execute("UPDATE characters SET gamemaster=1 WHERE name='Anna'");
        if (session != "no session")
        {
            var connection = rig.ConnectionOf(a);
            rig.On(() => FirebaseGameAdmin.sessions[connection] = new FirebaseGameAdmin.Session
            {
                uid = "uid-1", account = session.EndsWith("another account", StringComparison.Ordinal) ? "Bora" : "Anna", enabled = enabled,
            });
        }

        var ship = rig.EnterWorld(a);

        Assert.Equal(gameMaster, rig.On(() => ship.isGameMaster));
        // The flag also has to reach the client's own copy, which may take some steps after the
        // server has set it.
        Assert.True(rig.StepUntil(() => a.OwnShip!.isGameMaster == gameMaster));
        rig.Kill(a);
        // Rights sessions are keyed by connection and go when it drops, so a later login cannot
        // inherit them.
        Assert.Empty(rig.On(() => FirebaseGameAdmin.sessions));
    }
}
