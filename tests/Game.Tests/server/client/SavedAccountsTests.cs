/*
 * Checks the list of saved accounts that SavedLoginAccounts keeps in the client's preferences, and
 * the rows the login screen's dock builds from it. The helper In runs an action inside the
 * client's world, and Read uses it to bring the list out. Most tests write entries with Remember,
 * have the dock refresh, step a frame and then look at the rows. One test signs in against a fake
 * game server instead, to see the list change as the lobby is reached.
 */
using Zav.Engine.Prefs;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.Tests.Client;

/// <summary>The saved-accounts list in the stored preferences and its dock on the login screen.</summary>
public class SavedAccountsTests : IDisposable
{
    readonly ClientScreenRig client = new(environment: new Dictionary<string, string> { [LoginCredentialVault.BusAddressVariable] = "" });

    public void Dispose() => client.Dispose();

    /// <summary>
    /// The scope is closed even when the action throws, so a failed assertion does not leave the
    /// world entered.
    /// </summary>
    void In(Action action)
    {
        using (client.World.Enter()) action();
    }

    List<SavedLoginAccounts.Entry> Read()
    {
        List<SavedLoginAccounts.Entry> list = [];
        // In returns nothing, so the list comes out through the captured variable.
        In(() => list = SavedLoginAccounts.Read());
        return list;
    }

    NavalAuthPresentation Dock => client.Scene.Presentation;

    [Fact]
    public void The_list_keeps_twelve_most_recent_first_and_a_known_captain_when_none_is_given()
    {
        In(() =>
        {
            // Thirteen entries against a limit of 12: hesap13 ends up first and hesap1, the
            // oldest, drops out. Just hesap5 gets a captain, which the next step relies on.
            for (var i = 1; i <= 13; i++) SavedLoginAccounts.Remember("hesap" + i, "Local", i == 5 ? "Barbaros" : "");
        });
        var list = Read();
        Assert.Equal(12, list.Count);
        Assert.Equal("hesap13", list[0].account);
        Assert.DoesNotContain(list, e => e.account == "hesap1");
        // A known account moves to the front instead of being added, so the count stays 12. The
        // null captain does not erase the stored "Barbaros".
        In(() => SavedLoginAccounts.Remember("hesap5", "Local", null));
        list = Read();
        Assert.Equal(("hesap5", "Barbaros"), (list[0].account, list[0].captain));
        Assert.Equal(12, list.Count);
        Assert.DoesNotContain(Client.Preferences.GetString(SavedLoginAccounts.Key), "pw");
    }

    ClientScreenRig Client => client;

    [Fact]
    public void One_account_on_two_servers_is_two_rows_showing_captain_account_and_server()
    {
        In(() =>
        {
            // Account and server together identify an entry, so the second call adds a row. Being
            // the later one, it comes first.
            SavedLoginAccounts.Remember("kaptan", "Local", "");
            SavedLoginAccounts.Remember("kaptan", "Server DE", "Barbaros");
            Dock.RefreshAccounts();
        });
        client.Frame();
        Assert.Equal(2, Dock.accountRows.Count);
        var first = Dock.accountRows[0].SceneObject;
        Assert.Equal("Barbaros", Label(first, "Name"));
        Assert.Equal("kaptan · Server DE", Label(first, "Server"));
        Assert.Equal("B", Label(first, "Initial"));
        // Without a captain the account name moves up into the name line and the second line holds
        // the server alone.
        Assert.Equal(("kaptan", "Local"), (Label(Dock.accountRows[1].SceneObject, "Name"), Label(Dock.accountRows[1].SceneObject, "Server")));
        Assert.False(Dock.emptyAccounts!.ActiveSelf);
    }

    /// <summary>
    /// Finds a label by its object name; Single throws when the row has none or several of that
    /// name.
    /// </summary>
    static string Label(Engine.Core.SceneObject row, string name) =>
        row.GetComponentsInChildren<TextLabel>().Single(l => l.Name == name).Text;

