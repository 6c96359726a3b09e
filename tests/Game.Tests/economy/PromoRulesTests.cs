/*
 * Checks the promotion-code rules as plain calls, without a server or client. PromoRulesTests
 * works on the shipped items and goes from the code text through single rewards, whole campaigns
 * and the choice of items to the log line, the owner check and the JSON. Its Campaign helper
 * builds one valid campaign that each case alters. PromoRulesContentTests activates a small set of
 * items of its own, so that stack sizes and name lengths are known exactly, and tests how rewards
 * are planned into a hold.
 */
using System.Text.Json;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Economy;

/// <summary>The promotion-code rules on the shipped content: code syntax, rewards, whole campaigns, grantable items and the records' JSON.</summary>
public sealed class PromoRulesTests
{
    /// <summary>
    /// The normalised code comes out even when the check fails, as "abc" gives "ABC" and false. The
    /// two long rows differ by a single letter, which is the upper length limit. Null and overlong
    /// raw input give an empty code instead.
    /// </summary>
    [Theory]
    [InlineData("  ab-12  ", "AB-12", true)]
    [InlineData("abc", "ABC", false)]
    [InlineData("AB_12", "AB_12", false)]
    [InlineData("SPRING 26", "SPRING 26", false)]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", true)]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", false)]
    // 49 characters, though trimming would leave 45.
    [InlineData("  AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA  ", "", false)]
    [InlineData(null, "", false)]
    public void Codes_are_trimmed_upper_cased_and_checked(string? input, string code, bool valid)
    {
        Assert.Equal(valid, PromoRules.TryCode(input, out var normalised));
        Assert.Equal(code, normalised);
    }

    static PromoReward R(string item, int amount) => new() { item = item, amount = amount };

    /// <summary>
    /// Starts from a valid campaign and applies one change, so a refusal can be put down to that
    /// change alone.
    /// </summary>
    static PromoDefinition Campaign(Action<PromoDefinition> change)
    {
        var definition = new PromoDefinition { code = "SPRING-26", limit = 100, rewards = [R("@gold", 500), R("Health Potion", 5)] };
        change(definition);
        return definition;
    }

    /// <summary>
    /// Sixteen different names, the most a campaign may hold. They must stay distinct, because a
    /// repeated reward is refused for another reason than the count.
    /// </summary>
    static readonly string[] sixteenItems =
    [
        "@gold", "@pearls", "Health Potion", "Mana Potion", "Powder", "Shield", "Rocket", "Arrow",
        "Mojo", "Mythic Crystal", "Driftwood", "Tarred Rope", "harpoon_002", "harpoon_003", "cannonball_fire", "cannonball_snow",
    ];

    /// <summary>
    /// Most cases sit on both sides of a limit: 1,000,000 pearls pass and 1,000,001 fail. Zero
    /// means unset for limit, starts and ends, so the base campaign with 0 and 0 is valid while
    /// 1000 and 1000 is not. A campaign for one player is accepted without a limit or a start, and
    /// refused with either.
    /// </summary>
    public static TheoryData<string, Action<PromoDefinition>, bool> Campaigns => new()
    {
        { "as made", _ => { }, true },
        { "16 rewards", d => d.rewards = sixteenItems.Select(i => R(i, 1)).ToList<PromoReward?>(), true },
        { "17 rewards", d => d.rewards = sixteenItems.Append("cannonball_flare").Select(i => R(i, 1)).ToList<PromoReward?>(), false },
        { "no reward", d => d.rewards = [], false },
        { "gold twice", d => d.rewards = [R("@gold", 1), R("@gold", 2)], false },
        { "1000000 pearls", d => d.rewards = [R("@pearls", 1000000)], true },
        { "1000001 pearls", d => d.rewards = [R("@pearls", 1000001)], false },
        { "0 pearls", d => d.rewards = [R("@pearls", 0)], false },
        { "an unknown item", d => d.rewards = [R("Golden Anchor", 1)], false },
        { "a name in other letter case", d => d.rewards = [R("health potion", 1)], false },
        { "a cannon", d => d.rewards = [R("Cannon55", 2)], true },
        { "a missing reward", d => d.rewards = [null], false },
        { "personal with a limit of 1", d => { d.targetPlayerId = 123456; d.limit = 1; }, false },
        { "personal without limit or dates", d => { d.targetPlayerId = 123456; d.limit = 0; }, true },
        { "personal with a start", d => { d.targetPlayerId = 123456; d.limit = 0; d.starts = 5; }, false },
        { "a negative owner", d => d.targetPlayerId = -1, false },
        { "a limit above ten million", d => d.limit = 10000001, false },
        { "ends equal to starts", d => { d.starts = 1000; d.ends = 1000; }, false },
        { "starts 0 and ends 1", d => { d.starts = 0; d.ends = 1; }, true },
        { "ends in 2100", d => d.ends = PromoRules.LatestTime, true },
        { "ends after 2100", d => d.ends = PromoRules.LatestTime + 1, false },
        { "a negative start", d => d.starts = -1, false },
        { "an id of 32 characters", d => d.id = new string('i', 32), true },
        { "an id of 33 characters", d => d.id = new string('i', 33), false },
        { "a bad code", d => d.code = "NO", false },
    };

    /// <summary>
    /// The case name is passed as the assertion's message, so a failure tells which campaign was
    /// judged wrongly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Campaigns))]
    public void Campaigns_are_checked_before_they_are_stored(string which, Action<PromoDefinition> change, bool valid) =>
        Assert.True(valid == PromoRules.ValidDefinition(Campaign(change)), which);

    [Fact]
    public void A_missing_campaign_is_invalid() => Assert.False(PromoRules.ValidDefinition(null));

    [Theory]
    [InlineData("Health Potion", 1, true)]
    [InlineData("Health Potion", 0, false)]
    [InlineData("Health Potion", 1000001, false)]
    [InlineData("@gold", 1, false)]
    [InlineData("", 1, false)]
    public void A_reward_names_a_grantable_item_exactly(string item, int amount, bool valid)
    {
        Assert.Equal(valid, PromoRules.TryItem(R(item, amount), out var found));
        // A failed lookup must also hand back null, so a caller cannot go on with an item whose
        // amount was refused.
        Assert.Equal(valid ? item : null, found?.name);
    }

    [Fact]
    public void The_grantable_items_are_the_market_offers_the_cannons_the_basic_ball_the_ship_designs_and_the_fixed_items_each_once()
    {
        var names = PromoRules.SelectableItems.Select(i => i.name).ToList();
        // Distinct keeps the first of each name in order, so the two sequences are equal only when
        // no name occurs twice.
        Assert.Equal(names.Distinct(), names);
        Assert.Equal(["cannonball_pumpkin", "cannonball_fire", "cannonball_snow"], names.Take(3));
        // Cannon40 is a market offer too: it keeps the market's place.
        Assert.True(names.IndexOf("Cannon40") < names.IndexOf("Health Potion"));
        string[] later = ["Cannon50", "Cannon55", "cannonball_hollow", "Kraken Hunter", "Ship1", "Ship5"];
        // Filtering keeps the order of the full list, so this checks how the six follow one
        // another without fixing what stands between them.
        Assert.Equal(later, names.Where(later.Contains));
        Assert.True(names.IndexOf("Mana Potion") < names.IndexOf("Cannon50") && names.IndexOf("Ship5") < names.IndexOf("VIP_Ticket"));
        Assert.Equal(["VIP_Ticket", "VIP_Ticket_7Days", "VIP_Ticket_14Days", "EXP_Doubler", "DROP_Boost", "Bone_Deck", "Bone_Deck_3Days", "Bone_Deck_7Days", "MapFragment", "Mojo", "ChestKey", "Mythic Crystal"],
            names.TakeLast(12));
        // An item that exists but cannot be chosen for a new reward; the selection test below
        // relies on that.
        Assert.DoesNotContain("Storm Fragment", names);
        Assert.True(PromoRules.IsSelectable("Ship3"));
        // The name must match in letter case too, as in the campaign check.
        Assert.False(PromoRules.IsSelectable("ship3"));
        Assert.False(PromoRules.IsSelectable(null));
    }

    [Fact]
    public void A_reward_selection_uses_currencies_and_grantable_items_or_keeps_an_earlier_reward_unchanged()
    {
        // Stands for a campaign saved earlier with an item that can no longer be chosen.
        PromoReward?[] earlier = [R("Storm Fragment", 3)];
        // "Storm Fragment" passes because item and amount equal the earlier reward. With 4 in
        // place of 3, or with no earlier rewards, it counts as a new choice and fails.
        Assert.True(PromoRules.ValidRewardSelection([R("@pearls", 10), R("Ship3", 1), R("Storm Fragment", 3)], earlier));
        Assert.False(PromoRules.ValidRewardSelection([R("Storm Fragment", 4)], earlier));
        Assert.False(PromoRules.ValidRewardSelection([R("Storm Fragment", 3)], null));
        Assert.False(PromoRules.ValidRewardSelection([null], earlier));
        Assert.False(PromoRules.ValidRewardSelection(null, earlier));
    }

    /// <summary>
    /// The line carries a text key, the amount and a second key for the name, parted by bars.
    /// Currencies have keys of their own, while items use the key of their display name.
    /// </summary>
    [Theory]
    [InlineData("@pearls", 500, "LOC:promo_reward_log|500|LOC:promo_pearls")]
    [InlineData("@gold", 20, "LOC:promo_reward_log|20|LOC:promo_gold")]
    [InlineData("Health Potion", 3, "LOC:promo_reward_log|3|LOC:item_health_potion_name")]
    [InlineData("Cannon50", 2, "LOC:promo_reward_log|2|LOC:item_cannon50_name")]
    public void Reward_log_lines_are_markup_each_client_reads_in_its_language(string item, int amount, string line) =>
        Assert.Equal(line, PromoRules.RewardLogMessage(R(item, amount)));

    [Theory]
    [InlineData("EN", "Promotion code reward: 500 × Pearls")]
    [InlineData("TR", "Promosyon kodu ödülü: 500 × İnci")]
    public void The_reward_log_line_reads_in_both_languages(string language, string text)
    {
        // Fills the two placeholders by hand from the language table, so the test covers the
        // stored texts and not the code that formats them. Single also fails if a key is missing
        // or doubled.
        Assert.Equal(text, LanguageTables.Get(language).Entries.Single(e => e.Key == "promo_reward_log").Value
            .Replace("{0}", "500").Replace("{1}", LanguageTables.Get(language).Entries.Single(e => e.Key == "promo_pearls").Value));
        Assert.Single(LanguageTables.Get(language).Entries, e => e.Key == "promo_gold");
    }

    /// <summary>
    /// The first row matches and the others spoil it in one respect: no game master, another id, a
    /// name in other letter case, another account. A configured id of 0 matches nobody, even a
    /// player with id 0, and empty names and accounts fail although they are equal.
    /// </summary>
    [Theory]
    [InlineData(7, 7, "Kai", "kai", true, "Kai", "kai", true)]
    [InlineData(7, 7, "Kai", "kai", false, "Kai", "kai", false)]
    [InlineData(0, 0, "Kai", "kai", true, "Kai", "kai", false)]
    [InlineData(7, 8, "Kai", "kai", true, "Kai", "kai", false)]
    [InlineData(7, 7, "Kai", "kai", true, "KAI", "kai", false)]
    [InlineData(7, 7, "Kai", "kai", true, "Kai", "other", false)]
    [InlineData(7, 7, "", "", true, "", "", false)]
    public void The_owner_is_a_game_master_bound_by_id_name_and_account(int configured, int playerId, string name, string account, bool gameMaster, string boundName, string boundAccount, bool owner) =>
        Assert.Equal(owner, PromoRules.MatchesOwner(configured, playerId, name, account, gameMaster, boundName, boundAccount));

    /// <summary>
    /// Whole strings are compared, so renaming or moving a field breaks the test. Unset values are
    /// written too, as "id":null shows. The two claim records hold the same fields but differ in
    /// order: the display has rewardsJson before utc, the view after it.
    /// </summary>
    [Fact]
    public void The_records_travel_as_JSON_with_their_field_names_in_order()
    {
        var definition = Campaign(_ => { });
        Assert.Equal("""{"id":null,"code":"SPRING-26","enabled":true,"starts":0,"ends":0,"limit":100,"uses":0,"revision":0,"targetPlayerId":0,"rewards":[{"item":"@gold","amount":500},{"item":"Health Potion","amount":5}]}""",
            JsonSerializer.Serialize(definition));
        Assert.Equal("""{"character":"Kai","code":"A","campaign":"c","rewardsJson":"[]","utc":5}""",
            JsonSerializer.Serialize(new PromoClaimDisplay { character = "Kai", code = "A", campaign = "c", rewardsJson = "[]", utc = 5 }));
        Assert.Equal("""{"character":"Kai","code":"A","campaign":"c","utc":5,"rewardsJson":"[]"}""",
            JsonSerializer.Serialize(new PromoClaimView { character = "Kai", code = "A", campaign = "c", rewardsJson = "[]", utc = 5 }));
        Assert.Equal("""{"codes":[],"more":true,"page":2}""", JsonSerializer.Serialize(new PromoPage { more = true, page = 2 }));
        Assert.Equal("""{"rows":[],"more":false,"page":0}""", JsonSerializer.Serialize(new PromoHistoryPage()));
    }
}

