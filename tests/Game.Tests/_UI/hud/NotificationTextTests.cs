/*
 * Checks the HUD's notice lines through a client rig with the HUD on and preferences held in
 * memory. Show enters the client's world around the static ShowLocalInfo; Lines and Shown then
 * read back the same stack, one as queued messages and the other as the text box renders it.
 * StepFor moves the rig on so that timers run out. xUnit makes a new instance for each test, so no
 * lines carry over between tests.
 */
using Zav.Engine.Prefs;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The HUD's notice lines: three at most, each on its own timer, countdowns replacing their previous step, re-rendered on a language switch.</summary>
public class NotificationTextTests : IDisposable
{
    const string Restart = "LOCB:LOCC:#FF2020:LOC:server_restart_countdown|";
    readonly ClientScreenRig client = new(Preferences.InMemory(), hud: true);

    public void Dispose() => client.Dispose();

    UINotificationText Notices => client.Hud!.Notices;

    void Show(string message, float seconds)
    {
        using (client.World.Enter()) UINotificationText.ShowLocalInfo(message, seconds);
    }

    /// <summary>
    /// Messages as they were queued, oldest first and not yet localised.
    /// </summary>
    List<string> Lines => client.OnWorld(() => Notices.activeMessages.Select(m => m.text).ToList());

    /// <summary>
    /// The marker tells a disabled box from an enabled one with empty text.
    /// </summary>
    string Shown => client.OnWorld(() => Notices.infoText!.Enabled ? Notices.infoText.Text : "(hidden)");

    /// <summary>
    /// Prefixes before LOC: and arguments after the bar are dropped, so the restart message with 10
    /// gives server_restart_countdown. Without LOC: there is no key, and the ending is
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(Restart + "10", "server_restart_countdown")]
    [InlineData("LOC:server_stop_countdown|5", "server_stop_countdown")]
    [InlineData("LOC:ui_map_level_required|12", null)]
    [InlineData("server_restart_countdown", null)]
    [InlineData("LOC:my_countdown", "my_countdown")]
    [InlineData("LOC:My_Countdown", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_countdown_key_is_the_loc_key_ending_in_countdown(string? message, string? key) =>
        Assert.Equal(key, UINotificationText.CountdownSlot(message));

    [Fact]
    public void The_registered_stack_is_the_huds_and_an_empty_hud_shows_no_box()
    {
        Assert.Same(Notices, client.OnWorld(() => NotificationStacks.Registered));
        Assert.Equal("(hidden)", Shown);
    }

    [Fact]
    public void A_fourth_line_evicts_the_oldest_and_each_line_leaves_on_its_own_timer()
    {
        // The fourth line pushes out "one", and equal texts are not merged. The first "two" is
        // gone at 1.1 s, the second at 2.1 s and "four" at 5.2 s.
        Show("one", 5);
        Show("two", 1);
        Show("two", 2);
        Show("four", 5);
        Assert.Equal(["two", "two", "four"], Lines);
        Assert.Equal("two\ntwo\nfour", Shown);
        client.StepFor(1.1);
        Assert.Equal(["two", "four"], Lines);
        client.StepFor(1);
        Assert.Equal(["four"], Lines);
        client.StepFor(3.1);
        Assert.Empty(Lines);
        Assert.Equal("(hidden)", Shown);
    }

    [Fact]
    public void Restart_steps_replace_each_other_but_not_a_stop_countdown_nor_other_lines_even_in_a_full_stack()
    {
        // This text ends in _countdown but has no LOC: key, so it is an ordinary line. The third
        // line fills the stack; step 9 then takes the place of step 10 instead of evicting this
        // oldest line.
        Show("plain _countdown", 10);
        Show("LOC:server_stop_countdown|8", 10);
        Show(Restart + "10", 1.6f);
        Show(Restart + "9", 1.6f);
        Assert.Equal(["plain _countdown", "LOC:server_stop_countdown|8", Restart + "9"], Lines);
        client.StepFor(1.7);
        Assert.Equal(["plain _countdown", "LOC:server_stop_countdown|8"], Lines);
    }

    [Fact]
    public void A_language_switch_renders_the_shown_lines_again()
    {
        Show("LOC:skill_out_of_range", 5);
        client.OnWorld(() => { LocalizationManager.SetLanguage("EN"); return 0; });
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("skill_out_of_range")), Shown);
        var english = Shown;
        client.OnWorld(() => { LocalizationManager.SetLanguage("TR"); return 0; });
        // If both languages gave the same text, the last assertion would pass without a new
        // rendering.
        Assert.NotEqual(english, Shown);
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("skill_out_of_range")), Shown);
    }
}
