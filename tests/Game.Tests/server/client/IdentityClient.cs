using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Auth;

namespace Zav.Game.Tests.Client;

/// <summary>
/// A real server (real SQLite file) with the identity service and the website played by the
/// stand-in, and client programs with their sign-in screens configured for the same service,
/// stepping the server with them. The stand-in knows one verified user, "kaptan@zav.test".
/// </summary>
sealed class IdentityClient : IDisposable
{
    public const string Password = "deniz-yolu-7";
    public const string Captain = "Kaptan";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-identity-client-" + Guid.NewGuid().ToString("N"));
    readonly List<ClientScreenRig> clients = new();

    public IdentityClient()
    {
        Directory.CreateDirectory(root);
        Id = new IdentityRig();
        Id.StandIn.Now = () => Id.Now;
        Id.StandIn.DefaultGameSync = new IdentityStandIn.Reply(Body: IdentityRig.Web(account: Captain));
        Id.StandIn.Users[TestTokens.Email] = new IdentityStandIn.User(Password, TestTokens.Uid);
    }

    public IdentityRig Id { get; }
    public IdentityStandIn StandIn => Id.StandIn;
    public string PrefsFile => Path.Combine(root, "prefs-client.json");

    /// <summary>A client program on the shared preferences file; with a window under Xvfb when one is given, and the HUD when asked.</summary>
    public ClientScreenRig Open(string busAddress = "", Func<World, ClientWindow>? window = null, bool hud = false)
    {
        var environment = new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = Id.Rig.Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = busAddress,
            // The store's daemon and the exchange's worker threads share the loaded machine with every other suite.
            [LoginCredentialVault.TimeoutVariable] = ((int)Math.Ceiling(TestPatience.Seconds(5))).ToString(),
            [FirebaseConfig.ProjectIdVariable] = TestTokens.ProjectId,
            [FirebaseConfig.WebApiKeyVariable] = "stand-in-web-api-key",
            [FirebaseConfig.IdentityHostVariable] = IdentityStandIn.IdentityHost,
            [FirebaseConfig.SecureTokenHostVariable] = IdentityStandIn.SecureTokenHost,
            [FirebaseConfig.SiteUrlVariable] = "https://zav.test",
        };
        var client = new ClientScreenRig(Preferences.AtFile(PrefsFile), environment, window, hud: hud);
        WebAccess.For(client.World).UseHandler(StandIn.Handler());
        client.StepWith(Id.Rig.Server.World, Id.Rig.Hub);
        clients.Add(client);
        return client;
    }

    /// <summary>Ends a client program as quitting it would (its ship lingers on the server).</summary>
    public void Close(ClientScreenRig client)
    {
        clients.Remove(client);
        client.Dispose();
    }

    /// <summary>Types the account and password, sets remember-me and presses sign-in.</summary>
    public static void SignIn(ClientScreenRig client, string account, string password, bool remember)
    {
        var login = client.Scene.Login;
        client.Type(login.accountInput!, account);
        if (password.Length > 0) client.Type(login.passwordInput!, password);
        if (login.rememberMeToggle!.IsOn != remember) client.Click(login.rememberMeToggle.TargetGraphic!);
        Assert.Equal(remember, login.rememberMeToggle.IsOn);
        client.Click(login.loginButton!);
    }

    /// <summary>From the creation screen of a new account: a family chosen, the captain made and at sea.</summary>
    public static void CreateAndSail(ClientScreenRig client)
    {
        var creation = client.Scene.Creation;
        Assert.True(client.StepUntil(() => creation.IsVisible), string.Join("\n", client.Lines));
        client.Click(creation.familySelectButtons[0]);
        client.Click(creation.beginButton!);
        AtSea(client);
    }

    public static void AtSea(ClientScreenRig client) =>
        Assert.True(client.StepUntil(() => client.Manager.state == NetworkState.World && client.Manager.Client.localPlayer != null, 20), string.Join("\n", client.Lines));

    public void Dispose()
    {
        foreach (var client in clients) client.Dispose();
        Id.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }
}