/// <summary>The reward checks and the inventory dry run on content of their own.</summary>
[Collection(ContentCollection.Name)]
public sealed class PromoRulesContentTests : IDisposable
{
    /// <summary>
    /// A name of exactly 100 characters, the longest that is accepted; adding "x" makes the first
    /// one that is too long.
    /// </summary>
    static readonly string hundred = new('n', 100);
    /// <summary>
    /// The items are written and activated as the test object is built. xUnit builds a new object
    /// for each test, so every test starts with this content and Dispose ends it.
    /// </summary>
    readonly ContentFixtureFolder content = new ContentFixtureFolder()
        .Write("Items/Crate", """{ "$type": "ScriptableItem", "maxStack": 100 }""")
        .Write("Items/Rope", """{ "$type": "ScriptableItem", "maxStack": 10 }""")
        .Write("Items/" + hundred, """{ "$type": "ScriptableItem", "maxStack": 5 }""")
        .Write("Items/" + hundred + "x", """{ "$type": "ScriptableItem", "maxStack": 5 }""")
        .Activate();

    public void Dispose() => content.Dispose();

    static PromoReward R(string item, int amount) => new() { item = item, amount = amount };
    /// <summary>
    /// Looks the item up in the active registry by the hash of its name, so it may be called only
    /// while the content above is active.
    /// </summary>
    static ItemSlot Slot(string item, int amount) => new(new Item(ScriptableItem.All[StableHash.Of(item)]), amount);
    static readonly ItemSlot empty = new();

