/*
 * Plays the cauldron window against a real server object over an in-memory connection, so a throw
 * travels to the server and its answer comes back before the window shows it. The usual path is to
 * give Mojo and set the reward table on the server, open the window, choose an amount, throw, and
 * step the client until the answer has arrived. Reads of the client go through maps.On and changes
 * to the server through OnServer, since the two sides hold separate copies of the ship. Display
 * times are checked from both sides, just before and just after they run out.
 */
using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Tests.SpecialMap;

/// <summary>
/// The cauldron window against the game's server on a memory wire: the throw follows the Mojo
/// held and the chosen amount, the server's answers show as results, a no-reward line and a full
/// hold's notice for their times, the gold and Mojo lines follow the server, and the history keeps
/// the twenty newest rewards of this window only.
/// </summary>
public sealed class CauldronWindowTests : IDisposable
{
    const string Prize = "Castle Token";
    readonly SpecialMapSession maps = new();

    public void Dispose() => maps.Dispose();

    UIDodurBoiler Boiler => maps.Boiler;
    Player ServerShip => maps.Session.ServerShip!;
    bool ResultShown => maps.On(() => Boiler.resultPanel!.ActiveSelf);
    string ResultText => maps.Text(() => Boiler.resultItemText);
    /// <summary>
    /// Counts the commands that reached the server, which shows that a throw was sent whatever the
    /// window displays.
    /// </summary>
    int Throws => maps.Session.Received(typeof(PlayerDodurBoiler), nameof(PlayerDodurBoiler.CmdUseMojo));

    static ScriptableItem Item(string name) => ScriptableItem.TryGetByName(name, out var item) ? item : throw new InvalidOperationException(name);

    void Open()
    {
        // This is a toggle, so calling Open on an open window would close it and fail the check
        // below.
        maps.On(() => maps.Session.Bar.ToggleDodurBoiler());
        maps.Frame(2);
        Assert.True(maps.On(() => Boiler.IsOpen));
    }

    /// <summary>
    /// Adds on the server and then waits until the client sees exactly this amount. It therefore
    /// expects a ship without Mojo: a second call would bring the total above the amount and the
    /// wait would fail.
    /// </summary>
    void GiveMojo(int amount)
    {
        maps.Session.OnServer(() => Assert.True(ServerShip.inventory!.Add(new Item(Item(PlayerDodurBoiler.DefaultMojoItemName)), amount)));
        Assert.True(maps.Session.Client.StepUntil(() => maps.On(() => Boiler.GetMojoAmount(maps.Session.Ship)) == amount));
    }

    /// <summary>The server's table: the prize every time, or nothing at all.</summary>
    void SureRewards(bool prize) => maps.Session.OnServer(() => ServerShip.GetComponent<PlayerDodurBoiler>()!.rewards =
        prize ? [new DodurBoilerReward { item = Item(Prize), minAmount = 2, maxAmount = 2, chance = 100 }] : []);

    /// <summary>
    /// Takes the position in the dropdown, not the amount: 0 throws 1, 1 throws 3 and 2 throws 5.
    /// The frame lets the window react before the button is looked at.
    /// </summary>
    void Choose(int option)
    {
        maps.On(() => Boiler.amountDropdown!.Value = option);
        maps.Frame();
    }

    void Throw()
    {
        maps.On(() =>
        {
            // Invoking OnClick directly would also work on a disabled button, so the state a
            // player's click depends on is checked first.
            Assert.True(Boiler.useBoilerButton!.IsInteractable());
            Boiler.useBoilerButton.OnClick.Invoke();
        });
        maps.Session.AwaitCommands();
    }

    [Fact]
    public void Key_seven_and_the_bar_button_toggle_the_cauldron_as_one_of_the_bars_windows()
    {
        // Uses the simulated input already in place or installs one; the cast fails if another
        // kind of source is set.
        var keys = maps.On(() => (Zav.Engine.Input.SimulatedInput)(Zav.Engine.Input.InputState.Current.Source ??= new Zav.Engine.Input.SimulatedInput()));
        void Seven()
        {
            keys.Press(Zav.Engine.Input.KeyCode.Alpha7);
            maps.Frame();
            // The key is released and a frame run so that the next call counts as a new press and
            // not as a key still held.
            keys.Release(Zav.Engine.Input.KeyCode.Alpha7);
            maps.Frame();
        }
        maps.On(() => maps.Session.Bar.ToggleMenuPanel(maps.Session.Bar.inventoryPanel));
        Seven();
        Assert.True(maps.On(() => Boiler.IsOpen), "7 did not open the cauldron");
        Assert.False(maps.On(() => maps.Session.Bar.inventoryPanel!.ActiveSelf), "the inventory stayed open beside the cauldron");
        Seven();
        Assert.False(maps.On(() => Boiler.IsOpen));
        maps.On(() => maps.Session.Bar.dodurBoilerButton!.OnClick.Invoke());
        maps.Frame();
        Assert.True(maps.On(() => Boiler.IsOpen), "the bar's button did not open the cauldron");
    }

