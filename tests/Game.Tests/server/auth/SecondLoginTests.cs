/*
 * Signs in to the account Ali while the server still holds some trace of an earlier presence, and
 * checks whether that trace is released or the login refused. The constructor puts the account
 * into the store, and SignIn makes the first session where a test needs one. Each test then leaves
 * a different trace: a silent connection, a lingering session, a lobby entry without a connection,
 * or a ship without an owner. The outcome is read from the second client's lists and errors and
 * from the manager's lobby, the authenticator's pendingTakeovers and the server's warnings, all of
 * which belong to the one rig.
 */
using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Database;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Auth;

/// <summary>A login of an account that still seems to be online.</summary>
public sealed class SecondLoginTests : IDisposable
{
    readonly AuthRig rig = new();

    public SecondLoginTests()
    {
        // The account is stored without a registration over the network. The hash takes the
        // default salt followed by the account name, and must match what the client sends for
        // "pw", or the logins in these tests would fail.
        using (rig.Server.World.Enter())
            Assert.True(rig.Store.TryRegister("Ali", Utils.PBKDF2Hash("pw", NetworkAuthenticatorMMO.DefaultPasswordSalt + "Ali"), null));
    }

    public void Dispose() => rig.Dispose();

    AuthClient SignIn()
    {
        var client = rig.Connect("Ali", "pw");
        Assert.True(rig.StepUntil(() => client.Lists.Count == 1), "the first login failed");
        return client;
    }

    /// <summary>
    /// A routine that does not end by itself, so the lingering session it stands for cannot run out
    /// during the test.
    /// </summary>
    static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_session_that_went_silent_is_closed_and_the_new_login_gets_in()
    {
        var first = SignIn();
        first.Paused = true;
        // Runs 270 server frames of 1/30 s, which is nine seconds without a word from the paused
        // client. The second login comes after that silence; an account whose session still
        // answers is refused instead.
        rig.Server.World.RunFrames(30 * 9, 1.0 / 30);

        var second = rig.Connect("Ali", "pw");
        Assert.True(rig.StepUntil(() => second.Lists.Count == 1), "the new login was refused");
        Assert.Empty(second.Errors);
        // The part with the connection varies, so the fixed start and end of the warning are
        // compared.
        Assert.Contains(rig.Server.Warnings, w => w.StartsWith("[SessionRecovery] account=Ali conn=", StringComparison.Ordinal) && w.EndsWith("; closing half-open session for new login.", StringComparison.Ordinal));
        Assert.Single(rig.Connections);
        // The closed session's lobby entry goes with its cleanup, on the frame after its disconnect.
        Assert.True(rig.StepUntil(() => rig.Manager.lobby.Count == 1));
        Assert.Equal("Ali", rig.Manager.lobby.Values.Single());
        Assert.Empty(rig.Authenticator.pendingTakeovers);
    }

    [Fact]
    public void An_account_present_only_as_a_lingering_session_signs_in_at_once()
    {
        SignIn();
        using (rig.Server.World.Enter())
        {
            var lingering = rig.Connections.Single();
            // The first client is still connected here; its session becomes a lingering one by
            // being entered with a running routine.
            rig.Manager.lingeringSessions[lingering] = rig.Manager.StartRoutine(Forever());
            Assert.True(rig.Manager.IsOnlyLingering("Ali"));
            Assert.Same(lingering, rig.Manager.FindLingeringConnection("Ali"));
        }

        var second = rig.Connect("Ali", "pw");
        Assert.True(rig.StepUntil(() => second.Lists.Count == 1), "the login behind a lingering session was refused");
        // Both entries stay: the lingering session keeps its own and the new login adds a second,
        // so letting the player in did not depend on removing the old one.
        Assert.Equal(2, rig.Manager.lobby.Count(p => p.Value == "Ali"));
    }

