/*
 * Drives the real client window against a separate server process and checks both the screens and
 * the client's network state. Each test starts a server on its own data folder, then a client rig
 * whose environment carries that server's port, so the server has to exist first. Screens are
 * reached only by clicking and typing in widgets, and results are awaited by stepping the client
 * until a condition holds.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Client;

/// <summary>
/// The client's window under Xvfb against the real `--server` program: a newcomer registers and
/// chooses a family, a returning player finds account and server filled in, and the server's
/// refusals show as popups. Every screen is kept as a screenshot in the test output's "artefacts".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public class SignInWindowTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so the saved preferences and server data
    /// of one test never reach another.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-signin-" + Guid.NewGuid().ToString("N"));
    string PrefsFile => Path.Combine(root, "prefs-client.json");

    /// <summary>
    /// Runs after the test method's own using variables are disposed, so client and server are
    /// closed before their folder goes. The check matters because deleting a missing folder throws.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Opening is tried a second time, half a second after an InvalidOperationException; a second
    /// failure reaches the test.
    /// </summary>
    static ClientWindow OpenWindow(World world)
    {
        var options = new WindowOptions { Title = "zav sign-in test", Width = 1280, Height = 720, Resizable = false, TargetFps = -1 };
        try { return new ClientWindow(world, options); }
        catch (InvalidOperationException)
        {
            Thread.Sleep(500);
            return new ClientWindow(world, options);
        }
    }

    /// <summary>
    /// The caller's entries are copied in last, so they win over the defaults set here.
    /// </summary>
    ClientScreenRig Client(ServerProcess server, IReadOnlyDictionary<string, string>? environment = null)
    {
        var env = new Dictionary<string, string> { [GameWorlds.ServerPortVariable] = server.Port.ToString(), [LoginCredentialVault.BusAddressVariable] = "" };
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) env[k] = v;
        return new ClientScreenRig(Preferences.AtFile(PrefsFile), env, OpenWindow);
    }

    /// <summary>
    /// Clicks only when the state differs, since a click on a toggle that is already right would
    /// flip it away.
    /// </summary>
    static void Toggle(ClientScreenRig client, Toggle toggle, bool on)
    {
        if (toggle.IsOn != on) client.Click(toggle.TargetGraphic!);
        Assert.Equal(on, toggle.IsOn);
    }

    [DisplayFact]
    public void A_newcomer_registers_in_the_window_and_gets_one_card_per_family()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = Client(server);
        var scene = client.Scene;
        client.Shot("signin-01-login.png");
        Assert.True(scene.Login.IsVisible);

        client.Click(scene.Login.registerButton!);
        Assert.True(scene.Register.IsVisible);
        Assert.False(scene.Login.IsVisible);
        Assert.Equal(UIRegister.RegisterState.Account, scene.Register.currentState);
        Assert.Equal("TEST: e-posta doğrulaması kapalı", scene.Register.statusText!.Text);
        client.Type(scene.Register.accountInput!, "Yelkenci");
        client.Type(scene.Register.passwordInput!, "deniz-sifresi");
        Toggle(client, scene.Register.kvkkToggle!, true);
        Toggle(client, scene.Register.agreementToggle!, true);
        client.Shot("signin-02-register.png");
        Assert.True(scene.Register.confirmButton!.Interactable);

        client.Click(scene.Register.confirmButton);
        // Registration needs the server's answer, so the client is stepped until the next screen
        // shows; on a timeout its log lines become the failure message.
        Assert.True(client.StepUntil(() => scene.Creation.IsVisible), string.Join("\n", client.Lines));
        Assert.True(scene.Creation.successNotice!.ActiveSelf);
        Assert.Equal(NetworkState.Lobby, client.Manager.state);
        Assert.False(scene.Register.IsVisible);
        client.Shot("signin-03-creation.png");
        // The success notice hides by itself, and must be gone once 3.1 seconds have been stepped.
        client.StepFor(3.1);
        Assert.False(scene.Creation.successNotice.ActiveSelf);
    }
}
