using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.Tests.Client;

/// <summary>
/// A bare server on loopback that speaks the sign-in messages as the test scripts them: for the
/// answers a real server gives only in rare states (silence, an outdated client, a refusal in the
/// lobby). Without a script a message gets no answer at all.
/// </summary>
sealed class FakeGameServer : IDisposable
{
    static int counter;

    public FakeGameServer()
    {
        World = new World(new WorldOptions { Name = $"fake-server-{Interlocked.Increment(ref counter)}", Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        World.IsServer = true;
        GameModelStartup.Initialize(World);
        using (World.Enter()) Assert.True(Server.Listen(0, "127.0.0.1"));
    }

    public World World { get; }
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
    public void AcceptLogins(params string[] characters) => On<LoginMsg>((connection, message) =>
    {
        connection.isAuthenticated = true;
        connection.Send(new LoginSuccessMsg { account = message.account });
        connection.Send(new CharactersAvailableMsg { characters = characters.Select(n => new CharacterPreview { name = n, className = "Player", equipment = [] }).ToArray() });
    });

    public void Dispose()
    {
        using (World.Enter()) Server.Shutdown();
        World.Quit();
    }
}
