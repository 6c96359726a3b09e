using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Database;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// A captain at sea with the HUD: the game's server with its store on a memory hub and the client
/// window's screens, the newcomer registered and sailed out through them. The server records the
/// commands it receives by name, so a test can count what the client sent.
/// </summary>
sealed class HudSession : IDisposable
{
    public const string Account = "Kaptan";
    readonly List<uint> commands = new();
    readonly List<(uint id, byte[] payload)> calls = new();
    readonly MemoryTransportHub hub = new();

    /// <param name="language">The client's stored language, TR when none.</param>
    /// <param name="atScreen">Sees each sign-in screen the newcomer passes, by name.</param>
    /// <param name="environment">Further variables of the client world, such as the touch layout's.</param>
    public HudSession(Func<World, ClientWindow>? window = null, string? language = null, Action<ClientScreenRig, string>? atScreen = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        Server = new StoreTestWorld();
        Server.World.EnvironmentOverrides[GameSyncConfig.LocalRegistrationVariable] = "1";
        Server.LoadWorldScene();
        using (Server.World.Enter()) NetworkManagerMMO.singleton!.transportFactory = hub.CreateTransport;
        Assert.True(GameWorlds.StartServer(Server.World, port: 0));
        var net = NetworkServer.For(Server.World);
        using (Server.World.Enter()) net.RegisterHandler<CommandMessage>((connection, message) =>
        {
            commands.Add(message.functionId);
            calls.Add((message.functionId, message.payload.ToArray()));
            net.CommandDispatcher(connection, message);
        });
        var preferences = Preferences.InMemory();
        if (language != null) preferences.SetString(Game.Model.Localization.LocalizationManager.LanguagePreference, language);
        var variables = new Dictionary<string, string>(environment ?? new Dictionary<string, string>())
        {
            [GameWorlds.ServerPortVariable] = net.listenPort.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        };
        Client = new ClientScreenRig(preferences, variables, window, hud: true);
        Client.StepWith(Server.World, hub);
        Assert.True(Client.StepUntil(() => OnServer(() => NetworkManagerMMO.singleton!.serverSystemsReady)), "the server did not get ready");
        SignInSteps.SailOutAsNewcomer(Client, Account, "deniz-sifresi", atScreen == null ? null : screen => atScreen(Client, screen));
        // A new ship's last combat lies at the server's start: its combat delay runs out first, with
        // the sea's own hunters that noticed the newcomer sent away (the HUD tests bring their own).
        Assert.True(Client.StepUntil(() => SendAwayHunters() && OnClient(() => Ship.remainingLogoutTime) <= 0, 30, 0.1));
        Client.Frame(2);
    }

    public StoreTestWorld Server { get; }
    /// <summary>The memory wire between the two, for tests that hold packets back.</summary>
    public MemoryTransportHub Hub => hub;
    public ClientScreenRig Client { get; }
    public UIShortcuts Bar => Client.Hud!.Shortcuts;
    public UIPopup Popup => Client.Scene.Popup;

    /// <summary>The client's own ship.</summary>
    public Player Ship => OnClient(() => Player.localPlayer!);

    /// <summary>The captain's ship on the server, or none.</summary>
    bool SendAwayHunters()
    {
        OnServer(() =>
        {
            if (ServerShip is { } ship) StartWatersHunters.SendAway(Server.World, ship);
        });
        return true;
    }

    public Player? ServerShip => OnServer(() => Player.onlinePlayers.TryGetValue(Account, out var ship) ? ship : null);

    public T OnServer<T>(Func<T> read)
    {
        using (Server.World.Enter()) return read();
    }

    public void OnServer(Action action)
    {
        using (Server.World.Enter()) action();
    }

    public T OnClient<T>(Func<T> read)
    {
        using (Client.World.Enter()) return read();
    }

    public void OnClient(Action action)
    {
        using (Client.World.Enter()) action();
    }

    /// <summary>
    /// The service NPC of that name moved beside the captain and targeted on both sides, then met
    /// with the second click (its dialogue opens): (server, client) copies.
    /// </summary>
    public (Zav.Game.Worlds.Npc server, Zav.Game.Worlds.Npc client) Meet(string name)
    {
        var server = OnServer(() => Server.World.Scene.FindObjectsOfType<Zav.Game.Worlds.Npc>().Single(n => n.Name == name));
        var netId = OnServer(() => server.GetComponent<NetworkIdentity>()!.netId);
        Zav.Game.Worlds.Npc? Copy() => OnClient(() => NetworkClient.For(Client.World).FindSpawned(netId)?.GetComponent<Zav.Game.Worlds.Npc>());
        Assert.True(Client.StepUntil(() => Copy() != null), name + " never reached the client");
        var client = Copy()!;
        var beside = OnServer(() => ServerShip!.Transform.Position + new System.Numerics.Vector3(4, 0, 0));
        OnServer(() =>
        {
            server.Transform.Position = beside;
            ServerShip!.target = server;
        });
        OnClient(() => client.Transform.Position = beside);
        Assert.True(Client.StepUntil(() => OnClient(() => Ship.target == client)));
        OnClient(() => client.OnInteract());
        Client.Frame();
        return (server, client);
    }

    /// <summary>How many calls of the player's command the server received.</summary>
    public int Received(string command) => Received(typeof(Player), command);

    /// <summary>How many calls of a component's command the server received.</summary>
    public int Received(Type component, string command) => commands.Count(id => id == Fnv1a.Hash32(component.FullName + "." + command));

    /// <summary>The arguments of the last call of a component's command the server received, to be read in order.</summary>
    public NetworkReader LastCall(Type component, string command) =>
        new(calls.Last(call => call.id == Fnv1a.Hash32(component.FullName + "." + command)).payload);

    public int Begins => Received(nameof(Player.CmdBeginCleanLogout));
    public int Cancels => Received(nameof(Player.CmdCancelCleanLogout));

    /// <summary>Presses quit and waits until the server has every command the client sent.</summary>
    public void Quit()
    {
        Client.Click(Bar.quitButton!);
        AwaitCommands();
    }

    /// <summary>
    /// Steps with both clocks held until the server has received every command this client sent, so a
    /// count read next is final and no timer moved while the machine took its time delivering them.
    /// </summary>
    public void AwaitCommands() =>
        Assert.True(Client.StepUntil(() => commands.Count >= CommandsSent, frameSeconds: 0), $"the server received {commands.Count} of {CommandsSent} commands");

    long CommandsSent => Client.Manager.Client.statistics.Sent.TryGetValue(nameof(CommandMessage), out var traffic) ? traffic.Messages : 0;

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
    }
}
