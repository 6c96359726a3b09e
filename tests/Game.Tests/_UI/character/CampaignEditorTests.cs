/*
 * Opens the management view without a server that grants it: the constructor opens the window and
 * hands it a list reply with canManage set, and each test starts from those three campaigns. Fill
 * and Add write the editor's fields, ReviewSave or ReviewDelete checks them and raises the
 * confirmation, and CommitSave sends the command. Replies are given to the client's ship under the
 * id of the pending request, while commands really travel to the server and are counted there.
 * Tests that count commands therefore compare with a number taken just before.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Character;

/// <summary>
/// The promotions window's management view against the game's server on a memory wire, which
/// answers every management command "promo_busy" for now: the view opens on a list reply with the
/// right raised by the test, and the editor's rules, summary, lists and history are checked there.
/// </summary>
public sealed class CampaignEditorTests : IDisposable
{
    /// <summary>
    /// Three kinds of campaign: a general code used 3 times, a disabled personal code for player
    /// 42, and a general code not yet used. Tests pick the used one as codes[0], so the order
    /// matters.
    /// </summary>
    const string ListJson = "{\"codes\":[{\"id\":\"c1\",\"code\":\"WINTER\",\"enabled\":true,\"uses\":3,\"rewards\":[{\"item\":\"@gold\",\"amount\":50}]},"
        + "{\"id\":\"c2\",\"code\":\"ONLY-YOU\",\"enabled\":false,\"targetPlayerId\":42,\"rewards\":[{\"item\":\"@pearls\",\"amount\":2}]},"
        + "{\"id\":\"c3\",\"code\":\"FRESH\",\"enabled\":true,\"uses\":0,\"rewards\":[{\"item\":\"@gold\",\"amount\":1}]}],\"more\":false,\"page\":0}";
    readonly HudSession session = new();

    /// <summary>
    /// The window must be open before the reply, and the frame after it lets the view settle before
    /// a test reads it.
    /// </summary>
    public CampaignEditorTests()
    {
        session.OnClient(() => Window.Open(false));
        Reply("promo_list", ListJson);
        session.Client.Frame();
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// Inactive objects are searched too, so the window is found whether or not it is shown.
    /// </summary>
    UIPromoCodes Window => session.OnClient(() => World.Current.Scene.FindObjectOfType<UIPromoCodes>(includeInactive: true)!);
    int AdminCommands => session.Received(nameof(Player.CmdPromoAdmin));
    string StatusKey => session.OnClient(() => Window.statusKey);

    /// <summary>A reply as the server's would come to the window's request in flight.</summary>
    void Reply(string key, string json = "", bool canManage = true) => session.OnClient(() =>
    {
        // A request is begun only when none is pending, so the reply carries the id the window is
        // waiting for.
        if (Window.pending == 0) Window.BeginRequest();
        session.Ship.TargetPromoResponse(Window.pending, canManage, key, json);
    });

    void Fill(string code, string limit = "0", string starts = "", string ends = "") => session.OnClient(() =>
    {
        Window.code!.SetTextWithoutNotify(code);
        Window.limit!.SetTextWithoutNotify(limit);
        Window.starts!.SetTextWithoutNotify(starts);
        Window.ends!.SetTextWithoutNotify(ends);
    });

    void Add(string item, string count)
    {
        // The count goes in first, because AddCurrency is given only the item and takes the amount
        // from the field.
        session.OnClient(() => Window.amount!.SetTextWithoutNotify(count));
        session.OnClient(() => Window.AddCurrency(item));
    }

    [Fact]
    public void A_list_reply_with_the_right_shows_the_management_view_and_its_rows()
    {
        Assert.True(session.OnClient(() => Window.adminMode && Window.adminPage!.ActiveSelf && !Window.redeemPage!.ActiveSelf && Window.adminTab!.SceneObject.ActiveSelf));
        var rows = session.OnClient(() => Window.campaignButtons.Select(b => b!.GetComponentInChildren<TextLabel>()!.Text).ToList());
        // A general code shows its number of uses, a personal one the id of its player.
        Assert.Equal(["WINTER  ·  3", "ONLY-YOU  ·  ID 42  —", "FRESH  ·  0"], rows);
        Assert.Equal(new System.Numerics.Vector2(960, 720), session.OnClient(() => Window.root!.Size));
    }

    [Fact]
    public void A_new_general_code_is_summarised_and_sent_as_save_in_its_exact_json()
    {
        session.OnClient(() => Window.NewCode());
        Fill("SUMMER-1");
        Add(PromoRules.GoldReward, "500");
        session.OnClient(() => Window.ReviewSave());
        Assert.True(session.OnClient(() => Window.confirmation!.ActiveSelf));
        var summary = session.OnClient(() => Window.confirmText!.Text);
        // A limit of zero is written out as 0, while empty dates leave nothing after their colon.
        Assert.Equal("SUMMER-1\n" + L("promo_enabled") + "\n" + L("promo_limit") + ": 0\n" + L("promo_start") + ": \n" + L("promo_end") + ": \n\n500 × " + L("promo_gold"), summary);
        // The empty id marks a campaign not yet stored, and the two empty date fields become 0.
        // The text is compared whole, so a renamed, reordered or added JSON field fails here.
        Assert.Equal(("save", "{\"id\":\"\",\"code\":\"SUMMER-1\",\"enabled\":true,\"starts\":0,\"ends\":0,\"limit\":0,\"uses\":0,\"revision\":0,\"targetPlayerId\":0,\"rewards\":[{\"item\":\"@gold\",\"amount\":500}]}"),
            session.OnClient(() => (Window.PendingAction, PromoJson.Write(Window.pendingSave!))));
        var before = AdminCommands;
        session.OnClient(() => Window.CommitSave());
        session.AwaitCommands();
        Assert.Equal(before + 1, AdminCommands);
        Assert.False(session.OnClient(() => Window.confirmation!.ActiveSelf));
        // Waits for the server's answer to come back, which shows that the command made the whole
        // round trip.
        Assert.True(session.Client.StepUntil(() => StatusKey == "promo_busy"));
    }

    [Fact]
    public void A_personal_code_goes_as_save_personal_without_limit_or_dates_and_needs_a_numeric_target()
    {
        session.OnClient(() => Window.NewCode());
        // The click turns the new general code into a personal one.
        session.OnClient(() => Window.promoType!.OnClick.Invoke());
        // Limit and dates are filled on purpose, to show that a personal save sends zeros in their
        // place.
        Fill("FOR-HIM", limit: "77", starts: "2026-01-01 00:00", ends: "2026-02-01 00:00");
        Add(PromoRules.PearlReward, "3");
        // A target that is no number stops the review; with 42 the same form goes through.
        session.OnClient(() => Window.targetPlayerId!.SetTextWithoutNotify("x"));
        session.OnClient(() => Window.ReviewSave());
        Assert.Equal("promo_target_invalid", StatusKey);
        session.OnClient(() => Window.targetPlayerId!.SetTextWithoutNotify("42"));
        session.OnClient(() => Window.ReviewSave());
        var sent = session.OnClient(() => Window.pendingSave!);
        Assert.Equal(("save_personal", 42, 0, 0L, 0L), session.OnClient(() => (Window.PendingAction, sent.targetPlayerId, sent.limit, sent.starts, sent.ends)));
        Assert.False(session.OnClient(() => Window.limit!.SceneObject.ActiveSelf || Window.starts!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// A start equal to its end is refused. Midnight on 2100-01-01 is the last moment accepted for
    /// either field, one minute later is refused, and so is a date in another format.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01 00:00", "2026-01-01 00:00", false)]
    [InlineData("2100-01-01 00:00", "", true)]
    [InlineData("", "2100-01-01 00:00", true)]
    [InlineData("2100-01-01 00:01", "", false)]
    [InlineData("", "2100-01-01 00:01", false)]
    [InlineData("1 May 2026", "", false)]
    public void Dates_are_checked_by_the_campaign_rules(string starts, string ends, bool accepted)
    {
        session.OnClient(() => Window.NewCode());
        Fill("DATES-1", starts: starts, ends: ends);
        Add(PromoRules.GoldReward, "1");
        session.OnClient(() => Window.ReviewSave());
        Assert.Equal(accepted, session.OnClient(() => Window.confirmation!.ActiveSelf));
        if (!accepted) Assert.Equal("promo_invalid", StatusKey);
    }

    [Fact]
    public void Rewards_are_at_most_sixteen_distinct_ones_of_one_to_a_million()
    {
        session.OnClient(() => Window.NewCode());
        Add(PromoRules.GoldReward, "1");
        // The second gold is refused as a duplicate although its count is valid, so gold still
        // holds one entry.
        Add(PromoRules.GoldReward, "2");
        Assert.Equal("promo_duplicate_item", StatusKey);
        Add(PromoRules.PearlReward, "0");
        Assert.Equal("promo_invalid", StatusKey);
        Add(PromoRules.PearlReward, "1000001");
        Assert.Equal("promo_invalid", StatusKey);
        // One million is still accepted, where 0 and 1000001 were not, giving gold and pearls: two
        // rewards.
        Add(PromoRules.PearlReward, "1000000");
        Assert.Equal(2, session.OnClient(() => Window.rewards.Count));
        // Fourteen items fill the campaign from 2 to 16 rewards; the fifteenth, if there is one,
        // serves as the reward too many.
        var items = session.OnClient(() => Window.ItemCandidates()).Take(15).ToList();
        Assert.True(items.Count >= 14, "the shipped content offers too few items to fill a campaign");
        // AddReward is given only a name, so a valid count has to be in the field before the items
        // are added.
        session.OnClient(() => Window.amount!.SetTextWithoutNotify("1"));
        session.OnClient(() => { foreach (var item in items.Take(14)) AddItem(item.name); });
        Assert.Equal(16, session.OnClient(() => Window.rewards.Count));
        session.OnClient(() => AddItem(items.Count > 14 ? items[14].name : "@none"));
        Assert.Equal(("promo_invalid", 16), session.OnClient(() => (Window.statusKey, Window.rewards.Count)));
        Assert.Equal(16, session.OnClient(() => Window.rewardButtons.Count));

        // AddReward is not public and is reached by its name, so renaming it breaks this test when
        // it runs, not when it compiles.
        void AddItem(string name) => Window.GetType().GetMethod("AddReward", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(Window, [name]);
    }

    [Fact]
    public void A_used_campaign_keeps_its_rewards_a_stored_one_its_code_and_type_and_only_it_can_be_deleted()
    {
        var used = session.OnClient(() => Window.campaigns.codes[0]);
        session.OnClient(() => Window.Select(used));
        // In order: the code is read-only, the type is locked, delete is allowed, and neither the
        // reward buttons nor the item buttons respond.
        var state = session.OnClient(() => (Window.code!.ReadOnly, Window.promoType!.Interactable, Window.deleteCode!.Interactable,
            Window.rewardButtons.All(b => !b!.GetComponent<Button>()!.Interactable), Window.itemButtons.All(b => !b!.GetComponent<Button>()!.Interactable)));
        Assert.Equal((true, false, true, true, true), state);
        // Five pearls would be valid in a new campaign; here they are refused because the campaign
        // has been used, and its single reward stays.
        Add(PromoRules.PearlReward, "5");
        Assert.Equal("promo_invalid", StatusKey);
        Assert.Equal(1, session.OnClient(() => Window.rewards.Count));
        Assert.Same(used, session.OnClient(() => Window.editing));
        // The editor works on copies of the rewards, so changes made there do not reach the
        // campaign in the list.
        Assert.NotSame(used.rewards![0], session.OnClient(() => Window.rewards[0]));

        session.OnClient(() => Window.ReviewDelete());
        Assert.Equal((L("promo_delete_confirm") + "\nWINTER", "delete"), session.OnClient(() => (Window.confirmText!.Text, Window.PendingAction)));
        // Closed by hand, so that the last assertion tells whether the second ReviewDelete opened
        // it again.
        session.OnClient(() => Window.confirmation!.SetActive(false));

        // A new code has nothing stored to delete: its code and type are free, the delete button
        // is off, and calling ReviewDelete directly raises no confirmation.
        session.OnClient(() => Window.NewCode());
        Assert.Equal((false, true, false), session.OnClient(() => (Window.code!.ReadOnly, Window.promoType!.Interactable, Window.deleteCode!.Interactable)));
        session.OnClient(() => Window.ReviewDelete());
        Assert.False(session.OnClient(() => Window.confirmation!.ActiveSelf));
    }

    [Fact]
    public void The_lists_page_as_the_server_and_the_item_search_say()
    {
        // Commands still under way are let through first, or they would be counted as sent by the
        // page buttons.
        session.AwaitCommands();
        var before = AdminCommands;
        // The parent is checked as well as the name, so only a button placed directly on the admin
        // page is taken. The list said "more" is false, so next sends nothing, while previous
        // sends one request even on page 0.
        session.OnClient(() => Window.adminPage!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "promo_next" && b.Transform.Parent == Window.adminPage.Transform).OnClick.Invoke());
        session.AwaitCommands();
        Assert.Equal(before, AdminCommands);
        session.OnClient(() => Window.adminPage!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "promo_previous" && b.Transform.Parent == Window.adminPage.Transform).OnClick.Invoke());
        session.AwaitCommands();
        Assert.Equal(before + 1, AdminCommands);
        Assert.True(session.Client.StepUntil(() => StatusKey == "promo_busy"));

        var total = session.OnClient(() => Window.ItemCandidates().Count);
        // Rounds up to full pages of 8: 17 items give (17 + 7) / 8 = 3 pages.
        var pages = (total + 7) / 8;
        // One round more than there are pages, to show that a page past the end falls back to the
        // last. With 17 items the counts are 8, 8, 1 and again 1.
        for (var page = 0; page < pages + 1; page++)
        {
            var expected = Math.Min(8, total - 8 * Math.Min(page, pages - 1));
            Assert.Equal(expected, session.OnClient(() => Window.itemButtons.Count));
            session.OnClient(() => { Window.itemPage++; Window.RefreshItems(); });
        }
        Assert.Equal(pages - 1, session.OnClient(() => Window.itemPage));
        // Set through Text and not SetTextWithoutNotify, since the change itself must start the
        // search. With no match the page number returns to 0.
        session.OnClient(() => Window.search!.Text = "zzz-nothing-like-it");
        Assert.Equal((0, 0), session.OnClient(() => (Window.itemButtons.Count, Window.itemPage)));
    }

    [Fact]
    public void The_claim_history_reads_the_device_s_zone_and_shows_the_campaign_of_a_code_gone()
    {
        // A fixed zone three hours ahead makes the result independent of the machine: second 0 is
        // shown as 03:00 on 01.01.1970.
        session.OnClient(() => Window.claimTimeZone = TimeZoneInfo.CreateCustomTimeZone("UTC+3", TimeSpan.FromHours(3), "UTC+3", "UTC+3"));
        // The rewards are JSON held in a string of the outer JSON, hence the double escaping. The
        // code is empty, so the row falls back to the campaign's name.
        Reply("promo_history", "{\"rows\":[{\"character\":\"Anne\",\"code\":\"\",\"campaign\":\"Launch\",\"rewardsJson\":\"{\\\"rewards\\\":[{\\\"item\\\":\\\"@gold\\\",\\\"amount\\\":5},{\\\"item\\\":\\\"@pearls\\\",\\\"amount\\\":1}]}\",\"utc\":0}],\"more\":false,\"page\":0}");
        Assert.Equal("01.01.1970 03:00 · Anne · Launch\n5 × " + L("promo_gold") + ", 1 × " + L("promo_pearls"), session.OnClient(() => Window.historyRows!.Text));
        // Page 0 has none before it and "more" is false, so neither history button can be used.
        Assert.Equal((true, false, false), session.OnClient(() => (Window.historyWindow!.ActiveSelf, Window.historyPrevious!.Interactable, Window.historyNext!.Interactable)));
    }

    [Fact]
    public void Denied_empties_the_list_resets_the_editor_and_returns_to_the_redeem_view()
    {
        // A stored campaign is selected first, so that the empty id below shows a real reset.
        session.OnClient(() => Window.Select(Window.campaigns.codes[0]));
        // Reply still passes canManage as true here, so it is the key that withdraws the right.
        Reply("promo_denied");
        Assert.Equal((false, false, 0, "", true), session.OnClient(() => (Window.authorized, Window.adminTab!.SceneObject.ActiveSelf, Window.campaignButtons.Count, Window.editing.id, Window.redeemPage!.ActiveSelf)));
    }

    static string L(string key) => LocalizationManager.Get(key);
}
