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
/// the same captain back; here in the window with the HUD, the server dropping the connection while
/// the ship lingers, and the server program killed and restarted, then killed again and the recovery
/// cancelled on the loading screen. <see cref="ReconnectToServerProgramTests"/> has the program's other cases.
/// </summary>
[Collection(ClientWindowCollection.Name)]
[RunsTheProgram]
public class ReconnectAtSeaTests : IDisposable
{
    internal const string Password = "deniz-sifresi";
    internal const string RestoredLine = "[ClientReconnect] Character restored within the recovery window.";
    /// <summary>Half a second of real time, stretched by the machine's load: a frame that follows real time is as long as the machine makes it.</summary>
    internal static double RealTimeSlack => TestPatience.Seconds(0.5);
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-reconnect-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    static ClientWindow OpenWindow(World world) => TestWindows.Open(world, "zav reconnect test");

    internal static ClientScreenRig ClientOf(int port, Func<World, ClientWindow>? window = null) =>
        new(Preferences.InMemory(), new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        }, window, hud: window != null);

    /// <summary>When this client saw the loss, and its connection attempts since.</summary>
    internal static (double lostAt, List<double> attempts) AttemptsAfterLoss(ClientScreenRig client)
    {
        var lines = client.TimedLines;
        var lostAt = lines.Last(l => l.line.StartsWith("[SessionDisconnect] Client state=World", StringComparison.Ordinal)).at;
        var attempts = lines.Where(l => l.at >= lostAt && l.line.StartsWith("[Net] client connecting to", StringComparison.Ordinal)).Select(l => l.at).ToList();
        return (lostAt, attempts);
    }

    /// <param name="slack">How late the first attempt may be seen: one frame, and frames that follow real time can be long on a busy machine.</param>
    internal static void AssertAttemptTimes(ClientScreenRig client, int atLeast, double slack = 0.05)
    {
        var (lostAt, attempts) = AttemptsAfterLoss(client);
        Assert.True(attempts.Count >= atLeast, $"{attempts.Count} attempts");
        Assert.InRange(attempts[0] - lostAt, NetworkManagerMMO.FirstReconnectDelaySeconds, NetworkManagerMMO.FirstReconnectDelaySeconds + slack);
        Assert.All(attempts.Zip(attempts.Skip(1)), pair => Assert.True(pair.Second - pair.First >= NetworkManagerMMO.ReconnectSpacingSeconds, $"attempts {pair.First:F2} and {pair.Second:F2}"));
    }

    internal static void AssertBackAtSea(ClientScreenRig client, string captain)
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
        var hub = new MemoryTransportHub();
        using (server.World.Enter()) NetworkManagerMMO.singleton!.transportFactory = hub.CreateTransport;
        Assert.True(GameWorlds.StartServer(server.World, port: 0));
        var net = NetworkServer.For(server.World);
        using var client = ClientOf(net.listenPort, OpenWindow);
        client.StepWith(server.World, hub);
        Assert.True(client.StepUntil(() => OnServer(server, () => NetworkManagerMMO.singleton!.serverSystemsReady)));
        SailOutAsNewcomer(client, "Dalgaci", Password);
        var ship = OnServer(server, () => Player.onlinePlayers["Dalgaci"]);
        client.StepFor(1);

        using (server.World.Enter()) ship.connectionToClient!.Disconnect("dropped by the server");
        Assert.True(client.StepUntil(() => client.Lines.Contains(RestoredLine), frameSeconds: 0.01), string.Join("\n", client.Lines));
        Assert.Contains(server.Lines, l => l.StartsWith("[SessionResume] Dalgaci resumed live ship", StringComparison.Ordinal));
        Assert.Same(ship, OnServer(server, () => Player.onlinePlayers["Dalgaci"]));
        Assert.Empty(OnServer(server, () => NetworkManagerMMO.singleton!.lingeringSessions));
        AssertAttemptTimes(client, atLeast: 1);
        AssertBackAtSea(client, "Dalgaci");
        Assert.True(client.StepUntil(() => !client.Scene.Loading.IsVisible));
        client.Shot("reconnect-01-back-at-sea.png");
    }

    [DisplayFact]
    public void A_server_program_killed_and_restarted_gives_back_the_same_captain_and_a_cancel_ends_the_next_recovery_at_login()
    {
        var data = Path.Combine(root, "data");
        var first = new ServerProcess(data);
        var port = first.Port;
        using var client = ClientOf(port, OpenWindow);
        SailOutAsNewcomer(client, "Firtina", Password);
        client.StepInRealTimeUntil(() => false, 0.5);
        client.Shot("reconnect-02-at-sea-before-the-kill.png");

        first.Kill();
        Assert.True(client.StepInRealTimeUntil(() => client.Manager.reconnecting && client.Scene.Loading.IsVisible, 15), string.Join("\n", client.Lines));
        // Two attempts find no server; the program then starts on its own thread while the client goes on trying.
        Assert.True(client.StepInRealTimeUntil(() => AttemptsAfterLoss(client).attempts.Count >= 2, 20), string.Join("\n", client.Lines));
        client.Shot("reconnect-03-recovering.png");
        using (new ServerRestart(data, port))
        {
            Assert.True(client.StepInRealTimeUntil(() => client.Lines.Contains(RestoredLine) || !client.Manager.reconnecting, 45), string.Join("\n", client.Lines));
            AssertAttemptTimes(client, atLeast: 2, slack: RealTimeSlack);
            AssertBackAtSea(client, "Firtina");
            Assert.True(client.StepUntil(() => !client.Scene.Loading.IsVisible && client.Hud!.Shortcuts.panel!.ActiveSelf));
            client.Shot("reconnect-04-restored-after-restart.png");
        }

        Assert.True(client.StepInRealTimeUntil(() => client.Manager.reconnecting && client.Scene.Loading.IsVisible, 15), string.Join("\n", client.Lines));
        client.Click(client.Scene.Loading.cancel!);
        Assert.False(client.Manager.reconnecting);
        Assert.Equal(NetworkManagerMMO.ReconnectCancelledText, client.Scene.Popup.messageText!.Text);
        Assert.True(client.StepUntil(() => client.Scene.Login.IsVisible && !client.Manager.Client.active));
        Assert.False(client.Hud!.Shortcuts.panel!.ActiveSelf);
        client.Shot("reconnect-05-cancelled-at-login.png");
    }

    static T OnServer<T>(StoreTestWorld server, Func<T> read)
    {
        using (server.World.Enter()) return read();
    }
}
