using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.Tests.Client;

/// <summary>
/// A bare server on a memory hub of its own that speaks the sign-in messages as the test scripts them: for the
/// answers a real server gives only in rare states (silence, an outdated client, a refusal in the
/// lobby). Without a script a message gets no answer at all.
/// </summary>
sealed class FakeGameServer : IDisposable
{
    static int counter;

    readonly List<(double due, Action action)> later = new();

    public FakeGameServer(int port = 0)
    {
        World = new World(new WorldOptions { Name = $"fake-server-{Interlocked.Increment(ref counter)}", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        World.IsServer = true;
        GameModelStartup.Initialize(World);
        World.AddPhaseHandler(FramePhase.PostRoutines, RunDue);
        NetworkSpawnables.Prepare(Ship);
        // Only the script closes a connection: a silent server keeps it however long it waits.
        Server.returnPathSeconds = 0;
        Server.preSignInIdleSeconds = 0;
        Server.transportFactory = Hub.CreateTransport;
        using (World.Enter()) Assert.True(Server.Listen(port, "127.0.0.1"));
    }

    /// <summary>A ship template both sides know (the client must list it among its spawnable templates).</summary>
    public static readonly ObjectTemplate Ship = ObjectTemplate.Build("FakeShip", o => o.AddComponent<NetworkIdentity>());

    /// <summary>Runs the action after that many seconds of this server's clock.</summary>
    public void Later(double seconds, Action action) => later.Add((World.Clock.Time + seconds, action));

    void RunDue()
    {
        var due = later.Where(l => l.due <= World.Clock.Time).ToList();
        later.RemoveAll(due.Contains);
        foreach (var (_, action) in due) action();
    }

    /// <summary>A selected captain gets a ship of its own (of <paramref name="ship"/>, by default <see cref="Ship"/>), after the delay.</summary>
    public void EnterWorldOnSelect(double delay = 0, ObjectTemplate? ship = null)
    {
        var template = ship ?? Ship;
        NetworkSpawnables.Prepare(template);
        On<CharacterSelectMsg>((connection, _) => Later(delay, () =>
        {
            if (!Server.connections.ContainsKey(connection.connectionId)) return;
            Server.SetClientReady(connection);
            Assert.True(Server.AddPlayerForConnection(connection, template.Instantiate()));
        }));
    }

    /// <summary>Closes every connection, as a server that drops its clients.</summary>
    public void DropEveryone()
    {
        using (World.Enter())
            foreach (var connection in Server.connections.Values.ToList()) connection.Disconnect("dropped");
    }

    public World World { get; }
    /// <summary>The wire a client of this server connects over (<see cref="ClientScreenRig.StepWith(FakeGameServer)"/>).</summary>
    public MemoryTransportHub Hub { get; } = new();
    public NetworkServer Server => NetworkServer.For(World);
    public int Port => Server.listenPort;
    public List<object> Received { get; } = new();

    /// <summary>Answers every message of the type as the script says (it may send anything on the connection).</summary>
    public void On<T>(Action<NetworkConnectionToClient, T>? script = null)
    {
        using (World.Enter())
            Server.RegisterHandler<T>((connection, message) =>
            {
                Received.Add(message!);
                script?.Invoke(connection, message);
            }, requireAuthentication: false);
    }

    /// <summary>Accepts a login into the lobby with the given character list.</summary>
    public void AcceptLogins(params string[] characters) => AcceptLogins(0, characters);

    /// <summary>As above, answering after the delay; the list's names are read when the answer leaves.</summary>
    public void AcceptLogins(double delay, params string[] characters) => On<LoginMsg>((connection, message) => Later(delay, () =>
    {
        if (!Server.connections.ContainsKey(connection.connectionId)) return;
        connection.isAuthenticated = true;
        connection.Send(new LoginSuccessMsg { account = message.account });
        connection.Send(new CharactersAvailableMsg { characters = characters.Select(n => new CharacterPreview { name = n, className = "Player", equipment = [] }).ToArray() });
    }));

    public void Dispose()
    {
        using (World.Enter()) Server.Shutdown();
        World.Quit();
    }
}
