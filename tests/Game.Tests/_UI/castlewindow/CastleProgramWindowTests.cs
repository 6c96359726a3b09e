/*
 * Plays the castle upgrade from end to end with a real server process, its database file and a
 * client window. Three server runs share one data directory: the first creates the captain, the
 * second performs the upgrade, and the third shows that the level was stored. Between the first
 * two, StoreTokens writes the tokens straight into the database, so the server must be stopped by
 * then. Input goes through simulated keys and clicks, and results are read from the client's
 * world.
 */
using SQLite;
using Zav.Engine.Input;
using Zav.Game.Database;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.CastleWindow;

/// <summary>
/// The castle window under Xvfb against the `--server` program and its SQLite file: a captain whose
/// stored hold has castle tokens opens it with R, raises Reload Mastery through the forge and finds the level
/// kept after a restart. Kept as "castle-window-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class CastleProgramWindowTests : IDisposable
{
    /// <summary>
    /// The name used at sign-in is also the key of the inventory row in StoreTokens; if they
    /// differed, the tokens would belong to nobody in the test.
    /// </summary>
    const string Captain = "Kaleci";
    const string Reload = "Reload Mastery";
    const int Tokens = 60;
    /// <summary>
    /// A new directory for each test instance, so that no database from an earlier run is reused.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-castle-" + Guid.NewGuid().ToString("N"));
    string DataDir => Path.Combine(root, "data");

    public void Dispose()
    {
        // The directory may be missing if the test failed before a server created it, and deleting
        // it then would throw and hide the first error.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void R_opens_the_castle_window_and_the_forge_raises_Reload_Mastery_for_its_tokens_kept_after_a_restart()
    {
        using (var first = new ServerProcess(DataDir))
        using (var newcomer = ReconnectAtSeaTests.ClientOf(first.Port))
        {
            SailOutAsNewcomer(newcomer, Captain, ReconnectAtSeaTests.Password);
            Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(30)));
        }
        // Must come after the first server has stopped and before the next one starts, so that the
        // captain's hold is loaded with the tokens in it.
        StoreTokens();

        using (var server = new ServerProcess(DataDir))
        using (var client = SignedIn(server.Port, SeaViewWindowTests.OpenWindow))
        {
            var castle = client.OnWorld(() => client.Hud!.Canvas.SceneObject.GetComponent<UICastleSystem>()!);
            Tap(client, KeyCode.R);
            Assert.True(client.StepUntil(() => castle.panel!.ActiveSelf && castle.upgradeDetails!.HasSelection));
            client.Frame(3);
            // The window selects a different card on opening, so Reload Mastery has to be clicked
            // before the forge can raise it.
            Assert.Equal("Speed", client.OnWorld(() => castle.upgradeDetails!.current!.Definition!.name));
            var slot = client.OnWorld(() => castle.categories.SelectMany(c => Enumerable.Range(0, c.content!.ChildCount).Select(i => c.content.GetChild(i).GetComponent<UISkillSlot>()!))
                .First(s => s.castleUpgrade!.Definition?.name == Reload));
            client.Click(slot.button!);
            client.Frame(3);
            var card = client.OnWorld(() => castle.upgradeDetails!.current!);
            Assert.Same(slot.castleUpgrade, card);
            Assert.True(client.OnWorld(() => card.Ready && card.readyGlow!.SceneObject.ActiveSelf && card.selectionGlow!.SceneObject.ActiveSelf));
            // Taken before the upgrade, because the card's cost may be that of the following level
            // afterwards. The remaining tokens are checked as 60 minus this value.
            var cost = client.OnWorld(() => card.UpgradeCost);
            client.Shot("castle-window-01-open.png");

            // The count before the click makes the later check a difference: exactly one more
            // command, so the click is neither lost nor sent twice.
            var sent = Sent(client, nameof(Zav.Engine.Networking.CommandMessage));
            client.Click(castle.upgradeDetails!.action!);
            Assert.True(client.OnWorld(() => castle.UpgradePending));
            client.StepFor(1);
            Assert.Equal(sent + 1, Sent(client, nameof(Zav.Engine.Networking.CommandMessage)));
            // One second in, the charge is still running, and the answer must stay hidden until it
            // has finished even if the server has already replied.
            Assert.True(client.OnWorld(() => castle.UpgradePending), "the result came before the charge ran");
            client.Shot("castle-window-02-charging.png");
            Assert.True(client.StepUntil(() => !castle.UpgradePending, 15));
            client.Frame(6);
            Assert.Equal(client.OnWorld(() => LocalizationManager.Get("ui_castle_level_transition", 0, 1)), client.OnWorld(() => castle.upgradeDetails!.levelText!.Text));
            Assert.Equal(1, Level(client));
            Assert.Equal((Tokens - cost).ToString(), client.OnWorld(() => castle.crystalUIList[0].crystalCountText!.Text));
            client.Shot("castle-window-03-success.png");
            // A clean exit with code 0 is required before the restart, since the last step reads
            // what this server stored.
            Assert.Equal(0, server.Stop(TimeSpan.FromSeconds(30)));
        }

        using var again = new ServerProcess(DataDir);
        using var back = SignedIn(again.Port, null);
        // This client has seen no upgrade itself, so level 1 can only have come from the stored
        // data.
        Assert.Equal(1, Level(back));
    }

    void StoreTokens()
    {
        using var store = new SQLiteConnection(Path.Combine(DataDir, "Database.sqlite"));
        var slots = store.Query<character_inventory>("SELECT * FROM character_inventory WHERE character=?", Captain).Select(r => r.slot).ToHashSet();
        // Takes the lowest slot number the captain does not use, so no existing item is
        // overwritten: with 0, 1 and 3 taken it is 2. First throws if all of 0 to 999 are
        // occupied.
        var free = Enumerable.Range(0, 1000).First(s => !slots.Contains(s));
        store.Insert(new character_inventory { character = Captain, slot = free, name = UICastleSystemLayout.CrystalItem, amount = Tokens });
    }

    static ClientScreenRig SignedIn(int port, Func<Zav.Engine.Core.World, Zav.Engine.Rendering.ClientWindow>? window)
    {
        var client = ReconnectAtSeaTests.ClientOf(port, window);
        SignIn(client, Captain, ReconnectAtSeaTests.Password, remember: false);
        // The ship can exist while the loading screen still covers the view, so both are awaited.
        // On a timeout the client's log lines become the failure message.
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 45), string.Join("\n", client.Lines));
        return client;
    }

    static int Level(ClientScreenRig client) => client.OnWorld(() =>
    {
        var skills = (PlayerSkills)Player.localPlayer!.skills!;
        return skills.skills[skills.GetSkillIndexByName(Reload)].level;
    });

    static void Tap(ClientScreenRig client, KeyCode key)
    {
        // Reuses a simulated source that is already installed and otherwise installs one; the
        // assignment's value is the new source, so keys is set either way.
        var keys = client.OnWorld(() => InputState.Current.Source as SimulatedInput ?? (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        keys.Press(key);
        // The key needs a frame while it is down, or press and release would fall between two
        // updates and go unseen. The frame after the release lets the game notice that it is up.
        client.Frame();
        keys.Release(key);
        client.Frame();
    }
}
