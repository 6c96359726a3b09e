/*
 * Drives the character window as a player would, with simulated keys and clicks, and reads the
 * result from its labels and rows. HudSession holds a server and a client; OnServer and OnClient
 * run code on one side or the other. A typical test changes the server's ship, steps the client
 * until the change has arrived, and only then reads the window. Input needs a client frame before
 * its effect can be seen, which Tap and Press take care of.
 */
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Character;

/// <summary>
/// The character window against the game's server on a memory wire: T and the header's pages, the
/// statistics read from the captain's ship, the log's rows and when they are made anew, the profile
/// counters and the premium page's bonuses, all with the shipped content.
/// </summary>
public sealed class CharacterWindowTests : IDisposable
{
    readonly HudSession session = new();

    public void Dispose() => session.Dispose();

    UICharacterInfo Window => session.OnClient(() => session.Client.Hud!.Canvas.SceneObject.GetComponent<UICharacterInfo>()!);
    UICharacterLog Log => session.OnClient(() => Window.Log!);
    bool Open => session.OnClient(() => Window.panel!.ActiveSelf);
    bool Shows(Func<UICharacterInfo, SceneObject?> page) => session.OnClient(() => page(Window)!.ActiveSelf);
    string Text(Func<UICharacterInfo, TextLabel?> label) => session.OnClient(() => label(Window)!.Text);
    /// <summary>
    /// Installs a simulated source if there is none yet and keeps using it afterwards. The cast
    /// throws if a source of another kind is already in place.
    /// </summary>
    SimulatedInput Keys => session.OnClient(() => (SimulatedInput)(InputState.Current.Source ??= new SimulatedInput()));

    /// <summary>
    /// Runs one frame with the key down and one with it up, so that a second tap of the same key
    /// counts as a new press.
    /// </summary>
    void Tap(KeyCode key)
    {
        Keys.Press(key);
        session.Client.Frame();
        Keys.Release(key);
        session.Client.Frame();
    }

    /// <summary>
    /// The button is looked up on the client at the moment of the press, and the extra frame lets
    /// the window react before the caller reads it.
    /// </summary>
    void Press(Func<UICharacterInfo, Button?> button)
    {
        session.Client.Click(session.OnClient(() => button(Window)!));
        session.Client.Frame();
    }

    /// <summary>
    /// Rows come in the order of the content's children, so index 0 is the row on top. Tests also
    /// call this from inside OnClient.
    /// </summary>
    UICharacterLogRow[] Rows() => session.OnClient(() => Enumerable.Range(0, Log.content!.ChildCount)
        .Select(i => Log.content.GetChild(i).SceneObject.GetComponent<UICharacterLogRow>()!).ToArray());

