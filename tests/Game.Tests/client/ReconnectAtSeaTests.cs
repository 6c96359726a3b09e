/*
 * Signs a newcomer in, sails out, breaks the connection in one of four ways and checks how the
 * client's recovery ends. One test runs the server as a world in this process, stepped together
 * with the client; the others start a separate server program. Where that program has to answer
 * after the break, the client is stepped in real time, and otherwise by frames of a chosen length.
 * The checks read the client's timed log lines as well as its state, so they depend on the exact
 * wording of those lines.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Database;
using Zav.Game.Tests.Rendering;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Client;

/// <summary>
/// A captain at sea loses the connection to a real server and the client's recovery window brings
/// the same captain back: the server drops the connection while the ship lingers, the line fails
/// towards the client while the server still holds the session, the server program is killed and
/// restarted, or it stays away and the window ends at login.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public class ReconnectAtSeaTests : IDisposable
{
    const string Password = "deniz-sifresi";
    const string RestoredLine = "[ClientReconnect] Character restored within the recovery window.";
    /// <summary>
    /// Replaces the default 0.05 s where the client follows real time and a single frame can take
    /// long.
    /// </summary>
    const double RealTimeSlack = 0.3;
    /// <summary>
    /// The random part gives each test its own data folder. Servers held by a using in a test are
    /// disposed before Dispose deletes it.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-reconnect-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    static ClientWindow OpenWindow(World world)
    {
        var options = new WindowOptions { Title = "zav reconnect test", Width = 1280, Height = 720, Resizable = false, TargetFps = -1 };
        try { return new ClientWindow(world, options); }
        catch (InvalidOperationException)
        {
            // A window that fails to open gets one more try after half a second; a second failure
            // reaches the test.
            Thread.Sleep(500);
            return new ClientWindow(world, options);
        }
    }

    /// <summary>
    /// The port is a parameter so that a test can point the client at a cable in front of the
    /// server instead of at the server itself.
    /// </summary>
    static ClientScreenRig Client(int port, Func<World, ClientWindow>? window = null) =>
        new(Preferences.InMemory(), new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        }, window);

    /// <summary>When this client saw the loss, and its connection attempts since.</summary>
    static (double lostAt, List<double> attempts) AttemptsAfterLoss(ClientScreenRig client)
    {
        // Last throws when no loss has been logged, so call this only once the client has noticed
        // one. The time filter leaves out the connection made at sign-in.
        var lines = client.TimedLines;
        var lostAt = lines.Last(l => l.line.StartsWith("[SessionDisconnect] Client state=World", StringComparison.Ordinal)).at;
        var attempts = lines.Where(l => l.at >= lostAt && l.line.StartsWith("[Net] client connecting to", StringComparison.Ordinal)).Select(l => l.at).ToList();
        return (lostAt, attempts);
    }

    /// <param name="slack">How late the first attempt may be seen: one frame, and frames that follow real time can be long on a busy machine.</param>
    static void AssertAttemptTimes(ClientScreenRig client, int atLeast, double slack = 0.05)
    {
        // Needs atLeast of 1 or more, since the first attempt is read by index. Attempts a, b, c
        // give the pairs (a, b) and (b, c); a single attempt gives none. The spacing has only a
        // lower bound, because an attempt may take longer to fail.
        var (lostAt, attempts) = AttemptsAfterLoss(client);
        Assert.True(attempts.Count >= atLeast, $"{attempts.Count} attempts");
        Assert.InRange(attempts[0] - lostAt, NetworkManagerMMO.FirstReconnectDelaySeconds, NetworkManagerMMO.FirstReconnectDelaySeconds + slack);
        Assert.All(attempts.Zip(attempts.Skip(1)), pair => Assert.True(pair.Second - pair.First >= NetworkManagerMMO.ReconnectSpacingSeconds, $"attempts {pair.First:F2} and {pair.Second:F2}"));
    }

    /// <summary>
    /// The hidden popup matters as much as the ship: a recovery must not leave an error message on
    /// the screen.
    /// </summary>
    static void AssertBackAtSea(ClientScreenRig client, string captain)
    {
        Assert.Contains(RestoredLine, client.Lines);
        Assert.Equal(NetworkState.World, client.Manager.state);
        Assert.False(client.Manager.reconnecting);
        Assert.NotNull(LocalShip(client));
        Assert.Equal(captain, client.Manager.enteredCharacter);
        Assert.False(client.Scene.Popup.IsVisible, client.Scene.Popup.messageText!.Text);
    }

    [DisplayFact]
    public void A_connection_the_server_drops_comes_back_to_the_ship_that_lingered()
    {
        using var server = new StoreTestWorld(Path.Combine(root, "data"));
        server.World.EnvironmentOverrides[GameSyncConfig.LocalRegistrationVariable] = "1";
        server.LoadWorldScene();
        // Port 0 lets the system choose a free port, which is read back from listenPort for the
        // client.
        Assert.True(GameWorlds.StartServer(server.World, port: 0));
        var net = NetworkServer.For(server.World);
        using var client = Client(net.listenPort, OpenWindow);
        // Must come before the first StepUntil: the server world gets ready, and later answers,
        // only while it is stepped along with the client.
        client.StepWith(server.World);
        Assert.True(client.StepUntil(() => OnServer(server, () => NetworkManagerMMO.singleton!.serverSystemsReady)));
        SailOutAsNewcomer(client, "Dalgaci", Password);
        var ship = OnServer(server, () => Player.onlinePlayers["Dalgaci"]);
        client.StepFor(1);

        using (server.World.Enter()) ship.connectionToClient!.Disconnect("dropped by the server");
        // Frames of 0.01 s keep the first attempt well within the 0.05 s slack checked below.
        Assert.True(client.StepUntil(() => client.Lines.Contains(RestoredLine), frameSeconds: 0.01), string.Join("\n", client.Lines));
        Assert.Contains(server.Lines, l => l.StartsWith("[SessionResume] Dalgaci resumed live ship", StringComparison.Ordinal));
        // The same object, not just the same name: the captain took over the ship still in the
        // world, and the empty list shows that its lingering entry was used up.
        Assert.Same(ship, OnServer(server, () => Player.onlinePlayers["Dalgaci"]));
        Assert.Empty(OnServer(server, () => NetworkManagerMMO.singleton!.lingeringSessions));
        AssertAttemptTimes(client, atLeast: 1);
        AssertBackAtSea(client, "Dalgaci");
        Assert.True(client.StepUntil(() => !client.Scene.Loading.IsVisible));
        client.Shot("reconnect-01-back-at-sea.png");
    }

    /// <summary>
    /// Singletons belong to the world that is entered, and client and server share this process, so
    /// server state has to be read inside the server's world.
    /// </summary>
    static T OnServer<T>(StoreTestWorld server, Func<T> read)
    {
        using (server.World.Enter()) return read();
    }

    [Fact]
    public void A_line_failing_towards_the_client_is_refused_as_already_logged_in_until_the_server_lets_the_old_session_go()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var cable = new UdpCable(server.Port);
        using var client = Client(cable.Port);
        SailOutAsNewcomer(client, "Kopuk", Password);
        // The condition is never true, so this simply runs the client for half a second of real
        // time.
        client.StepInRealTimeUntil(() => false, 0.5);

        cable.CutTowardsClients();
        // && binds tighter than ||: the wait ends on the restored line, or once the client has
        // stopped trying and is offline. A failed recovery is thus reported without waiting out
        // the 40 s.
        Assert.True(client.StepInRealTimeUntil(() => client.Lines.Contains(RestoredLine) || !client.Manager.reconnecting && client.Manager.state == NetworkState.Offline, 40),
            string.Join("\n", client.Lines));
        Assert.Contains(client.Lines, l => l == "[ClientConnection] OnClientError: " + NetworkAuthenticatorMMO.AlreadyLoggedInText);
        // At least two attempts: one that is refused as already logged in and one that brings the
        // captain back.
        AssertAttemptTimes(client, atLeast: 2, slack: RealTimeSlack);
        AssertBackAtSea(client, "Kopuk");
        // The server program writes its output on its own time, so the line may arrive after the
        // client is already back.
        Assert.True(server.WaitForOutput("[SessionResume] Kopuk resumed live ship", TimeSpan.FromSeconds(5)), server.Output);
    }

    [Fact]
    public void A_server_program_killed_and_restarted_gives_back_the_same_captain()
    {
        var data = Path.Combine(root, "data");
        var first = new ServerProcess(data);
        // The restarted program needs the same port, because the client keeps trying the old one,
        // and the same data folder, which holds the captain.
        var port = first.Port;
        using var client = Client(port);
        SailOutAsNewcomer(client, "Firtina", Password);
        client.StepInRealTimeUntil(() => false, 0.5);

        first.Kill();
        Assert.True(client.StepInRealTimeUntil(() => client.Manager.reconnecting, 15), string.Join("\n", client.Lines));
        // Two attempts find no server; the program then starts on its own thread while the client goes on trying.
        Assert.True(client.StepInRealTimeUntil(() => AttemptsAfterLoss(client).attempts.Count >= 2, 20), string.Join("\n", client.Lines));
        ServerProcess? second = null;
        // Started on another thread because the client advances only while this thread steps it.
        var restart = new Thread(() => second = new ServerProcess(data, port));
        restart.Start();
        try
        {
            Assert.True(client.StepInRealTimeUntil(() => client.Lines.Contains(RestoredLine) || !client.Manager.reconnecting, 45), string.Join("\n", client.Lines));
            AssertAttemptTimes(client, atLeast: 2, slack: RealTimeSlack);
            AssertBackAtSea(client, "Firtina");
        }
        finally
        {
            // Join first: only then is second set for certain, and without it the program could
            // start after the test has ended and be left running. The finally covers a failed
            // assertion too.
            restart.Join();
            second?.Dispose();
        }
    }

    [Fact]
    public void A_server_program_that_stays_away_for_45_seconds_ends_the_window_at_login()
    {
        var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = Client(server.Port);
        SailOutAsNewcomer(client, "Sessiz", Password);
        client.StepFor(0.5);

        server.Kill();
        // The order of the two conditions counts: before the loss, AttemptsAfterLoss would throw.
        // The fine frames last until the first attempt is logged, so its time can be checked at
        // the end against the small default slack.
        Assert.True(client.StepUntil(() => client.Manager.reconnecting && AttemptsAfterLoss(client).attempts.Count > 0, frameSeconds: 0.01), string.Join("\n", client.Lines));
        var (lostAt, _) = AttemptsAfterLoss(client);
        // Coarser frames are enough for the rest: at 0.1 s each, a window of 45 s takes about 450
        // frames, and the 0.2 s allowed below equals two of them.
        Assert.True(client.StepUntil(() => !client.Manager.reconnecting, 30, 0.1));
        Assert.InRange(client.Clock.RealSeconds - lostAt, NetworkManagerMMO.ReconnectWindowSeconds, NetworkManagerMMO.ReconnectWindowSeconds + 0.2);
        Assert.Equal(NetworkManagerMMO.ReconnectWindowPassedText, client.Scene.Popup.messageText!.Text);
        Assert.Equal(NetworkState.Offline, client.Manager.state);
        // One more frame lets the login screen appear after the window has ended.
        client.Frame();
        Assert.True(client.Scene.Login.IsVisible);
        AssertAttemptTimes(client, atLeast: 1);
    }
}
