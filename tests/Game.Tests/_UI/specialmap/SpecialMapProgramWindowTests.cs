/*
 * Plays one visit to the special map from outside, with a server process, a client window and the
 * SQLite file that two server runs share through `DataDir`. The first run creates the captain's
 * rows and is stopped before `StoreFragmentsInAQuietCorner` edits them; the second loads the
 * result. The test then clicks from cauldron to card, window, strip and back, waiting with
 * `StepUntil` for the state the next click depends on. `ThrowThreeMojo` comes first because
 * opening the special-map window closes the cauldron. A handler on `Stepped` records the changing
 * texts, which the countdown checks read afterwards.
 */
using SQLite;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using Zav.Game.Worlds;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.SpecialMap;

/// <summary>
/// The cauldron's special-map card and the special-map window under Xvfb against the `--server`
/// program and its SQLite file: a captain whose stored hold has thirty fragments, in a quiet corner
/// of the start waters, goes from the card to the window, enters, sees the strip count down and the
/// first wave, leaves after the three-second countdown and finds his run saved; before that he
/// throws three of his five Mojo into the cauldron. Kept as "specialmap-*.png" and "cauldron-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class SpecialMapProgramWindowTests : IDisposable
{
    const string Captain = "Gecitci";
    const string Fragment = "Storm Fragment";
    /// <summary>
    /// The Guid gives each test instance its own folder, so a database left by an earlier run
    /// cannot supply a captain who already has fragments or a saved run.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-specialmap-" + Guid.NewGuid().ToString("N"));
    string DataDir => Path.Combine(root, "data");

    public void Dispose()
    {
        // The folder is missing if the test failed before a server wrote anything, and deleting a
        // missing directory would throw and hide the real failure.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void The_card_opens_the_window_the_entry_counts_down_the_strip_leaves_after_three_seconds_and_the_run_is_kept()
    {
        // The inner scope ends both processes before the database file is edited. Signing up here
        // is what creates the `characters` row that `StoreFragmentsInAQuietCorner` later looks up
        // and dereferences without a null check.
        using (var first = new ServerProcess(DataDir))
        using (var newcomer = ReconnectAtSeaTests.ClientOf(first.Port))
        {
            SailOutAsNewcomer(newcomer, Captain, ReconnectAtSeaTests.Password);
            // Stop has to return 0 within thirty seconds; the edit below builds on the rows this
            // run leaves in the file.
            Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(30)));
        }
        StoreFragmentsInAQuietCorner();

        using var server = new ServerProcess(DataDir);
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        SignIn(client, Captain, ReconnectAtSeaTests.Password, remember: false);
        // Both conditions matter: the ship can exist while the loading screen still covers the
        // buttons that the next steps click. On a timeout the client's own lines become the
        // failure message.
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 45), string.Join("\n", client.Lines));
        var bar = client.Hud!.Shortcuts;
        var boiler = client.OnWorld(() => (UIDodurBoiler)DodurBoilerWindows.Registered!);
        var card = client.OnWorld(() => client.Hud.Canvas.SceneObject.GetComponent<UIDodurSpecialMaps>()!);
        var window = card.details!;
        var maps = client.OnWorld(() => Player.localPlayer!.GetComponent<PlayerSpecialMaps>()!);
        // The expected texts are looked up by key in the client's world, so the checks hold in
        // whatever language the client runs.
        string L(string key, params object[] args) => client.OnWorld(() => LocalizationManager.Get(key, args));
        string Text(Func<Engine.UI.TextLabel?> label) => client.OnWorld(() => label()!.Text);
        bool Shown(Func<Engine.Core.SceneObject?> node) => client.OnWorld(() => node()!.ActiveInHierarchy);
        // The thirty stored fragments have to arrive in the client's copy, and entry has to be
        // allowed, before the card can read "30 / 30" and ready.
        Assert.True(client.StepUntil(() => client.OnWorld(() => maps.FragmentCount) == 30 && client.OnWorld(() => maps.CanEnter), 30), client.OnWorld(() => maps.status));

        client.Click(client.OnWorld(() => bar.dodurBoilerButton!));
        Assert.True(client.StepUntil(() => client.OnWorld(() => boiler.IsOpen) && Text(() => card.fragmentCount) == "30 / 30"));
        Assert.Equal(L("dodur_card_ready"), Text(() => card.mapStatus));
        // The progress bar is drawn by scaling on X, so 30 of 30 fragments is a scale of exactly
        // 1.
        Assert.Equal(1, client.OnWorld(() => card.fragmentProgress!.Transform.LocalScale.X));
        client.Frame(3);
        client.Shot("specialmap-01-cauldron-card.png");
        ThrowThreeMojo(client, boiler);

        client.Click(client.OnWorld(() => card.mapButton!));
        Assert.True(client.StepUntil(() => client.OnWorld(() => window.IsOpen) && Text(() => window.statusText) == L("ui_special_ready")));
        Assert.False(client.OnWorld(() => boiler.IsOpen), "the cauldron stayed open beside the special-map window");
        Assert.Equal(L("ui_special_enter"), Text(() => window.enterLabel));
        Assert.Equal(UISpecialMaps.EnabledLabelColor, client.OnWorld(() => window.enterLabel!.Color));
        client.Frame(3);
        client.Shot("specialmap-02-window-ready.png");

        var strips = new List<string>();
        var leaving = new List<string>();
        // Subscribed before the entry click, so the first seconds of the countdown are not missed.
        // It stays attached through the leave as well, which fills the second list.
        client.Stepped += () => client.OnWorld(() =>
        {
            // A text is added only when it differs from the last one, so many frames showing the
            // same second leave one entry.
            if (window.waveHud!.ActiveSelf && (strips.Count == 0 || strips[^1] != window.waveText!.Text)) strips.Add(window.waveText!.Text);
            if (window.LeaveArmed && (leaving.Count == 0 || leaving[^1] != window.leaveLabel!.Text)) leaving.Add(window.leaveLabel!.Text);
            return 0;
        });
        // The count is taken just before the click and compared with itself plus one, so commands
        // sent earlier, such as the Mojo throw, do not matter.
        var sent = Sent(client, nameof(CommandMessage));
        client.Click(client.OnWorld(() => window.enterButton!));
        Assert.Equal(sent + 1, Sent(client, nameof(CommandMessage)));
        Assert.False(client.OnWorld(() => window.IsOpen));
        // A value above zero is the server's answer that the countdown has begun; until then the
        // strip has nothing to show.
        Assert.True(client.StepUntil(() => client.OnWorld(() => maps.entryEndsAt) > 0, 20), client.OnWorld(() => maps.status));
        Assert.True(Shown(() => window.waveHud));
        Assert.Equal(L("ui_special_cancel"), Text(() => window.leaveLabel));
        client.Frame(2);
        client.Shot("specialmap-03-strip-countdown.png");
        // Waiting for a wave number alone could stop before its monsters exist, and the wave text
        // checked below contains the number alive.
        Assert.True(client.StepUntil(() => client.OnWorld(() => maps.currentWave) >= 1 && client.OnWorld(() => maps.aliveNpcCount) > 0, 60), client.OnWorld(() => maps.status));
        client.Frame(2);
        Assert.False(client.OnWorld(() => boiler.IsOpen), "the cauldron came back after the entry");
        var name = client.OnWorld(() => maps.map!.displayName);
        // No frame is stepped between this read and the comparison below, so the text and the
        // state it is built from belong to the same moment.
        var wave = Text(() => window.waveText);
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("ui_special_wave_hud", name, maps.currentWave, maps.aliveNpcCount, maps.RemainingLives)), wave);
        // Keeps what was shown before the wave text and begins with the map's name and a colon.
        // That drops strips of another form, such as a loading text between countdown and wave.
        var countdown = strips.TakeWhile(s => s != wave).Where(s => s.StartsWith(name + ":", StringComparison.Ordinal)).ToList();
        Assert.True(countdown.Count >= 2, "the strip did not count down: " + string.Join(" | ", strips));
        // The sort is stable, so the two lists are equal exactly when the seconds do not rise from
        // one strip to the next: 9, 8, 7 passes and 8, 9, 7 fails.
        Assert.Equal(countdown.OrderByDescending(Seconds).ToList(), countdown);
        Assert.Equal(L("ui_special_leave"), Text(() => window.leaveLabel));
        client.Shot("specialmap-04-strip-wave.png");

        sent = Sent(client, nameof(CommandMessage));
        client.Click(client.OnWorld(() => window.leaveButton!));
        Assert.True(client.OnWorld(() => window.LeaveArmed));
        // The click only arms the leave. One command is expected over the whole span from the
        // click until the countdown has run out.
        Assert.True(client.StepUntil(() => !client.OnWorld(() => window.LeaveArmed), 20));
        Assert.Equal([L("ui_special_leaving", 3), L("ui_special_leaving", 2), L("ui_special_leaving", 1)], leaving);
        Assert.Equal(sent + 1, Sent(client, nameof(CommandMessage)));
        // Leaving the run and having it saved are two separate pieces of synchronised state, so
        // the wait covers both.
        Assert.True(client.StepUntil(() => !client.OnWorld(() => maps.inRun) && client.OnWorld(() => maps.HasSavedRun), 30), client.OnWorld(() => maps.status));
        Assert.True(server.WaitForOutput($"[SpecialMap] Run of {Captain} ended", TimeSpan.FromSeconds(10)), server.Output);

        // The cauldron is reopened only once the ship is back on its world map, so the card is
        // read after the return and not during it.
        Assert.True(client.StepUntil(() => client.OnWorld(() => Player.localPlayer!.mapManager!.currentMap?.Name) == "Map Start"), "the ship is not back on its world map");
        client.Click(client.OnWorld(() => bar.dodurBoilerButton!));
        Assert.True(client.StepUntil(() => client.OnWorld(() => boiler.IsOpen)
            && Text(() => card.fragmentCount) == client.OnWorld(() => LocalizationManager.Get("dodur_card_wave", maps.resumeWave))));
        Assert.Equal(L("dodur_card_free_resume"), Text(() => card.mapStatus));
        client.Frame(3);
        client.Shot("specialmap-05-cauldron-saved-run.png");
        client.Click(client.OnWorld(() => card.mapButton!));
        Assert.True(client.StepUntil(() => client.OnWorld(() => window.IsOpen)
            && Text(() => window.statusText) == client.OnWorld(() => LocalizationManager.Get("ui_special_resume", maps.resumeWave))));
        Assert.Equal(L("ui_special_continue"), Text(() => window.enterLabel));
        Assert.Equal(1, client.OnWorld(() => window.progress!.Transform.LocalScale.X));
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("ui_special_resume_progress", maps.resumeWave, maps.RemainingLives)), Text(() => window.fragmentText));
        client.Frame(3);
        client.Shot("specialmap-06-window-resume.png");
    }

    /// <summary>The list opens upwards over the box; "3x" throws three of the five Mojo, and the server's draws come back.</summary>
    static void ThrowThreeMojo(ClientScreenRig client, UIDodurBoiler boiler)
    {
        var dropdown = client.OnWorld(() => boiler.amountDropdown!);
        client.Click(dropdown);
        Assert.True(client.StepUntil(() => client.OnWorld(() => dropdown.IsExpanded)));
        client.Frame(2);
        // Both rectangles are read in one call, so they describe the same layout.
        var (list, box) = client.OnWorld(() => (((Engine.UI.RectTransform)dropdown.OpenList!.Transform).ScreenRect, ((Engine.UI.RectTransform)dropdown.Transform).ScreenRect));
        // Y grows upwards here: the list's lower edge must lie at least `ListGap` above the box's
        // upper edge, with one unit allowed for rounding.
        Assert.True(list.Y >= box.YMax + UIDodurBoiler.ListGap - 1, $"the list {list} does not open above the box {box}");
        client.Shot("cauldron-01-amounts.png");
        // Entries are named by index, and index 1 is "3x". `Single` also demands that no other
        // name begins with "Item 1", so a list long enough to hold an "Item 10" would throw here.
        var three = client.OnWorld(() => dropdown.OpenList!.GetComponentsInChildren<Engine.UI.Toggle>().Single(t => t.SceneObject.Name.StartsWith("Item 1", StringComparison.Ordinal)));
        client.Click(three);
        Assert.True(client.StepUntil(() => client.OnWorld(() => dropdown.Value == 1 && !dropdown.IsExpanded)));
        Assert.True(client.StepUntil(() => client.OnWorld(() => boiler.useBoilerButton!.Interactable)));
        var sent = Sent(client, nameof(CommandMessage));
        client.Click(client.OnWorld(() => boiler.useBoilerButton!));
        Assert.Equal(sent + 1, Sent(client, nameof(CommandMessage)));
        // Five Mojo less three leaves two. The draw itself counts as returned once it shows in the
        // history or in the result panel, whichever comes first.
        Assert.True(client.StepUntil(() => client.OnWorld(() => boiler.GetMojoAmount(Player.localPlayer!)) == 2
            && (boiler.rewardHistory.Count > 0 || boiler.resultPanel!.ActiveSelf)), "no draw came back");
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("ui_dodur_mojo", 2)), client.OnWorld(() => boiler.mojoAmountText!.Text));
        client.Frame(4);
        client.Shot("cauldron-02-draw.png");
    }

    /// <summary>
    /// Joins all digits of the text into one number, so "Name: 12" gives 12. A digit in the map's
    /// name would be joined in too, and a text without digits throws.
    /// </summary>
    static int Seconds(string strip) => int.Parse(new string(strip.Where(char.IsDigit).ToArray()));

    void StoreFragmentsInAQuietCorner()
    {
        // The file is opened between the two server runs, and `using` closes it again before the
        // second one starts.
        using var store = new SQLiteConnection(Path.Combine(DataDir, "Database.sqlite"));
        var slots = store.Query<character_inventory>("SELECT * FROM character_inventory WHERE character=?", Captain).Select(r => r.slot).ToHashSet();
        // Finds the first slot that is free together with the one after it, since two items go in
        // side by side. With 0, 1 and 3 taken, slot 2 fails because of 3, and 4 is chosen.
        var free = Enumerable.Range(0, 1000).First(s => !slots.Contains(s) && !slots.Contains(s + 1));
        store.Insert(new character_inventory { character = Captain, slot = free, name = Fragment, amount = 30 });
        store.Insert(new character_inventory { character = Captain, slot = free + 1, name = PlayerDodurBoiler.DefaultMojoItemName, amount = 5 });
        // Far from where the start waters' monsters roam: a hunter's shot would rightly stop the entry.
        var row = store.Find<characters>(Captain)!;
        (row.x, row.z) = (-215, 215);
        // The row was read whole and only `x` and `z` were changed, so the update leaves the
        // captain's other columns as the first run stored them.
        store.Update(row);
    }
}