    [Fact]
    public void With_four_Mojo_five_is_refused_three_is_sent_and_the_lines_follow_the_server()
    {
        GiveMojo(4);
        Open();
        Assert.Equal(UIDodurBoiler.AmountOptions, maps.On(() => Boiler.amountDropdown!.Options.Select(o => o.Text).ToArray()));
        Choose(2);
        Assert.False(maps.On(() => Boiler.useBoilerButton!.Interactable), "5x stayed possible with 4 Mojo");
        Choose(1);
        Assert.True(maps.On(() => Boiler.useBoilerButton!.Interactable));
        Assert.Equal(3, maps.On(Boiler.GetInputAmount));
        SureRewards(prize: true);
        Throw();
        // A throw of three is one command that carries the amount, not three commands; the Mojo
        // falling from 4 to 1 shows that the amount arrived.
        Assert.Equal(1, Throws);
        Assert.True(maps.Session.Client.StepUntil(() => maps.On(() => Boiler.GetMojoAmount(maps.Session.Ship)) == 1));
        Assert.Equal(maps.L("ui_dodur_mojo", 1), maps.Text(() => Boiler.mojoAmountText));
        // The choice still stands at 3 with 1 Mojo left, so the button has to go off without a new
        // choice.
        Assert.False(maps.On(() => Boiler.useBoilerButton!.Interactable));
        maps.Session.OnServer(() => ServerShip.gold = 12345678);
        Assert.True(maps.Session.Client.StepUntil(() => maps.Text(() => Boiler.coinAmountText) == maps.L("ui_dodur_gold", 12345678L)));
    }

    [Fact]
    public void Three_answers_show_three_results_one_reveal_at_a_time_and_the_panel_stays_three_seconds_after_the_last()
    {
        GiveMojo(5);
        SureRewards(prize: true);
        Open();
        Choose(1);
        Throw();
        // Steps of zero seconds let the answers arrive while the clock stands still, so no display
        // time or bubble stagger runs during the wait.
        Assert.True(maps.Session.Client.StepUntil(() => maps.On(() => Boiler.rewardHistory.Count) == 3, frameSeconds: 0));
        var name = maps.On(() => Item(Prize).DisplayName);
        Assert.Equal(maps.L("ui_dodur_result", 2, name), ResultText);
        Assert.True(ResultShown);
        Assert.Single(maps.On(() => Boiler.rewardArtwork!.SceneObject.GetComponentsInChildren<CanvasGroup>().ToList()));
        // Each answer's first bubble rises at once, the others follow on game time.
        Assert.Equal(3, maps.On(() => Boiler.Bubbles.Count));
        // A second passes before the next throw, so time counted from the first results would
        // close the panel too early for the loop below.
        maps.StepFor(1);
        Choose(0);
        Throw();
        Assert.True(maps.Session.Client.StepUntil(() => maps.On(() => Boiler.rewardHistory.Count) == 4, frameSeconds: 0));
        var last = maps.UnscaledNow;
        // Checks on each frame up to 0.05 s before the end, so a timer left over from an earlier
        // answer would be caught. The 0.1 s step after it then crosses the end.
        while (maps.UnscaledNow - last < UIDodurBoiler.ResultSeconds - 0.05)
        {
            Assert.True(ResultShown, $"the panel closed {maps.UnscaledNow - last:0.00} s after the last result");
            maps.Frame();
        }
        maps.StepFor(0.1);
        Assert.False(ResultShown);
        Assert.Equal("", ResultText);
        // Five Mojo less a throw of 3 and a throw of 1 leaves 1, read from the server's own count.
        Assert.Equal(1, maps.Session.OnServer(() => ServerShip.GetComponent<PlayerDodurBoiler>()!.GetMojoAmount()));
    }