    /// <summary>
    /// Adds lines on the server and returns once the client's copy has them. At least one message
    /// is needed, because the last one is compared.
    /// </summary>
    void AddLogs(params string[] messages)
    {
        var count = session.OnServer(() => session.ServerShip!.logs.Count);
        session.OnServer(() =>
        {
            foreach (var message in messages) session.ServerShip!.AddLog(message);
        });
        // The log stops growing at Player.MaxLogEntries, so a full log keeps its count when a line
        // is added. Comparing the last message as well shows that the new lines have really
        // arrived.
        var expected = Math.Min(Player.MaxLogEntries, count + messages.Length);
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.logs.Count) == expected && session.OnClient(() => session.Ship.logs[^1].message) == messages[^1]));
    }

    /// <summary>
    /// T and the bar's button both toggle the window, and both open it on the statistics whatever
    /// page was showing when it closed.
    /// </summary>
    [Fact]
    public void T_opens_on_the_statistics_the_header_keeps_its_page_while_closed_and_typing_leaves_the_window_alone()
    {
        // With the chat field selected, T belongs to the text being typed. Clearing the selection
        // below gives the key back to the window.
        session.Client.Click(session.Client.Hud!.Chat.messageInput!);
        Tap(KeyCode.T);
        Assert.False(Open, "the key reached the window while typing");
        session.OnClient(() => session.Client.Ui.Events.SetSelected(null));
        Tap(KeyCode.T);
        Assert.True(Open);
        Assert.True(Shows(w => w.statsPanel) && !Shows(w => w.logPanel) && !Shows(w => w.profilePanel) && !Shows(w => w.premiumPanel));
        Assert.False(session.OnClient(() => Window.buttonRefresh!.SceneObject.ActiveSelf), "the refresh button shows beside the statistics");

        Press(w => w.buttonLog);
        Assert.True(Shows(w => w.logPanel) && !Shows(w => w.statsPanel));
        session.Client.Frame();
        Assert.True(session.OnClient(() => Window.buttonRefresh!.SceneObject.ActiveSelf), "the log shows no refresh button");
        // Five tabs of the header's grid share its width less its margins and gaps.
        Assert.Equal((UIInfoHeaderTabs.TabWidth, 50f), session.OnClient(() => (((RectTransform)Window.buttonLog!.Transform).Size.X, ((RectTransform)Window.buttonLog.Transform).Size.Y)));

        // Closing leaves the log page active inside the hidden window; it is the next opening that
        // returns to the statistics.
        Tap(KeyCode.T);
        Assert.False(Open);
        Assert.True(Shows(w => w.logPanel), "the chosen page was not kept while closed");
        Tap(KeyCode.T);
        Assert.True(Open && Shows(w => w.statsPanel) && !Shows(w => w.logPanel), "T did not open on the statistics");

        // Leaves the statistics first, so that the last check proves a reset and not a page that
        // was showing anyway.
        Press(w => w.buttonProfile);
        session.Client.Click(session.Bar.characterInfoButton!);
        session.Client.Frame();
        Assert.False(Open, "the bar's button did not close the window");
        session.Client.Click(session.Bar.characterInfoButton!);
        session.Client.Frame();
        Assert.True(Open && Shows(w => w.statsPanel), "the bar's button did not open on the statistics");
    }

    [Fact]
    public void The_statistics_are_the_captains_own_numbers_rewritten_every_frame()
    {
        session.OnServer(() => session.ServerShip!.experience!.SetSavedLevelAndExperience(3, 0, 120));
        // The level is set on the server, so the test waits for the client's copy before it opens
        // the window and compares numbers.
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.level!.current) == 3));
        Tap(KeyCode.T);
        var (combat, ship) = session.OnClient(() => (session.Ship.GetComponent<Combat>()!, session.Ship));
        var (needed1, needed2, needed3, within) = session.OnClient(() => (ship.experience!.GetMaxExpForLevel(1), ship.experience.GetMaxExpForLevel(2), ship.experience.GetMaxExpForLevel(3), ship.experience.current));
        // With a zero among these needs, a sum that left out a level could still match.
        Assert.True(needed1 > 0 && needed2 > 0 && needed3 > 0);
        Assert.Equal(
            (combat.damage.ToString(), combat.defense.ToString(), ship.health!.max.ToString(), ship.mana!.max.ToString(), "3"),
            (Text(w => w.damageText), Text(w => w.defenseText), Text(w => w.healthText), Text(w => w.manaText), Text(w => w.levelText)));
        // At level 3 the shown total is the needs of levels 1 and 2 plus the points inside level
        // 3, and the maximum adds the whole need of level 3. The texts have to follow the client's
        // own values.
        Assert.Equal(((needed1 + needed2 + within).ToString(), (needed1 + needed2 + needed3).ToString()), (Text(w => w.currentExperienceText), Text(w => w.maximumExperienceText)));
        Assert.Equal(UICharacterInfo.Percent(session.OnClient(() => combat.criticalChance)), Text(w => w.criticalChanceText));
        Assert.Equal(session.OnClient(() => ship.speed.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)), Text(w => w.speedText));

        // The window stays open while the server's values change. The experience text must rise by
        // 7 with no click or reopening, which shows that it is rewritten while open.
        session.OnServer(() => session.ServerShip!.health!.current = 1);
        session.OnServer(() => session.ServerShip!.experience!.current += 7);
        Assert.True(session.Client.StepUntil(() => Text(w => w.currentExperienceText) == (needed1 + needed2 + within + 7).ToString()));
    }

    [Fact]
    public void The_log_lists_the_newest_line_on_top_in_alternating_rows_sized_to_their_text_and_rebuilds_only_on_change()
    {
        Tap(KeyCode.T);
        Press(w => w.buttonLog);
        // The last message repeats its phrase fourteen times so that it wraps over several lines
        // and needs a taller row than the other two.
        AddLogs("Ali öldürüldü", "LOC:qj_rewards_item|Health Potion|3",
            "Uzun bir satır: " + string.Join(" ", Enumerable.Repeat("dalgalar kıyıya vurdu", 14)));
        session.Client.Frame(2);
        var rows = Rows();
        Assert.Equal(session.OnClient(() => session.Ship.logs.Count), rows.Length);
        // The newest line comes first: the long message was added last and is row 0, the reward is
        // row 1 and the sinking is row 2.
        Assert.StartsWith("Uzun bir satır", session.OnClient(() => rows[0].messageText!.Text));
        Assert.Equal("Ödül: <color=#7B68EE>Tamir Kiti</color> × 3", session.OnClient(() => rows[1].messageText!.Text));
        Assert.Equal("<b>Ali</b> öldürüldü", session.OnClient(() => rows[2].messageText!.Text));
        // Colours go by position from the top, so rows 0 and 2 share the even colour.
        Assert.Equal([UICharacterLogRow.EvenColor, UICharacterLogRow.OddColor, UICharacterLogRow.EvenColor], session.OnClient(() => rows.Take(3).Select(r => r.background!.Color).ToArray()));
        Assert.Equal("DAA520", session.OnClient(() => UICharacterLog.Hex(rows[0].timeText!.Color)));
        Assert.Equal(session.OnClient(() => session.Ship.logs[^1].time), session.OnClient(() => rows[0].timeText!.Text));
        var heights = session.OnClient(() => rows.Take(3).Select(r => ((RectTransform)r.Transform).Size.Y).ToArray());
        // A row is at least 64 high. The wrapped message must exceed that, while the one-line
        // reward stays exactly on it.
        Assert.True(heights[0] > 64, "a three-line message kept the smallest row: " + heights[0]);
        Assert.Equal(64, heights[1]);

        // The counter is read once the rows have settled. Ten idle frames must leave it alone, a
        // new line adds one, and the language switch below adds another although the log itself
        // has not changed.
        var rebuilds = session.OnClient(() => Log.Rebuilds);
        session.Client.Frame(10);
        Assert.Equal(rebuilds, session.OnClient(() => Log.Rebuilds));
        AddLogs("Görev TAMAMLANDI");
        session.Client.Frame(5);
        Assert.Equal(rebuilds + 1, session.OnClient(() => Log.Rebuilds));
        Assert.Equal("<b>Görev</b> TAMAMLANDI", session.OnClient(() => Rows()[0].messageText!.Text));

        session.OnClient(() => LocalizationManager.SetLanguage("EN"));
        session.Client.Frame(5);
        Assert.Equal(rebuilds + 2, session.OnClient(() => Log.Rebuilds));
        // The reward has moved down to index 2, because the line added above now sits on top of it
        // and the long message.
        Assert.Equal("Reward: <color=#7B68EE>Repair Kit</color> × 3", session.OnClient(() => Rows()[2].messageText!.Text));
        // Turkish is selected again, since the other tests of this class compare Turkish text.
        session.OnClient(() => LocalizationManager.SetLanguage("TR"));
    }

    /// <summary>
    /// The log page is open before the quest is completed, so the reward line has to appear in a
    /// list already on screen.
    /// </summary>
    [Fact]
    public void A_quest_reward_puts_its_item_line_on_top_of_the_open_log_in_the_captains_language()
    {
        Tap(KeyCode.T);
        Press(w => w.buttonLog);
        var before = session.OnClient(() => Log.Rebuilds);
        session.OnServer(() =>
        {
            var quests = session.ServerShip!.quests!;
            // The quest is appended with its progress already set and completed through the last
            // index, which is where Add has just put it.
            quests.quests.Add(new Quest(ScriptableQuest.All.Values.First(q => q.name == "NAV27-Level-01")) { progress = 6 });
            quests.CompleteQuestOnServer(quests.quests.Count - 1);
        });
        // An empty log reads as an empty string here, so the wait simply goes on. On failure the
        // message lists the client's raw log lines and the shown rows side by side.
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => Rows().FirstOrDefault()?.messageText?.Text ?? "").StartsWith("Ödül:", StringComparison.Ordinal)), string.Join("\n", session.OnClient(() => session.Ship.logs.Select(l => l.message))) + "/" + string.Join("\n", session.OnClient(() => Rows().Select(r => r.messageText!.Text))));
        // The amount is matched as digits only, so the check does not depend on how many the quest
        // gives.
        Assert.Matches(@"^Ödül: <color=#7B68EE>Tamir Kiti</color> × \d+$", session.OnClient(() => Rows()[0].messageText!.Text));
        Assert.True(session.OnClient(() => Log.Rebuilds) > before);
    }

    [Fact]
    public void The_profile_shows_the_counters_and_the_premium_page_every_bonus_with_its_state()
    {
        session.OnServer(() =>
        {
            var ship = session.ServerShip!;
            (ship.sunkPlayer, ship.sunkNpc, ship.monsterKills, ship.medals) = (2, 17, 40, "Altın Çapa");
            ship.premiumBonuses!.AddBonus("VIP", 1, 0, 0);
            // Puts in a bonus whose end lies 30 seconds in the past. It is present in the
            // dictionary but has run out, so the page must show it as passive.
            ship.premiumBonuses.activeBonuses["Gunnery"] = new DateTimeOffset(ship.World!.Clock.UtcNow).ToUnixTimeSeconds() - 30;
        });
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => session.Ship.sunkNpc == 17 && session.Ship.premiumBonuses!.activeBonuses.Count == 2)));
        Tap(KeyCode.T);
        Press(w => w.buttonProfile);
        Assert.Equal(("2", "17", "40", "Altın Çapa"), (Text(w => w.sunkPlayersText), Text(w => w.sunkNpcsText), Text(w => w.monsterKillsText), Text(w => w.medalsText)));

        Press(w => w.buttonPremium);
        session.Client.Frame();
        var premium = session.OnClient(() => session.Client.Hud!.Canvas.SceneObject.GetComponent<UICharacterPremiumBonuses>()!);
        var types = session.OnClient(() => session.Ship.premiumBonuses!.bonusItems.Select(b => b.bonusType).ToArray());
        // Slots are matched to bonus types by index, so the page has to keep the order of
        // bonusItems; Read and Picture below rely on that.
        var slots = session.OnClient(() => Enumerable.Range(0, premium.content!.ChildCount).Select(i => premium.content.GetChild(i).SceneObject.GetComponent<UICharacterPremiumBonusSlot>()!).ToArray());
        string[] Read(string type) => session.OnClient(() =>
        {
            var slot = slots[Array.IndexOf(types, type)];
            return new[] { slot.nameText!.Text, slot.descriptionText!.Text, slot.statusText!.Text, slot.timeText!.Text };
        });
        Color Picture(string type) => session.OnClient(() => slots[Array.IndexOf(types, type)].image!.Color);
        Assert.Equal(types.Length, slots.Length);
        Assert.Equal("Premium Bonusların", session.OnClient(() => premium.textHeader!.Text));
        var vip = Read("VIP");
        // The two slices pick the name and the status and leave out the description between them.
        Assert.Equal(["Premium VIP Üyelik", "<color=#1A9C69>Aktif</color>"], vip[..1].Concat(vip[2..3]));
        // Just after the grant either form is right: at exactly 86400 seconds the day format
        // applies, and one second later the hour format with 23 and 59.
        Assert.Matches(@"^(23 sa 59 dk \d+ sn|1 gün 0 sa 0 dk)$", vip[3]);
        Assert.Equal(Color.White, Picture("VIP"));
        Assert.Equal(["Topçuluk Bonusu", "%10 daha fazla hasar", "<color=#9B958C>Pasif</color>", "-"], Read("Gunnery"));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), Picture("Gunnery"));
        // This bonus was never added on the server. Its name and description are expected as the
        // bonus item holds them, with the passive status and a dash for the time.
        var boneDeck = session.OnClient(() => session.Ship.premiumBonuses!.bonusItems.First(b => b.bonusType == "BoneDeck"));
        Assert.Equal([boneDeck.bonusDisplayName, boneDeck.bonusDescription, "<color=#9B958C>Pasif</color>", "-"], Read("BoneDeck"));
    }
}