    [Fact]
    public void A_name_over_100_characters_fails_before_the_registry_although_an_item_has_it()
    {
        Assert.True(PromoRules.TryItem(R(hundred, 1), out _));
        // Shows that the longer name is registered, so the refusal below comes from its length and
        // not from an unknown item.
        Assert.True(ScriptableItem.TryGetByName(hundred + "x", out _));
        Assert.False(PromoRules.TryItem(R(hundred + "x", 1), out var item));
        Assert.Null(item);
    }

    [Fact]
    public void Rewards_are_planned_into_a_copy_topping_up_stacks_first_and_the_hold_is_never_touched()
    {
        // The 190 crates first fill the stack of 80 with 20, then put 100 into the first empty
        // slot and 70 into the last. The 6 ropes bring 4 to the full stack of 10. Pearls take no
        // slot.
        ItemSlot[] hold = [Slot("Crate", 80), empty, Slot("Rope", 4), empty];
        Assert.True(PromoRules.TryInventory(hold, [R("@pearls", 50), R("Crate", 190), R("Rope", 6)], out var planned));
        Assert.Equal([("Crate", 100), ("Crate", 100), ("Rope", 10), ("Crate", 70)], planned.Select(s => (s.item.data.name, s.amount)));
        // The original slots keep their amounts, so a caller can drop the plan without undoing
        // anything.
        Assert.Equal([80, 0, 4, 0], hold.Select(s => s.amount));
    }