    [Fact]
    public void A_lobby_entry_whose_connection_is_gone_is_released()
    {
        var first = SignIn();
        using (rig.Server.World.Enter())
        {
            // The connection is taken before the client stops, because it is the key of the entry
            // put back below and rig.Connections is empty by then.
            var connection = rig.Connections.Single();
            first.Stop();
            Assert.True(rig.StepUntil(() => rig.Connections.Count == 0));
            // A disconnect whose clean-up did not run leaves the entry behind.
            rig.Manager.lobby[connection] = "Ali";
        }
        var second = rig.Connect("Ali", "pw");
        Assert.True(rig.StepUntil(() => second.Lists.Count == 1), "the orphaned entry blocked the login");
        // One entry is left, that of the new login; the orphaned one would make it two.
        Assert.Single(rig.Manager.lobby);
    }

    [Fact]
    public void A_ship_of_the_account_without_an_owner_connection_is_saved_offline_and_removed_and_the_login_gets_in()
    {
        using (rig.Server.World.Enter())
        {
            TestSea.Install(rig.Manager);
            // The entry in onlinePlayers alone makes the account look online, with no session or
            // lobby entry behind it.
            Player.onlinePlayers["Ali"] = OwnerlessShip();
        }
        var client = rig.Connect("Ali", "pw");
        Assert.True(rig.StepUntil(() => client.Lists.Count == 1), "the ownerless ship kept the account signed in");
        Assert.Empty(client.Errors);
        Assert.Contains(rig.Server.Warnings, w => w == "[SessionRecovery] Ali: ship had no owner connection; saving and removing.");
        using (rig.Server.World.Enter())
        {
            // The constructor stored an account but no character. The row found here, marked
            // offline, and the name in the list sent to the client show that the ship was saved
            // before the list was read.
            Assert.False(Player.onlinePlayers.ContainsKey("Ali"));
            Assert.False(rig.Store.connection!.Find<characters>("Ali").online);
        }
        Assert.Equal("Ali", Assert.Single(client.Lists[0].characters!).name);
    }

    static Player OwnerlessShip()
    {
        var ship = new SceneObject("Ali").AddComponent<Player>();
        ship.account = "Ali";
        return ship;
    }

    /// <summary>An account presence that comes back every frame, as no release can free it.</summary>
    sealed class StubbornShip : Behaviour
    {
        protected override void Update()
        {
            // A ship still present is left alone, so the release has one to remove, and the next
            // Update after its removal puts a new one in its place.
            if (!Player.onlinePlayers.ContainsKey("Ali")) Player.onlinePlayers["Ali"] = OwnerlessShip();
        }
    }

    [Fact]
    public void A_release_that_does_not_free_the_account_within_three_seconds_refuses_the_login()
    {
        var first = SignIn();
        first.Paused = true;
        using (rig.Server.World.Enter())
        {
            // A ship the release cannot free keeps the account present after the silent session closes.
            new SceneObject("stubborn").AddComponent<StubbornShip>();
        }
        rig.Server.World.RunFrames(30 * 9, 1.0 / 30);

        var second = rig.Connect("Ali", "pw");
        // The second login must be waiting in pendingTakeovers before the third connects. The
        // third then meets a release under way and is refused at once, while the second has no
        // answer yet.
        Assert.True(rig.StepUntil(() => rig.Authenticator.pendingTakeovers.Count == 1));
        var third = rig.Connect("Ali", "pw");
        Assert.True(rig.StepUntil(() => third.Errors.Count == 1));
        Assert.Equal("already logged in", third.Errors[0].text);
        Assert.Empty(second.Errors);

        // The second login's wait ends in a refusal, because the stubborn ship keeps the account
        // present until the time is up.
        Assert.True(rig.StepUntil(() => second.Errors.Count == 1), "the wait never ended");
        Assert.Equal(new ErrorMsg { text = "already logged in", causesDisconnect = true }, second.Errors[0]);
        Assert.Contains(rig.Server.Warnings, w => w == "[SessionRecovery] account=Ali: previous session did not close in time; login refused.");
        Assert.Empty(rig.Authenticator.pendingTakeovers);
        // The silent session's entry went when it was closed and the refused logins got none, so
        // nothing is left to block a later attempt.
        Assert.Empty(rig.Manager.lobby);
    }
}
