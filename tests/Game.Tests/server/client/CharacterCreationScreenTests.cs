/*
 * Drives the captain creation screen through clicks and direct calls and checks what it shows,
 * what it sends and how it ends. The constructor joins a client rig to a real server on one memory
 * hub, and stepping the client steps the server's world too. Most tests sign in with an account
 * that has no captain, which opens the screen; some first register a handler that records the
 * creation request and answers it as the test wants. Host mode tests use a second rig of their
 * own.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Auth;

namespace Zav.Game.Tests.Client;

/// <summary>
/// The creation screen of a signed-in client on the game's server over a memory hub (its store on a
/// real SQLite file). The server's answer to the creation request is played by the test where it matters.
/// </summary>
public class CharacterCreationScreenTests : IDisposable
{
    readonly AuthRig server = new();
    readonly ClientScreenRig client;
    /// <summary>
    /// Filled by the handler that ServerAnswers registers, so it stays empty in a test that doesn't
    /// call it.
    /// </summary>
    readonly List<CharacterCreateMsg> received = new();

    public CharacterCreationScreenTests()
    {
        // The server field is initialised before this body runs, so its port is known and can be
        // handed to the client through the environment.
        client = new ClientScreenRig(environment: new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = server.Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        });
        client.StepWith(server.Server.World, server.Hub);
        // A class ahead of "Player" shows that the request names the "Player" template by its index.
        using (client.World.Enter()) NetworkManagerMMO.singleton!.playerClasses.Insert(0, ShipTemplate("Archer").Root.GetComponent<Player>()!);
    }

    static ObjectTemplate ShipTemplate(string name) =>
        PlayerTemplate.Build<Zav.Game.Skills.PlayerSkills, Zav.Game.MovementSystems.PlayerNavMeshMovement>(PlayerTemplate.StarterClass!, name);

    public void Dispose()
    {
        // The client goes first, while the server and the hub it is connected through still exist.
        client.Dispose();
        server.Dispose();
    }

    UICharacterCreation Creation => client.Scene.Creation;

    /// <summary>The server answers a creation request as the test says (nothing, by default).</summary>
    void ServerAnswers(Func<CharacterCreateMsg, ErrorMsg?> answer)
    {
        // Handlers belong to the server's world, so it has to be entered first. A null answer
        // sends nothing back and leaves the request pending on the client.
        using (server.Server.World.Enter())
            NetworkServer.For(server.Server.World).RegisterHandler<CharacterCreateMsg>((connection, message) =>
            {
                received.Add(message);
                if (answer(message) is { } error) connection.Send(error);
            });
    }

    void SignInToLobby(string account)
    {
        // The account goes straight into the store with the hash the client will compute from the
        // typed "pw", salt and account name included; a different spelling of the name would make
        // the sign-in fail.
        using (server.Server.World.Enter()) Assert.True(server.Store.TryRegister(account, Utils.PBKDF2Hash("pw", NetworkAuthenticatorMMO.DefaultPasswordSalt + account), ""));
        client.Type(client.Scene.Login.accountInput!, account);
        client.Type(client.Scene.Login.passwordInput!, "pw");
        client.Click(client.Scene.Login.loginButton!);
        Assert.True(client.StepUntil(() => Creation.IsVisible), string.Join("\n", client.Lines));
        Assert.Equal(NetworkState.Lobby, client.Manager.state);
    }

    [Theory]
    [InlineData("a!", false)]
    [InlineData("Kaptan", true)]
    public void Begin_and_cards_are_enabled_only_for_a_captain_name_within_the_rules(string captain, bool allowed)
    {
        SignInToLobby("Kaptan");
        // The name the server confirmed at sign-in is the captain's; one outside the rules keeps the form shut.
        client.Auth.captainName = captain;
        // The name was set behind the screen's back, so a frame has to pass before the texts and
        // buttons follow it.
        client.Frame();
        Assert.Equal("Kaptan adı: " + captain, Creation.characterNameText!.Text);
        Assert.Equal(["Crimson", "Armada", "Venom"], Creation.cardNames.Select(l => l.Text));
        Assert.Equal(allowed, Creation.beginButton!.Interactable);
        Assert.All(Creation.familySelectButtons, b => Assert.Equal(allowed, b.Interactable));
        // Clicking the third card tests the lock itself: with "a!" the click has no effect and the
        // selection stays at index 0, Crimson; with "Kaptan" it moves to 2, Venom.
        client.Click(Creation.familySelectButtons[2]);
        Assert.Equal(allowed ? 2 : 0, Creation.selectedIndex);
        Assert.Equal(allowed ? "Seçilen taraf: Venom" : "Seçilen taraf: Crimson", Creation.selectedFamilyText!.Text);
    }

    [Theory]
    [InlineData(new[] { "Archer", "Player" }, 1)]
    [InlineData(new[] { "Player", "Archer" }, 0)]
    [InlineData(new[] { "Warrior", "Archer" }, 1)]
    [InlineData(new[] { "Warrior" }, 0)]
    [InlineData(new string[0], -1)]
    public void The_class_template_is_Player_else_Archer_else_the_first(string[] names, int index) =>
        Assert.Equal(index, UICharacterCreation.ClassTemplateIndex(names));

    [Fact]
    public void Begin_sends_one_request_with_the_captain_the_Player_template_and_the_family_even_when_tapped_twice()
    {
        ServerAnswers(_ => null);
        SignInToLobby("Kaptan");
        client.Click(Creation.familySelectButtons[1]);
        // Both calls run in one entry of the world with no frame between them, so the second has
        // to be stopped by the pending state the first one set, not by an answer or a hidden
        // button.
        using (client.World.Enter())
        {
            Creation.SubmitCreation();
            Creation.SubmitCreation();
        }
        Assert.True(Creation.IsCreationPending);
        Assert.False(Creation.IsVisible);
        client.StepFor(0.5);
        var request = Assert.Single(received);
        // The class index is 1 because the constructor put "Archer" at 0. The family number counts
        // from one, so the card at index 1 is sent as 2.
        Assert.Equal(new CharacterCreateMsg { name = "Kaptan", classIndex = 1, familyNumber = 2, gameMaster = false }, request);
    }

    [Fact]
    public void No_answer_within_25_seconds_disconnects_with_the_popup()
    {
        ServerAnswers(_ => null);
        SignInToLobby("Kaptan");
        client.Click(Creation.beginButton!);
        // The two steps enclose the limit: at 24.5 seconds the client is still connected, at 25.5
        // it has given up.
        client.StepFor(24.5);
        Assert.True(client.Manager.Client.isConnected);
        client.StepFor(1);
        Assert.False(client.Manager.Client.active);
        Assert.False(Creation.IsCreationPending);
        Assert.True(client.Scene.Popup.IsVisible);
        Assert.Equal("<b>Kaptan oluşturma isteği yanıtsız kaldı. Lütfen tekrar giriş yapın.</b>", client.Scene.Popup.messageText!.Text);
        Assert.True(client.Scene.Login.IsVisible);
    }

    [Fact]
    public void A_refusal_without_disconnect_shows_beside_the_form_and_the_client_stays_in_the_lobby()
    {
        ServerAnswers(_ => new ErrorMsg { text = "invalid faction", causesDisconnect = false });
        SignInToLobby("Kaptan");
        client.Click(Creation.beginButton!);
        // Visibility alone could be the form as it stood before the request; the count shows that
        // the server has received it, so the form is open again because of the refusal.
        Assert.True(client.StepUntil(() => Creation.IsVisible && received.Count == 1));
        Assert.Equal("invalid faction", Creation.statusText!.Text);
        Assert.False(Creation.IsCreationPending);
        Assert.True(Creation.beginButton!.Interactable);
        Assert.False(client.Scene.Popup.IsVisible);
        // Another second would bring out a delayed disconnect or the timeout of a request wrongly
        // left pending in the near term.
        client.StepFor(1);
        Assert.True(client.Manager.Client.isConnected);
        Assert.Equal(NetworkState.Lobby, client.Manager.state);
        Assert.False(client.Scene.Login.IsVisible);
    }

    [Fact]
    public void The_game_master_switch_shows_only_in_host_mode()
    {
        using var host = new ClientScreenRig(host: true);
        foreach (var rig in new[] { client, host })
        {
            // Show is called directly, without a sign-in, so the two rigs differ in host mode
            // alone.
            using (rig.World.Enter()) rig.Scene.Creation.Show();
            Assert.Equal(rig == host, rig.Scene.Creation.gameMasterToggle!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void In_host_mode_a_registration_starts_the_own_server_and_reaches_the_creation_screen()
    {
        using var host = new ClientScreenRig(host: true, environment: new Dictionary<string, string> { [GameWorlds.ServerPortVariable] = "0", [LoginCredentialVault.BusAddressVariable] = "" });
        // No other server is stepped here, so reaching the creation screen proves that the host's
        // own server took the registration. The captain's name comes from the account.
        SignInSteps.Register(host, "Amiral", "pw-amiral");
        Assert.True(host.Scene.Creation.gameMasterToggle!.SceneObject.ActiveSelf);
        Assert.Equal("Kaptan adı: Amiral", host.Scene.Creation.characterNameText!.Text);
    }
}