    [Fact]
    public void Removing_the_row_of_the_remembered_account_switches_remember_me_off_and_a_tap_fills_the_form()
    {
        In(() =>
        {
            // The state a remembered sign-in leaves behind. "kaptan" is saved last, so it is row 0
            // and "diger" row 1.
            Prefs.SetInt("RememberMe", 1);
            Prefs.SetString("SavedAccount", "kaptan");
            SavedLoginAccounts.Remember("diger", "Local", "");
            SavedLoginAccounts.Remember("kaptan", "Local", "");
            Dock.RefreshAccounts();
        });
        client.Frame();
        // The tap fills in the account but no password, and leaves remember me on. The selection
        // colour is checked a frame later.
        client.Click(Dock.accountRows[1]);
        Assert.Equal("diger", client.Scene.Login.accountInput!.Text);
        Assert.Equal("", client.Scene.Login.passwordInput!.Text);
        Assert.True(client.Scene.Login.rememberMeToggle!.IsOn);
        client.Frame();
        Assert.Equal(NavalAuthPresentation.SelectedRowColor, Dock.accountRows[1].Color);

        var remove = Dock.accountRows[0].SceneObject.GetComponentsInChildren<Button>().Single(b => b.Name == "Remove");
        // The form now holds "diger", yet the removed row matches SavedAccount. That match is what
        // switches remember me off and deletes the key.
        client.Click(remove);
        Assert.Equal(0, client.Preferences.GetInt("RememberMe"));
        Assert.False(client.Preferences.HasKey("SavedAccount"));
        Assert.Equal(["diger"], Read().Select(e => e.account));
        Assert.Single(Dock.accountRows);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sign_in_reaching_the_lobby_remembers_the_account_with_its_captain_or_with_remember_me_off_removes_it(bool remember)
    {
        using var server = new FakeGameServer();
        server.AcceptLogins("Barbaros");
        server.On<Zav.Game.Model.CharacterSelectMsg>();
        // The port must be set before the sign-in, which is when the client connects to the fake
        // server.
        client.World.EnvironmentOverrides[Zav.Game.Server.GameWorlds.ServerPortVariable] = server.Port.ToString();
        client.StepWith(server);
        // An entry from earlier with another captain: with remember me on it must be replaced, not
        // doubled, and its captain becomes "kaptan"; with it off it must go.
        In(() => SavedLoginAccounts.Remember("kaptan", "Local", "Eski"));
        var login = client.Scene.Login;
        client.Type(login.accountInput!, "kaptan");
        client.Type(login.passwordInput!, "pw");
        if (login.rememberMeToggle!.IsOn != remember) client.Click(login.rememberMeToggle.TargetGraphic!);
        client.Click(login.loginButton!);
        Assert.True(client.StepUntil(() => client.Manager.state == Zav.Game.Server.NetworkState.Lobby));
        client.Frame();
        var entries = Read();
        if (remember) Assert.Equal(("kaptan", "Local", "kaptan"), (entries.Single().account, entries.Single().server, entries.Single().captain));
        else Assert.Empty(entries);
        Assert.Equal(remember ? 1 : 0, Dock.accountRows.Count);
    }

    /// <summary>
    /// Text that is no JSON, entries of the wrong type, no entries at all, and an array where an
    /// object belongs.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"entries\": 5}")]
    [InlineData("{}")]
    [InlineData("[]")]
    public void A_damaged_list_reads_as_empty_and_is_overwritten_at_the_next_change(string stored)
    {
        In(() => Prefs.SetString(SavedLoginAccounts.Key, stored));
        Assert.Empty(Read());
        In(() => SavedLoginAccounts.Remember("kaptan", "Local", ""));
        Assert.Equal(["kaptan"], Read().Select(e => e.account));
    }

    /// <summary>
    /// The parrot takes two UTF-16 units, so cutting at one char would split it. Turkish casing
    /// turns "ı" into "I" and "i" into "İ", where invariant casing would give "I" for "i". An empty
    /// name gives an empty initial.
    /// </summary>
    [Theory]
    [InlineData("🦜Papağan", "🦜")]
    [InlineData("ışık", "I")]
    [InlineData("iskele", "İ")]
    [InlineData("", "")]
    public void The_initial_keeps_a_whole_emoji_and_uppercases_in_the_language(string name, string initial)
    {
        string shown = "";
        In(() => shown = NavalAuthPresentation.Initial(name));
        Assert.Equal(initial, shown);
    }
}