    /// <summary>
    /// There is room for 20 on the first stack and 100 in each empty slot, 220 in all. Exactly 220
    /// fits; 250 would leave 30 over and fails as a whole.
    /// </summary>
    [Theory]
    [InlineData(250, false)]
    [InlineData(220, true)]
    public void A_reward_of_250_with_stacks_of_100_onto_80_and_two_empty_slots_does_not_fit(int amount, bool fits) =>
        Assert.Equal(fits, PromoRules.TryInventory([Slot("Crate", 80), empty, empty], [R("Crate", amount)], out _));

    /// <summary>
    /// 101 is one above the crate's stack size and -1 is below zero. The reward is gold, which
    /// needs no room, so the failure can come only from the hold.
    /// </summary>
    [Theory]
    [InlineData(101)]
    [InlineData(-1)]
    public void A_hold_already_wrong_fails_before_anything_is_placed(int crates)
    {
        var slot = Slot("Crate", 1);
        // Set after the slot is built, to bring in an amount that a sound hold would not have.
        slot.amount = crates;
        Assert.False(PromoRules.TryInventory([slot, empty, empty], [R("@gold", 5)], out _));
    }

    /// <summary>
    /// Gold needs no slot, yet an amount of 0 still fails the run: rewards are checked themselves,
    /// not just for whether they fit.
    /// </summary>
    [Fact]
    public void An_unknown_or_invalid_reward_fails_the_run() =>
        Assert.False(PromoRules.TryInventory([empty], [R("@gold", 0)], out _));
}
