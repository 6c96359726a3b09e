/*
 * Sends cauldron draws from the captain's client to the server and compares the server's slots
 * with the lines the client is shown. A test calls Start first, which builds the rig and registers
 * one recording window for both results and notices. It then sets the reward rows with Table,
 * stocks slots through the rig and, where the outcome must be known, fixes the rolls with Pin.
 * Draw sends the request and Answers waits for the lines it brings. Rows and random source belong
 * to the server's component, while the request leaves from the client's.
 */
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Content;
using Zav.Game.Tests.SkillTests;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Players;

/// <summary>
/// The cauldron on a headless server with its captain on a loopback client: which requests are
/// taken, the weighted draws with pinned rolls, and the answers the client's window and notices get.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class CauldronTests : IDisposable
{
    readonly RecordingCauldronWindow window = new();
    /// <summary>
    /// Null until Start runs, so helpers that go through Rig fail before it, while Dispose
    /// tolerates a test that never got that far.
    /// </summary>
    CaptainRig? rig;

    CaptainRig Rig => rig!;

    static ContentFixtureFolder Content() => new ContentFixtureFolder()
        .Write("Items/Mojo", """{ "$type": "ScriptableItem", "maxStack": 99 }""")
        .Write("Items/Pearl", """{ "$type": "ScriptableItem", "maxStack": 99 }""")
        .Write("Items/Coin", """{ "$type": "ScriptableItem", "maxStack": 99 }""")
        .Write("Items/Raft", """{ "$type": "ScriptableItem", "maxStack": 1 }""")
        .Write("Items/Junk", """{ "$type": "ScriptableItem", "maxStack": 1 }""")
        .Write("Items/cannonball_hollow", """{ "$type": "AmmoItem", "maxStack": 9999, "type": "Cannonball" }""")
        .Write("Items/harpoon_001", """{ "$type": "AmmoItem", "maxStack": 9999, "type": "Harpoon" }""")
        .Write("Languages/EN", ShippedTable("EN"))
        .Write("Languages/TR", ShippedTable("TR"));

    /// <summary>
    /// Reads the language file under Resources.Root into the fixture, so the translated text
    /// asserted further down depends on the wording of that file.
    /// </summary>
    static string ShippedTable(string language) => File.ReadAllText(Path.Combine(Resources.Root, "Languages", language + ".json"));

    void Start(Action<SceneObject>? more = null)
    {
        // The full-hold test counts on exactly four slots: the Mojo in slot 0 and Junk in slots 1
        // to 3.
        rig = new CaptainRig(Content(), inventorySize: 4, more: more);
        Rig.OnClient(() =>
        {
            // One object takes both roles, so results and notices land in a single list in the
            // order they arrive.
            DodurBoilerWindows.Registered = window;
            NotificationStacks.Registered = window;
        });
    }

    public void Dispose() => rig?.Dispose();

    PlayerDodurBoiler Boiler => Rig.OnServer<PlayerDodurBoiler>();

    static DodurBoilerReward Row(string item, float chance, int min = 1, int max = 1) =>
        new() { item = CaptainRig.Item(item), chance = chance, minAmount = min, maxAmount = max };

    void Table(params DodurBoilerReward[] rows) => Rig.OnServer(() => Boiler.rewards = rows);

    void Pin(DeterministicRandom rolls) => Rig.OnServer(() => Boiler.Random = rolls);

    /// <summary>
    /// Finds a random source whose first roll is above the lower bound and at most the upper one.
    /// The bounds match a draw in which a roll equal to the running sum still wins: for 30 and 60,
    /// a roll of 30 is rejected and 60 accepted.
    /// </summary>
    static DeterministicRandom RollBetween(float above, float atMost) =>
        PinnedRolls.Where(r => r.RangeInclusive(0, 100) is var roll && roll > above && roll <= atMost);

    void Draw(int draws) => Rig.Request(() => Rig.OnClient<PlayerDodurBoiler>().RequestUseMojo(draws));

    /// <summary>
    /// Waits for at least the given number of lines, then runs a little longer so that a surplus
    /// answer shows up in the comparison. The extra 0.1 seconds stay well short of the two seconds
    /// after which a "closed" line follows a draw without reward.
    /// </summary>
    List<string> Answers(int count)
    {
        Assert.True(Rig.RunUntil(() => window.Count >= count), $"{count} answers did not come");
        Rig.RunSeconds(0.1);
        return window.Lines;
    }

    /// <summary>
    /// In order: one Mojo short of five draws, zero draws, a negative count, and a ship that could
    /// pay but has sunk.
    /// </summary>
    [Theory]
    [InlineData(4, 5, false)]
    [InlineData(5, 0, false)]
    [InlineData(5, -2, false)]
    [InlineData(5, 1, true)]
    public void Too_few_mojo_no_draws_or_a_sunk_ship_change_nothing_and_answer_nothing(int mojo, int draws, bool sunk)
    {
        Start();
        // A chance of 100 covers the whole range of rolls, so a request that was wrongly accepted
        // would show in the slots.
        Table(Row("Pearl", 100));
        Rig.Put(1, "Mojo", mojo);
        if (sunk)
        {
            Rig.OnServer(() => Rig.Ship.health!.current = 0);
            Rig.RunSeconds(0.2);
            // Drops anything recorded while the ship sank, so the final check speaks of the draw
            // alone.
            window.Clear();
        }
        var before = Rig.Slots();
        Draw(draws);
        // Gives an unwanted answer time to arrive; checking at once would pass whatever the server
        // did.
        Rig.RunSeconds(0.2);
        Assert.Equal(before, Rig.Slots());
        Assert.Empty(window.Lines);
    }

    [Fact]
    public void Five_mojo_over_two_slots_are_all_spent_and_each_draw_is_answered_in_draw_order()
    {
        Start();
        Table(Row("Pearl", 30), Row("Coin", 30, 2, 2));
        Rig.Put(0, "Mojo", 3);
        Rig.Put(2, "Mojo", 2);
        Pin(new DeterministicRandom(7));
        Draw(5);

        // The same seed drawn by hand: a roll over 0..100, then the amount of a winning row.
        var twin = new DeterministicRandom(7);
        var expected = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            var roll = twin.RangeInclusive(0, 100);
            // The limits are running sums, 30 and 30 + 30 = 60. Range leaves out its upper bound,
            // so (1, 2) gives 1 and (2, 3) gives 2; it is still called, to make the same calls on
            // the twin as the draw makes.
            if (roll <= 30) expected.Add($"result Pearl x{twin.Range(1, 2)}");
            else if (roll <= 60) expected.Add($"result Coin x{twin.Range(2, 3)}");
            else expected.Add("no reward: " + PlayerDodurBoiler.NoRewardText);
        }
        Assert.Equal(expected, Answers(5));
        Assert.Equal(0, Rig.Count("Mojo"));
        Assert.Equal(expected.Count(a => a.StartsWith("result Pearl")), Rig.Count("Pearl"));
        Assert.Equal(2 * expected.Count(a => a.StartsWith("result Coin")), Rig.Count("Coin"));
    }

    /// <summary>
    /// In the second table the two ammunition rows are skipped and add nothing to the sum. Were
    /// they counted, a roll of 20 would fall to cannonball_hollow at 50; instead it reaches Pearl
    /// at 30, and anything higher wins nothing.
    /// </summary>
    [Theory]
    [InlineData("two rows of 30", 0, 30, "result Pearl x2")]
    [InlineData("two rows of 30", 30, 60, "result Coin x3")]
    [InlineData("two rows of 30", 60, 100, "no reward")]
    [InlineData("basic cannonball and retired harpoon first", 0, 30, "result Pearl x2")]
    [InlineData("basic cannonball and retired harpoon first", 30, 100, "no reward")]
    public void The_first_allowed_row_whose_running_sum_reaches_the_roll_wins(string table, float above, float atMost, string answer)
    {
        Start();
        if (table == "two rows of 30") Table(Row("Pearl", 30, 2, 2), Row("Coin", 30, 3, 3));
        else Table(Row("cannonball_hollow", 50), Row("harpoon_001", 50), Row("Pearl", 30, 2, 2));
        Rig.Put(0, "Mojo", 1);
        Pin(RollBetween(above, atMost));
        Draw(1);
        Assert.StartsWith(answer, Assert.Single(Answers(1)));
        Assert.Equal(0, Rig.Count("cannonball_hollow") + Rig.Count("harpoon_001"));
    }

    [Theory]
    [InlineData(4, 4, 4, 4)]
    [InlineData(5, 2, 2, 5)]
    public void A_won_amount_lies_between_the_rows_amounts_read_upwards(int min, int max, int low, int high)
    {
        Start();
        Table(Row("Pearl", 100, min, max));
        // The row given as 5 and 2 already reads back as 2 and 5 before any draw is made.
        Assert.Equal((low, high), (Boiler.rewards[0].minAmount, Boiler.rewards[0].maxAmount));
        // The rolls are not pinned here. If the amounts 2 to 5 are equally likely, twelve equal
        // ones come up about once in four million runs.
        Rig.Put(0, "Mojo", 12);
        Draw(12);
        // Also proves that each draw won: a line without reward has no number at this position and
        // would make the parse fail.
        var amounts = Answers(12).Select(a => int.Parse(a["result Pearl x".Length..])).ToList();
        Assert.All(amounts, a => Assert.InRange(a, low, high));
        Assert.Equal(amounts.Sum(), Rig.Count("Pearl"));
        if (low < high) Assert.True(amounts.Distinct().Count() > 1, "the amounts never varied");
    }

    [Fact]
    public void A_full_hold_loses_each_reward_that_does_not_fit_and_the_mojo_stays_spent()
    {
        Start();
        Table(Row("Raft", 100));
        // Neither Raft nor Junk stacks, so room can come only from slot 0, and only if both Mojo
        // are taken before the first reward is granted.
        Rig.Put(0, "Mojo", 2);
        foreach (var slot in new[] { 1, 2, 3 }) Rig.Put(slot, "Junk", 1);
        Draw(2);
        // The first reward takes the slot the spent Mojo left; the second finds none.
        Assert.Equal(["result Raft x1", "notice: " + PlayerDodurBoiler.InventoryFullNotice], Answers(2));
        Assert.Equal((0, 1), (Rig.Count("Mojo"), Rig.Count("Raft")));
    }

    [Fact]
    public void No_reward_shows_the_translated_text_and_closes_the_result_panel_two_seconds_later_and_a_closed_window_shows_nothing()
    {
        Start();
        // With no rows, no roll can win. The three Mojo pay for this draw and the two made with
        // the window closed.
        Table();
        Rig.Put(0, "Mojo", 3);
        Rig.OnClient(() => LocalizationManager.SetLanguage("EN"));
        Draw(1);
        Assert.Equal(["no reward: No luck this time!"], Answers(1));
        // Together with the wait inside Answers this makes about 1.6 seconds, still too early for
        // the panel to close.
        Rig.RunSeconds(1.5);
        Assert.Single(window.Lines);
        Assert.True(Rig.RunUntil(() => window.Count == 2, frames: 60));
        Assert.Equal("closed", window.Lines[1]);

        window.IsOpen = false;
        Table(Row("Pearl", 100));
        Draw(2);
        Assert.True(Rig.RunUntil(() => Rig.Count("Pearl") == 2));
        Rig.RunSeconds(0.2);
        // Both Pearls were granted, yet the count stays at the two earlier lines: a closed window
        // silences the answer, not the reward.
        Assert.Equal(2, window.Count);
    }

    [Fact]
    public void The_local_captain_asks_for_the_rankings_when_it_starts()
    {
        Start();
        Assert.True(Rig.RunUntil(() => Rig.OnClient<Zav.Game.Social.PlayerRankingRequest>().PreloadTotalCategories > 0));
        // The server's copy of the same captain must not ask, since the request belongs to the
        // client that owns it.
        Assert.Equal(0, Rig.OnServer<Zav.Game.Social.PlayerRankingRequest>().PreloadTotalCategories);
    }

    /// <summary>The cauldron window and the notice stack in one, writing what they are shown in order.</summary>
    sealed class RecordingCauldronWindow : IDodurBoilerWindow, INotificationStack
    {
        readonly List<string> lines = new();

        public bool IsOpen { get; set; } = true;
        public int Count { get { lock (lines) return lines.Count; } }
        /// <summary>
        /// Hands out a copy taken under the lock, so a later answer cannot change a list a test is
        /// comparing.
        /// </summary>
        public List<string> Lines { get { lock (lines) return [.. lines]; } }

        void Add(string line) { lock (lines) lines.Add(line); }
        public void Clear() { lock (lines) lines.Clear(); }

        public void ShowResult(ScriptableItem item, int amount) => Add($"result {item.name} x{amount}");
        /// <summary>
        /// Leaves no line, because the tests wait for exact counts of answers.
        /// </summary>
        public void PlayUIEffect() { }
        public bool ShowNoReward(string text) { Add("no reward: " + text); return true; }
        public void OnCloseResultPanel() => Add("closed");
        public void ShowInfo(string message, float duration) => Add("notice: " + message);
    }
}