    [Fact]
    public void A_no_reward_shows_its_line_for_two_seconds_and_a_full_hold_shows_its_notice_for_five()
    {
        // Three, so the Mojo's slot is still taken when the full hold's throw is paid.
        GiveMojo(3);
        SureRewards(prize: false);
        Open();
        Throw();
        Assert.True(maps.Session.Client.StepUntil(() => ResultShown, frameSeconds: 0));
        Assert.Equal(maps.L("ui_boiler_no_reward"), ResultText);
        // The line has to match both the text behind the key and the translation of the server's
        // own no-reward text.
        Assert.Equal(maps.On(() => LocalizationManager.TranslateVisibleText(PlayerDodurBoiler.NoRewardText)), ResultText);
        Assert.Empty(maps.On(() => Boiler.rewardHistory));
        // 1.9 s and then 0.2 s more put the two readings on either side of the two seconds.
        maps.StepFor(1.9);
        Assert.True(ResultShown);
        maps.StepFor(0.2);
        Assert.False(ResultShown);

        SureRewards(prize: true);
        maps.Session.OnServer(() =>
        {
            var slots = ServerShip.inventory!.slots;
            var filler = Item("Driftwood");
            // Only empty slots are filled, which leaves the Mojo for the next throw in place. The
            // filler is another item than the prize, so the prize finds neither a free slot nor a
            // stack to join.
            for (var i = 0; i < slots.Count; i++)
                if (slots[i].amount == 0) slots[i] = new ItemSlot(new Item(filler), filler.maxStack);
        });
        // Waits until the client sees the full hold too, so both sides agree before the throw.
        Assert.True(maps.Session.Client.StepUntil(() => maps.On(() => maps.Session.Ship.inventory!.slots.All(s => s.amount > 0))));
        Throw();
        var notices = maps.Session.Client.Hud!.Notices;
        Assert.True(maps.Session.Client.StepUntil(() => maps.On(() => notices.activeMessages.Any(m => m.text == PlayerDodurBoiler.InventoryFullNotice)), frameSeconds: 0));
        Assert.False(ResultShown);
        maps.StepFor(4.9);
        Assert.Contains(maps.On(() => notices.activeMessages.Select(m => m.text).ToList()), t => t == PlayerDodurBoiler.InventoryFullNotice);
        maps.StepFor(0.2);
        Assert.DoesNotContain(maps.On(() => notices.activeMessages.Select(m => m.text).ToList()), t => t == PlayerDodurBoiler.InventoryFullNotice);
    }

    [Fact]
    public void The_history_keeps_the_twenty_newest_newest_first_with_the_time_and_starts_empty()
    {
        Open();
        Assert.Empty(maps.On(() => Boiler.rewardHistory));
        Assert.Equal(0, maps.On(() => Boiler.historyContent!.ChildCount));
        var item = Item(Prize);
        // The hour, minute and second have one digit each, so the check also covers their leading
        // zeros. The expected text is converted to local time in the same way, which keeps the
        // test independent of the machine's time zone.
        maps.Session.Client.Clock.UtcNow = new DateTime(2026, 3, 1, 9, 5, 7, DateTimeKind.Utc);
        maps.On(() =>
        {
            // The amounts 1 to 21 serve as markers of order: with room for twenty, the entry with
            // 1 drops out and 21 down to 2 remain.
            for (var i = 1; i <= 21; i++) Boiler.AddToHistory(ItemLocalization.MessageName(item), i, ItemIcons.Of(item));
        });
        maps.Frame();
        var rows = maps.On(() => Enumerable.Range(0, Boiler.historyContent!.ChildCount).Select(i => Boiler.historyContent.GetChild(i).SceneObject).ToList());
        Assert.Equal(20, rows.Count);
        Assert.Equal(Enumerable.Range(2, 20).Reverse(), maps.On(() => Boiler.rewardHistory.Select(h => h.amount)));
        var time = maps.On(() => GameTime.UtcNow.ToLocalTime().ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal($"21x {maps.On(() => item.DisplayName)}\n<size=70%>{time}</size>", maps.On(() => rows[0].GetComponentInChildren<TextLabel>()!.Text));
        Assert.Equal($"2x {maps.On(() => item.DisplayName)}\n<size=70%>{time}</size>", maps.On(() => rows[19].GetComponentInChildren<TextLabel>()!.Text));
        Assert.Same(maps.On(() => ItemIcons.Of(item)), maps.On(() => rows[0].Transform.Find(UIDodurBoiler.RowIconName)!.SceneObject.GetComponent<Image>()!.Sprite));
        // The entries were added under the item's message name, so redrawing them after a change
        // of language has to show the name in the new one.
        maps.On(() => LocalizationManager.SetLanguage("EN"));
        maps.On(Boiler.UpdateHistoryDisplay);
        Assert.StartsWith("21x Castle Token\n", maps.On(() => Boiler.historyContent!.GetChild(0).SceneObject.GetComponentInChildren<TextLabel>()!.Text));
        maps.On(() => LocalizationManager.SetLanguage("TR"));
        maps.On(Boiler.ClearHistory);
        Assert.Empty(maps.On(() => Boiler.rewardHistory));
        Assert.Equal(0, maps.On(() => Boiler.historyContent!.ChildCount));
    }
}
