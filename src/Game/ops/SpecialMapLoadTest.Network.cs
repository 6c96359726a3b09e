using System.Collections;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Worlds;

namespace Zav.Game.Ops;

// The harness's side of the network: the manager's settings, the start of server or client, and the test's messages.
public sealed partial class SpecialMapLoadTest
{
    /// <summary>Frames a second the program loop runs the harness's world at: the server's send rate, 30 on a client.</summary>
    public int FrameRate => options.IsServer && manager != null ? manager.sendRate : 30;

    SpecialMapLoadServerProgress? progress;

    /// <summary>
    /// Called by the network manager when it is created: a test's manager takes the test's port,
    /// address and connection limits, its special map may hold a copy per fixture, and the test's
    /// network start begins. Outside a test nothing changes.
    /// </summary>
    public static void ConfigureManager(NetworkManagerMMO networkManager)
    {
        if (Active is not { } test) return;
        test.manager = networkManager;
        var room = test.options.expected + 10;
        networkManager.maxConnections = Math.Max(networkManager.maxConnections, room);
        // Every fixture connects from this one address at once, before any has signed in.
        if (networkManager.maxConnectionsPerAddress > 0) networkManager.maxConnectionsPerAddress = Math.Max(networkManager.maxConnectionsPerAddress, room);
        networkManager.maxPreSignInConnections = Math.Max(networkManager.maxPreSignInConnections, room);
        networkManager.port = test.options.port;
        if (!test.options.IsServer) networkManager.networkAddress = test.options.host;
        test.definition = TakeDefinition(networkManager, test.options.expected);
        test.StartRoutine(test.StartNetwork());
    }

    static SpecialMapDefinition TakeDefinition(NetworkManagerMMO networkManager, int expected)
    {
        SpecialMapDefinition? found = null;
        foreach (var template in networkManager.playerClasses)
        {
            if (template.GetComponent<PlayerSpecialMaps>()?.map is not { } map) continue;
            if (Instance.TemplateOf(map.template) is { } copies) copies.instanceLimit = Math.Max(copies.instanceLimit, expected);
            found = map;
        }
        return found ?? throw new InvalidOperationException(NoDefinitionText);
    }

    IEnumerator StartNetwork()
    {
        yield return null;
        if (options.IsServer) StartTestServer();
        else StartTestClient();
    }

    void StartTestServer()
    {
        if (Database.Database.singleton is { } store) store.onCharacterLoad.AddListener(PreparePlayer);
        if (!manager!.StartServer()) Finish(false, "server_start_failed");
    }

    void StartTestClient()
    {
        manager!.networkAddress = options.host;
        manager.port = options.port;
        if (manager.authenticator is NetworkAuthenticatorMMO authenticator)
        {
            authenticator.isRegisterMode = false;
            authenticator.firebaseSession = null;
            authenticator.loginAccount = options.Account(options.index);
            authenticator.loginPassword = options.password;
        }
        events?.Write("connecting", $"{options.Account(options.index)}@{options.host}:{options.port}");
        manager.StartClient();
    }

    /// <summary>
    /// Client: the test's messages are handled on every start of the client, since a disconnect
    /// drops a client's handlers and a sign-in lost at the server's door starts the client again.
    /// </summary>
    public static void ClientStarted(NetworkClient client)
    {
        if (ClientMode) Active!.RegisterClientHandlers(client);
    }

    void RegisterClientHandlers(NetworkClient client)
    {
        client.RegisterHandler<SpecialMapLoadStart>(OnStart);
        client.RegisterHandler<SpecialMapLoadPong>(m => rtt.Add((Now - m.sentAt) * 1000));
        client.RegisterHandler<SpecialMapLoadStop>(m => Finish(m.success, "server_finished"));
    }

    void OnStart(SpecialMapLoadStart message)
    {
        startAt = message.at;
        events?.Write("barrier", "released");
    }

    /// <summary>Server: the networking server runs; the fixtures are seeded and the measurement opens.</summary>
    public static void ServerStarted()
    {
        if (!ServerMode) return;
        Active!.BeginServerMeasurement();
    }

    void BeginServerMeasurement()
    {
        progress = new SpecialMapLoadServerProgress(options.expected);
        try { Database.Database.singleton!.SeedSpecialMapLoadAccounts(manager!, this); }
        catch (Exception e)
        {
            Log.Error(Tag + "seeding the fixtures failed: " + e.Message);
            Finish(false, "seed_failed");
            return;
        }
        var server = manager!.Server;
        server.RegisterHandler<SpecialMapLoadReady>(OnReady);
        server.RegisterHandler<SpecialMapLoadEntered>(OnEntered);
        server.RegisterHandler<SpecialMapLoadPing>(OnPing);
        lastCpu = process.TotalProcessorTime.TotalMilliseconds;
        previousTx = server.transportBytesSent;
        previousRx = server.transportBytesReceived;
        previousGc = GC.CollectionCount(0);
        csv = new SpecialMapLoadSampleFile(options.output);
        events?.Write("server_ready", $"Waiting for all {options.expected} clients");
    }

    Player? FixtureOf(NetworkConnectionToClient connection) =>
        connection.identity?.GetComponent<Player>() is { } player && IsFixture(player) ? player : null;

    void OnReady(NetworkConnectionToClient connection, SpecialMapLoadReady message)
    {
        if (finished || progress!.startAt > 0 || FixtureOf(connection) is not { } player) return;
        if (player.specialMaps is not { CanEnter: true }) return;
        if (progress.MarkReady(connection.connectionId, NetworkNow, out var barrierSet)) events?.Write("ready", player.Name);
        if (!barrierSet) return;
        foreach (var id in progress.ready)
            if (manager!.Server.connections.TryGetValue(id, out var ready)) ready.Send(new SpecialMapLoadStart { at = progress.startAt });
        events?.Write("barrier", "All clients ready; entry commands scheduled in 5 seconds");
    }

    void OnEntered(NetworkConnectionToClient connection, SpecialMapLoadEntered message)
    {
        if (FixtureOf(connection) is not { } player || player.specialMaps is not { inRun: true }) return;
        if (double.IsFinite(message.milliseconds) && progress!.Acknowledge(connection.connectionId, message.milliseconds))
            events?.Write("client_entered", player.Name);
    }

    void OnPing(NetworkConnectionToClient connection, SpecialMapLoadPing message)
    {
        if (FixtureOf(connection) != null) connection.Send(new SpecialMapLoadPong { sentAt = message.sentAt });
    }

    /// <summary>Server: a client's connection ended (its ship may still linger); a ready fixture's loss fails the run.</summary>
    public static void ServerDisconnected(NetworkConnectionToClient connection)
    {
        if (ServerMode) Active!.OnDisconnect(connection);
    }

    void OnDisconnect(NetworkConnectionToClient connection)
    {
        if (!finished && progress != null && progress.Disconnected(connection.connectionId)) events?.Write("disconnect", connection.connectionId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    double NetworkNow => NetworkTime.TimeOf(World!);
}
