/*
 * Checks the special-map window, its wave strip and the cauldron's card by writing run state into
 * the client's copy and reading back texts, colours and buttons. `SpecialMapSession` does the
 * work: `Set` writes and steps one frame, `Press` clicks only an interactable button, and
 * `Received` counts commands that reached the server. A count is read after `AwaitCommands`, so
 * that a command still under way is not missed. Fragments are the exception to written state,
 * since `GiveFragments` adds them on the server and waits for the client to see them.
 */
using Zav.Engine.Content;
using Zav.Engine.Rendering;
using Zav.Game.Model.Localization;
using Zav.Game.UI;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.SpecialMap;

/// <summary>
/// The special-map window and its wave strip over the captain's synchronised run state: what each
/// state of a run shows and what the strip's button does in it, the leave's three seconds of real
/// time and everything that drops it, the fragment bar's division, a countdown past its end, and
/// the cauldron coming back when the window closes without an entry.
/// </summary>
public sealed class SpecialMapWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// session and an untouched run state.
    /// </summary>
    readonly SpecialMapSession maps = new();

    public void Dispose() => maps.Dispose();

    UISpecialMaps Window => maps.Window;

    bool StripShown => maps.On(() => Window.waveHud!.ActiveSelf);

    /// <summary>
    /// Opens the window directly, without the card, then steps a frame so that the texts are drawn
    /// before a test reads them.
    /// </summary>
    void Open()
    {
        maps.On(Window.OpenWindow);
        maps.Frame();
    }

    /// <summary>One state of a run: how it is written, then what the window and the strip show (null: hidden).</summary>
    sealed record Row(string Name, Action<PlayerSpecialMaps, double> State, Func<SpecialMapSession, string> Status, string EnterKey,
        bool EnterEnabled, Func<SpecialMapSession, string>? Strip, string? LeaveKey);

    [Fact]
    public void Each_state_of_a_run_shows_its_status_enter_label_and_colour_strip_and_leave_label()
    {
        // The "LOC:" prefix marks a status that holds a text key, so the window has to show the
        // translated text and not this string.
        const string prizeStatus = "LOC:ui_special_loading";
        string Name(SpecialMapSession m) => m.On(() => m.Own.map!.displayName);
        // Lives left are three less the deaths: the run with one death expects 2 as the last
        // number of its strip. `Idle` does not reset `status`, so the row that writes it stands
        // last, where it cannot leak into another row.
        Row[] rows =
        [
            new("idle, fragments missing", (_, _) => { }, m => m.On(() => LocalizationManager.TranslateVisibleText(m.Own.status)), "ui_special_enter", false, null, null),
            new("idle, saved run", (own, _) => (own.resumeWave, own.deaths) = (4, 1), m => m.L("ui_special_resume", 4), "ui_special_continue", true, null, null),
            new("entry countdown", (own, now) => own.entryEndsAt = now + 5, m => m.L("ui_special_teleport", 5), "ui_seconds_short", false,
                m => m.L("ui_special_teleport_hud", Name(m), 5), "ui_special_cancel"),
            new("preparing the instance", (own, _) => own.preparing = true, m => m.L("ui_special_loading"), "ui_special_enter", false,
                m => m.L("ui_special_loading"), "ui_special_cancel"),
            new("in a run", (own, _) => (own.inRun, own.currentWave, own.aliveNpcCount, own.deaths) = (true, 2, 7, 1), m => m.L("ui_special_wave", 2, 7), "ui_special_inside", false,
                m => m.L("ui_special_wave_hud", Name(m), 2, 7, 2), "ui_special_leave"),
            new("prize pending", (own, _) => (own.pendingReward, own.status) = (true, prizeStatus), m => m.L("ui_special_loading"), "ui_special_enter", false,
                m => m.L("ui_special_loading"), "ui_special_cancel"),
        ];
        Open();
        foreach (var row in rows)
        {
            // Each row writes only the fields it is about, so the ones set by the row before have
            // to be cleared first.
            maps.Idle();
            // Read once before the state is written, so that the row's end time lies five seconds
            // after a known moment. The frame that `Set` steps takes a little off, and the window
            // must still read 5.
            var now = maps.NetworkNow;
            maps.Set(own => row.State(own, now));
            // Only the countdown's label takes a number; the other enter labels are plain texts.
            var enter = row.EnterKey == "ui_seconds_short" ? maps.L(row.EnterKey, 5) : maps.L(row.EnterKey);
            Assert.True((row.Status(maps), enter) == (maps.Text(() => Window.statusText), maps.Text(() => Window.enterLabel)),
                $"{row.Name}: \"{maps.Text(() => Window.statusText)}\" / \"{maps.Text(() => Window.enterLabel)}\"");
            Assert.True(row.EnterEnabled == maps.On(() => Window.enterButton!.Interactable), row.Name);
            Assert.True((row.EnterEnabled ? UISpecialMaps.EnabledLabelColor : UISpecialMaps.DisabledLabelColor) == maps.On(() => Window.enterLabel!.Color), row.Name);
            Assert.True((row.Strip != null) == StripShown, row.Name);
            // A hidden strip has no text or leave button worth checking, and such rows carry null
            // for both.
            if (row.Strip == null) continue;
            Assert.True(row.Strip(maps) == maps.Text(() => Window.waveText), $"{row.Name}: \"{maps.Text(() => Window.waveText)}\"");
            Assert.True(maps.L(row.LeaveKey!) == maps.Text(() => Window.leaveLabel), row.Name);
            // The strip's button must be the exact opposite of a pending prize: pressable during
            // the countdown, the preparation and the run, and locked while the prize is
            // outstanding.
            Assert.True(maps.On(() => Window.leaveButton!.Interactable) != maps.On(() => maps.Own.pendingReward), row.Name);
        }
    }

    [Fact]
    public void Enough_fragments_make_the_idle_window_ready_and_the_enter_button_sends_one_entry_and_closes()
    {
        // Goes through the server's inventory, because the entry command is sent to that server
        // and the window's readiness comes from the synchronised count.
        maps.GiveFragments(30);
        Open();
        Assert.Equal(maps.L("ui_special_ready"), maps.Text(() => Window.statusText));
        Assert.Equal(maps.L("ui_special_fragments", 30, 30), maps.Text(() => Window.fragmentText));
        Assert.Equal(UISpecialMaps.EnabledLabelColor, maps.On(() => Window.enterLabel!.Color));
        maps.Press(w => w.enterButton);
        maps.Session.AwaitCommands();
        Assert.Equal(1, maps.Received(nameof(PlayerSpecialMaps.CmdEnterMap)));
        // The request is remembered although the window has closed; the cauldron test below relies
        // on an entry being told apart from a plain close.
        Assert.True(maps.On(() => Window.EntryRequested));
        Assert.False(maps.On(() => Window.IsOpen));
    }

    [Theory]
    [InlineData("countdown")]
    [InlineData("preparing")]
    public void Before_the_run_the_strip_button_cancels_the_entry(string state)
    {
        // Eight seconds are far more than the few frames this test steps, so the countdown cannot
        // run out before the press.
        var now = maps.NetworkNow;
        maps.Set(own =>
        {
            if (state == "countdown") own.entryEndsAt = now + 8;
            else own.preparing = true;
        });
        maps.Press(w => w.leaveButton);
        maps.Session.AwaitCommands();
        Assert.Equal(1, maps.Received(nameof(PlayerSpecialMaps.CmdCancelEntry)));
        // Cancelling is sent at once. The three-second delay belongs to leaving a run, so nothing
        // may be armed here.
        Assert.False(maps.On(() => Window.LeaveArmed));
    }

    [Fact]
    public void Leave_counts_three_two_one_on_real_time_a_second_press_does_nothing_and_then_one_leave_is_sent()
    {
        maps.Set(own => (own.inRun, own.currentWave, own.aliveNpcCount) = (true, 3, 4));
        // Taken with no frame in between, so the press happens at this very time and the
        // difference below can be checked to six decimals.
        var pressedAt = maps.UnscaledNow;
        maps.Press(w => w.leaveButton);
        Assert.True(maps.On(() => Window.LeaveArmed));
        var at = maps.On(() => Window.leaveAt);
        Assert.Equal(UISpecialMaps.LeaveSeconds, at - pressedAt, 6);
        // A frame has already passed, so slightly less than three seconds remain and the label
        // still says 3: the seconds are rounded up.
        Assert.Equal(maps.L("ui_special_leaving", 3), maps.Text(() => Window.leaveLabel));
        Assert.False(maps.On(() => Window.leaveButton!.Interactable), "the button stayed pressable while armed");
        // Invokes the handler directly, past the interactable check in `Press`, to show that the
        // handler itself ignores a second press. The unchanged `leaveAt` proves that the countdown
        // was not restarted.
        maps.On(() => Window.leaveButton!.OnClick.Invoke());
        Assert.Equal(at, maps.On(() => Window.leaveAt));
        // The game's time scale does not slow the countdown.
        maps.On(() => Zav.Engine.Time.GameTime.TimeScale = 0.25);
        // Collects each label once as it changes. Because of the rounding up, the list ends at 1
        // and a 0 is not shown before the leave is sent.
        var labels = new List<string>();
        while (maps.On(() => Window.LeaveArmed))
        {
            var label = maps.Text(() => Window.leaveLabel);
            if (labels.Count == 0 || labels[^1] != label) labels.Add(label);
            maps.Frame();
        }
        Assert.Equal([maps.L("ui_special_leaving", 3), maps.L("ui_special_leaving", 2), maps.L("ui_special_leaving", 1)], labels);
        // The end may overshoot by up to 0.05 seconds, since it is noticed on a frame. On scaled
        // time the three seconds would last twelve at a scale of 0.25, far outside the range.
        Assert.InRange(maps.UnscaledNow, at - 1e-6, at + 0.05);
        maps.Session.AwaitCommands();
        Assert.Equal(1, maps.Received(nameof(PlayerSpecialMaps.CmdLeaveMap)));
        // Four more seconds exceed a whole countdown, so a leave that armed itself again would
        // show up as a second command.
        maps.StepFor(4);
        Assert.Equal(1, maps.Received(nameof(PlayerSpecialMaps.CmdLeaveMap)));
    }

    [Theory]
    [InlineData("prize pending")]
    [InlineData("run over")]
    [InlineData("window disabled")]
    public void An_armed_leave_is_dropped_silently(string reason)
    {
        maps.Set(own => (own.inRun, own.currentWave) = (true, 10));
        maps.Press(w => w.leaveButton);
        Assert.True(maps.On(() => Window.LeaveArmed));
        // One of the three seconds passes, so the drop hits a countdown that is truly under way,
        // with two seconds left.
        maps.StepFor(1);
        // No frame is stepped in this case before the check below, so disabling the window has to
        // drop the leave immediately. The other two reasons are noticed in the frame that `Set`
        // steps.
        if (reason == "window disabled") maps.On(() => Window.Enabled = false);
        else maps.Set(own =>
        {
            if (reason == "prize pending") own.pendingReward = true;
            else own.inRun = false;
        });
        Assert.False(maps.On(() => Window.LeaveArmed));
        // Enabled again so that the window could still send. Otherwise the missing command would
        // only show that a disabled window does nothing.
        maps.On(() => Window.Enabled = true);
        maps.StepFor(4);
        maps.Session.AwaitCommands();
        Assert.Equal(0, maps.Received(nameof(PlayerSpecialMaps.CmdLeaveMap)));
    }

    /// <summary>
    /// The share is fragments over the larger of 1 and the required number, capped at 1. So 0 of 0
    /// gives 0 / 1 = 0 and not an undefined value, 3 of 0 gives 3 and is cut to 1, and 45 of 30
    /// gives 1.5 and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 0, 0f)]
    [InlineData(1, 1, 1f)]
    [InlineData(0, 3, 1f)]
    [InlineData(30, 15, 0.5f)]
    [InlineData(30, 45, 1f)]
    public void The_fragment_bar_divides_by_at_least_one(int required, int fragments, float shown)
    {
        if (fragments > 0) maps.GiveFragments(fragments);
        maps.On(() =>
        {
            var own = Asset.Create<SpecialMapDefinition>("Test Map");
            // A new definition is filled in, because changing the loaded one would change it for
            // whatever else refers to it. It keeps the same fragment item, so the fragments given
            // above still count.
            own.fragment = maps.Own.map!.fragment;
            own.requiredFragments = required;
            // Only the client's copy is replaced; the server keeps its own map, which
            // `GiveFragments` has already used by now.
            maps.Own.map = own;
        });
        Open();
        Assert.Equal(shown, maps.On(() => Window.progress!.Transform.LocalScale.X), 3);
    }

    /// <summary>
    /// The captain has no fragments here, so a full bar can only come from the saved run. Two
    /// deaths out of three lives leave the 1 in the text.
    /// </summary>
    [Fact]
    public void A_saved_run_fills_the_bar_whatever_the_fragments_and_shows_its_wave_and_lives()
    {
        maps.Set(own => (own.resumeWave, own.deaths) = (6, 2));
        Open();
        Assert.Equal(1, maps.On(() => Window.progress!.Transform.LocalScale.X));
        Assert.Equal(maps.L("ui_special_resume_progress", 6, 1), maps.Text(() => Window.fragmentText));
    }

    /// <summary>
    /// Two seconds past the end would give -2, which must be cut to 0. The state still counts as a
    /// countdown, since it lasts until `entryEndsAt` is reset and not until the time is reached.
    /// </summary>
    [Fact]
    public void A_countdown_whose_end_has_passed_reads_zero()
    {
        var now = maps.NetworkNow;
        maps.Set(own => own.entryEndsAt = now - 2);
        Open();
        Assert.Equal(0, maps.On(() => UISpecialMaps.Remaining(maps.Own)));
        Assert.Equal(maps.L("ui_special_teleport", 0), maps.Text(() => Window.statusText));
        Assert.Equal(maps.L("ui_seconds_short", 0), maps.Text(() => Window.enterLabel));
        Assert.Equal(maps.L("ui_special_teleport_hud", maps.On(() => maps.Own.map!.displayName), 0), maps.Text(() => Window.waveText));
    }

    [Fact]
    public void The_cauldrons_card_reads_the_fragments_or_the_saved_run_and_the_state_in_the_captains_language()
    {
        // The card belongs to the cauldron, so the cauldron is opened first for the card to be
        // shown and refreshed.
        maps.On(() => maps.Session.Bar.ToggleDodurBoiler());
        // Twelve of thirty fragments give the bar of 0.4 in the rows without a usable saved run.
        // Wave 11 lies beyond the ten waves, so that row falls back to the fragments. With a saved
        // run the bar is full, and an entry or a run in progress replaces the "free" status but
        // not the wave and lives.
        maps.GiveFragments(12);
        (string name, Action<PlayerSpecialMaps> state, string count, string caption, string status, float bar)[] rows =
        [
            ("fewer fragments", _ => { }, "12 / 30", "Harita Parçası", "Görsele tıklayıp incele", 0.4f),
            ("in a run", own => own.inRun = true, "12 / 30", "Harita Parçası", "Haritadasın", 0.4f),
            ("prize pending", own => own.pendingReward = true, "12 / 30", "Harita Parçası", "Ödül bekliyor", 0.4f),
            ("unreadable run", own => (own.resumeWave, own.deaths) = (11, 0), "12 / 30", "Harita Parçası", "Bilgi güncellenemedi", 0.4f),
            ("saved run", own => (own.resumeWave, own.deaths) = (7, 1), "Dalga 7 / 10", "Kalan hak: 2 / 3", "Ücretsiz devam", 1),
            ("saved run, counting down", own => (own.resumeWave, own.entryEndsAt) = (7, 1e9), "Dalga 7 / 10", "Kalan hak: 3 / 3", "Giriş hazırlanıyor", 1),
            ("saved run, in it", own => (own.resumeWave, own.inRun) = (7, true), "Dalga 7 / 10", "Kalan hak: 3 / 3", "Haritadasın", 1),
        ];
        foreach (var row in rows)
        {
            maps.Idle();
            maps.Set(row.state);
            maps.Frame();
            Assert.True((row.count, row.caption, row.status) == (maps.Text(() => maps.Card.fragmentCount), maps.Text(() => maps.Card.fragmentCaption), maps.Text(() => maps.Card.mapStatus)),
                $"{row.name}: {maps.Text(() => maps.Card.fragmentCount)} / {maps.Text(() => maps.Card.fragmentCaption)} / {maps.Text(() => maps.Card.mapStatus)}");
            Assert.Equal(row.bar, maps.On(() => maps.Card.fragmentProgress!.Transform.LocalScale.X), 3);
        }
        Assert.Equal(maps.On(() => maps.Own.map!.displayName), maps.Text(() => maps.Card.mapTitle));
        Assert.True(maps.On(() => maps.Card.mapButton!.Interactable && maps.Card.mapImage!.Sprite != null));

        // The language changes while the card is open, so its texts have to follow without the
        // window being rebuilt.
        maps.On(() => LocalizationManager.SetLanguage("EN"));
        maps.Idle();
        maps.Frame();
        Assert.Equal(("Map Fragments", "Click the picture for details"), (maps.Text(() => maps.Card.fragmentCaption), maps.Text(() => maps.Card.mapStatus)));
        maps.Set(own => (own.resumeWave, own.deaths) = (3, 2));
        maps.Frame();
        Assert.Equal(("Wave 3 / 10", "Lives left: 1 / 3", "Continue for free"), (maps.Text(() => maps.Card.fragmentCount), maps.Text(() => maps.Card.fragmentCaption), maps.Text(() => maps.Card.mapStatus)));
        Assert.Equal("Special Maps", maps.Text(() => maps.Boiler.panel!.Transform.Find("SpecialMapsTitle")!.SceneObject.GetComponent<Zav.Engine.UI.TextLabel>()));
        // `Dispose` sets the language back as well, which covers the case where an assertion above
        // fails first.
        maps.On(() => LocalizationManager.SetLanguage("TR"));
    }

    [Fact]
    public void Closing_the_window_opened_from_the_card_brings_the_cauldron_back_and_an_entry_keeps_it_closed()
    {
        maps.On(() => maps.Session.Bar.ToggleDodurBoiler());
        maps.Frame();
        Assert.True(maps.On(() => maps.Boiler.IsOpen));
        maps.On(() => maps.Card.mapButton!.OnClick.Invoke());
        maps.Frame();
        Assert.True(maps.On(() => Window.IsOpen));
        Assert.False(maps.On(() => maps.Boiler.IsOpen));
        // Closing without an entry is the case that returns the captain to where he came from, the
        // cauldron.
        maps.Press(w => w.closeButton);
        maps.Frame();
        Assert.True(maps.On(() => maps.Boiler.IsOpen), "closing without an entry left the cauldron closed");

        // Without enough fragments the enter button is not interactable, `Press` would do nothing,
        // and the window would stay open.
        maps.GiveFragments(30);
        maps.On(() => maps.Card.mapButton!.OnClick.Invoke());
        maps.Frame();
        maps.Press(w => w.enterButton);
        // Extra frames give the cauldron time to reappear, so its absence is not merely a matter
        // of checking too early.
        maps.Frame(3);
        Assert.False(maps.On(() => Window.IsOpen));
        Assert.False(maps.On(() => maps.Boiler.IsOpen), "the cauldron came back after the entry");
    }

    [Fact]
    public void The_window_opens_over_the_inventory_and_closes_without_a_captain_in_the_bar_rule()
    {
        maps.On(() => maps.Session.Bar.ToggleMenuPanel(maps.Session.Bar.inventoryPanel));
        maps.Frame();
        Assert.True(maps.On(() => maps.Session.Bar.inventoryPanel!.ActiveSelf));
        // The window must close the bar's other panels when it opens, even though it was not
        // opened through the bar.
        Open();
        Assert.False(maps.On(() => maps.Session.Bar.inventoryPanel!.ActiveSelf), "the inventory stayed open under the window");
        // Being in this list is what makes the bar close the window when another panel is toggled,
        // as the last step shows.
        Assert.Contains(maps.On(() => Window.mapPanel!), maps.On(() => maps.Session.Bar.MenuPanels().ToList()));
        maps.On(() => maps.Session.Bar.ToggleMenuPanel(maps.Session.Bar.inventoryPanel));
        maps.Frame();
        Assert.False(maps.On(() => Window.IsOpen), "the bar's rule left the window open beside the inventory");
    }
}
