using Zav.Engine.Http;
using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Auth;

/// <summary>
/// A ban that the account sync brings in while the account is online: a real server and store
/// file pulling from the stand-in, and the game's client programs with their screens on loopback.
/// </summary>
public sealed class WebAccountBanTests : IDisposable
{
    const string Tag = "[WebAccountSync] ";
    readonly IdentityStandIn standIn = new();
    readonly StoreTestWorld server = new();
    readonly List<ClientScreenRig> clients = new();
    readonly MemoryTransportHub hub = new();

    public WebAccountBanTests()
    {
        var settings = new Dictionary<string, string>
        {
            [GameSyncConfig.LocalRegistrationVariable] = "1",
            [PasswordStore.PepperVariable] = WebAccountRecords.Pepper,
            [WebAccountSync.EnabledVariable] = "1",
            [WebAccountSync.UrlVariable] = IdentityStandIn.AccountSyncUrl,
            [WebAccountSync.KeyVariable] = IdentityStandIn.AccountSyncKey,
            [WebAccountSync.ServerIdVariable] = IdentityStandIn.AccountSyncServerId,
            [WebAccountSync.IntervalVariable] = "30",
        };
        foreach (var (name, value) in settings) server.World.EnvironmentOverrides[name] = value;
        server.LoadWorldScene();
        WebAccess.For(server.World).UseHandler(standIn.Handler());
        // Server and clients take their transports from the same hub; with another hub on either
        // side they would not meet.
        using (server.World.Enter()) NetworkManagerMMO.singleton!.transportFactory = hub.CreateTransport;
        Assert.True(GameWorlds.StartServer(server.World, port: 0));
    }

    public void Dispose()
    {
        foreach (var client in clients) client.Dispose();
        server.Dispose();
        standIn.Dispose();
    }

    ClientScreenRig NewClient()
    {
        var client = new ClientScreenRig(environment: new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        });
        client.Manager.transportFactory = hub.CreateTransport;
        clients.Add(client);
        return client;
    }

    int Port => Engine.Networking.NetworkServer.For(server.World).listenPort;

    /// <summary>
    /// Enters the server's world for the length of the read, since statics such as
    /// Player.onlinePlayers are looked up in the world entered.
    /// </summary>
    T OnServer<T>(Func<T> read)
    {
        using (server.World.Enter()) return read();
    }

    /// <summary>
    /// A hidden popup counts as no text, so a message left in a closed popup cannot satisfy an
    /// assertion.
    /// </summary>
    static string Shown(ClientScreenRig client) => client.Scene.Popup.IsVisible ? client.Scene.Popup.messageText!.Text : "";

    [Fact]
    public void A_ban_ends_the_online_captains_session_after_the_commit_with_the_suspension_text_shown_and_his_save_intact()
    {
        // The captain at sea steps the server with every frame; the newcomer at the creation screen steps them both.
        var atSea = NewClient();
        atSea.StepWith(server.World);
        SignInSteps.SailOutAsNewcomer(atSea, "Kaptan", "deniz-sifresi");
        var lobby = NewClient();
        var frame = 1.0 / 30;
        // The lambda captures the variable, not its value, so raising frame to 0.25 later also
        // lengthens the steps of the client at sea and of the server.
        lobby.Stepped += () => atSea.Frame(1, frame);
        SignInSteps.Register(lobby, "Denizci", "liman-sifresi");
        // The bans are scripted after this point, so they arrive with the second pull, when both
        // captains are online.
        Assert.True(lobby.StepUntil(() => server.Lines.Any(l => l.StartsWith(Tag + "Finished.", StringComparison.Ordinal))), "the first pull did not finish");
        var ship = OnServer(() => Player.onlinePlayers["Kaptan"]);
        // Set in memory on the live player; finding 4321 in the database later shows that ending
        // the session saved him.
        OnServer(() => ship.gold = 4321);

        standIn.AccountChanges.AddRange(
        [
            new WebAccountChange { id = 1, username = "Kaptan", password_hash = "firebase", banned = 1 },
            new WebAccountChange { id = 2, username = "Denizci", password_hash = "firebase", banned = 1 },
        ]);
        // Long frames carry the server's clock to the next pull, 30 s after the first.
        frame = 0.25;
        // At 0.25 s a frame, the 30 s interval takes about 120 frames. The wait covers the removal
        // of Kaptan from the world and the closing of both client links.
        Assert.True(lobby.StepUntil(() => OnServer(() => !Player.onlinePlayers.ContainsKey("Kaptan")) && !atSea.Manager.Client.active && !lobby.Manager.Client.active,
            realSeconds: 120, frameSeconds: frame), string.Join("\n", server.Lines.Where(l => l.StartsWith(Tag, StringComparison.Ordinal))));

        Assert.Contains(Tag + "Account Kaptan was banned; the session of Kaptan ends.", server.Lines);
        Assert.Contains(Tag + "Account Denizci was banned; its session at the character list ends.", server.Lines);
        // At sea the text stays up; at the character list the client's rule for a disconnecting refusal follows it with the lost-connection notice.
        Assert.Equal("<b>" + NetworkAuthenticatorMMO.SuspendedText + "</b>", Shown(atSea));
        Assert.Equal(NetworkManagerMMO.ConnectionLostText, Shown(lobby));
        foreach (var client in new[] { atSea, lobby })
        {
            Assert.Equal(NetworkState.Offline, client.Manager.state);
            // The text came before the link closed, and no recovery followed.
            var lines = client.Lines;
            var error = lines.ToList().FindIndex(l => l == "[ClientConnection] OnClientError: " + NetworkAuthenticatorMMO.SuspendedText);
            var closed = lines.ToList().FindIndex(l => l.StartsWith("[SessionDisconnect] Client state=", StringComparison.Ordinal));
            // FindIndex gives -1 for a missing line, so this range also fails when either line was
            // never logged.
            Assert.InRange(error, 0, closed - 1);
            Assert.DoesNotContain(lines, l => l.StartsWith("[ClientReconnect]", StringComparison.Ordinal));
        }
        using (server.World.Enter())
        {
            var db = Game.Database.Database.singleton!.connection!;
            Assert.Equal(4321L, db.Find<Game.Database.characters>("Kaptan").gold);
            Assert.True(db.ExecuteScalar<bool>("SELECT banned FROM accounts WHERE name='Kaptan'"));
            Assert.True(db.ExecuteScalar<bool>("SELECT banned FROM accounts WHERE name='Denizci'"));
        }
        Assert.Contains(server.Lines, l => l == "[SessionDisconnect] character=Kaptan cleanLogout=True");
    }
}
