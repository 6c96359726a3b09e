/*
 * Follows a special-map prize from the roll of its reward rows to its delivery, checking the
 * server's ship, the database rows and the notices on the owner's client together. A test first
 * calls Captain, which builds the rig, and then usually Won, which places a prize by hand and
 * leaves the server to deliver it as frames are stepped. The stored row is the measure of success:
 * it stays until everything has been handed over, and failed attempts are repeated about once a
 * second. Only the roll test calls QueuePrize directly.
 */
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Worlds;
using static Zav.Game.Worlds.PlayerSpecialMaps;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The prize of a cleared run on a real server with its store and the captain's own client on
/// loopback: the roll of the reward rows, the cannon stock's limit, a full inventory, a missing
/// item, a failed delivery and a prize waiting in the store since before a restart.
/// </summary>
public sealed class SpecialMapPrizeTests : IDisposable
{
    /// <summary>
    /// Null until Captain is called, so each test has to call it before touching Server, Ship or
    /// Gold; Dispose relies on it as well.
    /// </summary>
    SpecialMapRunRig run = null!;

    public void Dispose() => run.Dispose();

    PlayerSpecialMaps Server => run.Server;

    Player Ship => run.Ship;

    /// <summary>
    /// The hook runs before the ship spawns, so rows it inserts are already in the store when the
    /// captain appears.
    /// </summary>
    void Captain(Action<SpecialMapRunRig>? beforeSpawn = null) => run = new SpecialMapRunRig(beforeSpawn);

    /// <summary>
    /// Pearls keep their default unless a test sets them. Equal arguments give equal JSON, which
    /// lets a test rebuild a prize and compare it with the stored payload.
    /// </summary>
    static Prize PrizeOf(params (string name, int amount)[] items) => new()
    {
        gold = 25000,
        returnMap = "Map Start",
        returnPosition = SpecialMapRunRig.Start,
        items = items.Select(i => new PrizeItem { name = i.name, amount = i.amount }).ToList(),
    };

    /// <summary>Server: the prize is won (held and stored), as the end of wave 10 leaves it; delivery starts on the next frame.</summary>
    void Won(Prize prize) => run.Rig.OnServer(() =>
    {
        Server.prize = prize;
        Server.pendingReward = true;
        Assert.True(Server.PersistPrize());
        // A time of 0 has already passed, so no wait set by an earlier attempt holds this prize
        // back.
        Server.nextPrizeAttempt = 0;
    });

    /// <summary>
    /// Prizes carry the registry name while notices show the display name, so expected texts are
    /// built through this. An unknown name throws, which stops a mistyped test at once.
    /// </summary>
    static string NameOf(string item) => ScriptableItem.TryGetByName(item, out var found) ? found.DisplayName : throw new InvalidOperationException(item);

    /// <summary>
    /// Needs both signs within five seconds: the owner's client has shown the exact text and the
    /// stored row is gone. The notice alone would not prove that the prize can't be paid again.
    /// </summary>
    bool Delivered(string text) => run.StepUntil(() => run.Saw("Özel harita ödülün: " + text) && run.PrizeRow == null, 5);

    long Gold => run.Rig.OnServer(() => Ship.gold);

    static DodurBoilerReward Row(string item, float chance, int min, int max) =>
        new() { item = ScriptableItem.TryGetByName(item, out var found) ? found : null, chance = chance, minAmount = min, maxAmount = max };

    [Fact]
    public void A_row_of_chance_100_always_wins_one_of_0_never_and_no_amount_gives_one()
    {
        Captain();
        run.Define(d =>
        {
            // One row for each case: 0 to 0 still gives 1, chance 0 never wins, a minimum of 3
            // above a maximum of 2 gives 3, and the even chance draws 2 to 4.
            d.rewards = [Row("Powder", 100, 0, 0), Row("Shield", 0, 5, 5), Row("Castle Token", 100, 3, 2), Row("Shield", 50, 2, 4)];
            d.guaranteedPearls = 7;
        });
        var seen = new HashSet<int>();
        run.Rig.OnServer(() =>
        {
            Server.returnMapName = "Map Start";
            Server.returnPosition = SpecialMapRunRig.Start;
            Ship.PromoPersistenceRecovery = true;
            for (var roll = 0; roll < 40; roll++)
            {
                Server.QueuePrize(notify: false);
                var prize = Server.prize!;
                Assert.Equal((25000L, 7L, "Map Start", SpecialMapRunRig.Start), (prize.gold, prize.pearls, prize.returnMap, prize.returnPosition));
                Assert.Equal(new PrizeItem { name = "Powder", amount = 1 }, prize.items[0]);
                Assert.Equal(new PrizeItem { name = "Castle Token", amount = 3 }, prize.items[1]);
                // The amount 5 tells the two Shield rows apart, as the even row can give no more
                // than 4.
                Assert.DoesNotContain(prize.items, i => i.name == "Shield" && i.amount == 5);
                // Won items keep the order of the rows, so a third item can only come from the
                // even row.
                if (prize.items.Count == 3) seen.Add(prize.items[2].amount);
                Assert.Equal(prize.ToJson(), run.Store.LoadSpecialMapReward(SpecialMapRunRig.Name));
                // Clears the held prize, both flags and the stored row, so that the next roll
                // starts as if no prize had been won.
                Server.prize = null;
                Server.prizeQueued = false;
                Server.pendingReward = false;
                run.Store.DeleteSpecialMapReward(SpecialMapRunRig.Name);
            }
        });
        // The even row wins some rolls, each amount from 2 to 4 inclusive.
        Assert.Equal([2, 3, 4], seen.Order());
    }

    /// <summary>
    /// The limit is 999, so 990 owned leaves room for 9. With rows of 5 and 20 the first takes 5
    /// and the second gets the remaining 4. A row that adds nothing is left out of the text, and
    /// the limit remark appears once however many rows there are. The {0} is filled with the
    /// cannon's display name.
    /// </summary>
    public static TheoryData<int, int[], int, string> CannonRows => new()
    {
        // owned 50-calibre cannons, rows of them: cannons added, the listed amounts
        { 990, [20], 9, ", 9 {0} (Top stoğu sınırını aşan toplar eklenmedi.)" },
        { 999, [20], 0, " (Top stoğu sınırını aşan toplar eklenmedi.)" },
        { 990, [5, 20], 9, ", 5 {0}, 4 {0} (Top stoğu sınırını aşan toplar eklenmedi.)" },
        { 10, [20], 20, ", 20 {0}" },
    };

    [Theory]
    [MemberData(nameof(CannonRows))]
    public void Cannon_rows_share_what_is_left_of_the_calibre_s_999(int owned, int[] rows, int added, string listed)
    {
        Captain();
        run.Rig.OnServer(() => Ship.playerEquipment!.cannonOwned50 = owned);
        var gold = Gold;
        Won(PrizeOf(rows.Select(r => ("Cannon50", r)).ToArray()));
        Assert.True(Delivered("25000 altın" + string.Format(listed, NameOf("Cannon50"))), "not delivered");
        Assert.Equal((owned + added, gold + 25000), run.Rig.OnServer(() => (Ship.playerEquipment!.cannonOwned50, Ship.gold)));
        // The line above reads the live ship; this one reads the character row, so the gold has
        // been saved as well as added.
        Assert.Equal(gold + 25000, run.CharacterRow.gold);
        Assert.Equal("Bekleyen ödülün teslim edildi.", Server.status);
        Assert.False(Server.pendingReward || Server.prizeQueued);
    }

    [Fact]
    public void A_prize_that_does_not_fit_is_kept_whole_and_arrives_within_a_second_of_a_slot_being_freed()
    {
        Captain();
        var parrot = new Item(ScriptableItem.TryGetByName("Parrot", out var found) ? found : throw new InvalidOperationException());
        var shield = new Item(ScriptableItem.TryGetByName("Shield", out var filler) ? filler : throw new InvalidOperationException());
        // Every slot but one holds a shield.
        run.Rig.OnServer(() =>
        {
            var slots = Ship.inventory!.slots;
            // Starts at 1 because slot 0 is the one left empty. One free slot can't take both
            // parrots, so the delivery has to wait for a second.
            for (var i = 1; i < slots.Count; i++) slots[i] = new ItemSlot(shield, 1);
            slots[0] = new ItemSlot();
        });
        var gold = Gold;
        Won(PrizeOf(("Parrot", 2)));
        Assert.True(run.StepUntil(() => run.Own!.status == "Ödülünü almak için envanterde yer aç. Ödülün saklanıyor."));
        // Long enough for repeated attempts, none of which may pay the gold or a single parrot
        // ahead of the rest.
        run.Rig.RunSeconds(2);
        Assert.Equal(gold, Gold);
        Assert.Equal(0, run.Rig.OnServer(() => Ship.inventory!.Count(parrot)));
        Assert.NotNull(run.PrizeRow);
        Assert.True(Server.pendingReward);

        run.Rig.OnServer(() => Ship.inventory!.slots[5] = new ItemSlot());
        var freed = run.Now;
        Assert.True(Delivered($"25000 altın, 2 {NameOf("Parrot")}"));
        // Attempts come a second apart; the extra tenth allows for the frames stepped around them.
        Assert.InRange(run.Now - freed, 0, 1.1);
        Assert.Equal((gold + 25000, 2), run.Rig.OnServer(() => (Ship.gold, Ship.inventory!.Count(parrot))));
    }

    [Fact]
    public void A_prize_item_missing_from_the_registry_keeps_the_prize_stored()
    {
        Captain();
        var gold = Gold;
        // Powder exists and would fit, yet it must not be handed over alone: one unknown item
        // holds back the whole prize, gold included.
        Won(PrizeOf(("Powder", 5), ("Lost Compass", 1)));
        Assert.True(run.StepUntil(() => run.Own!.status == "Ödül eşyası bulunamadı; ödülün güvenle saklanıyor."));
        run.Rig.RunSeconds(1.5);
        Assert.Equal(gold, Gold);
        Assert.Equal(PrizeOf(("Powder", 5), ("Lost Compass", 1)).ToJson(), run.PrizeRow);
        Assert.True(Server.pendingReward);
        // An undelivered prize also bars the captain from entering another run.
        Assert.False(run.Rig.OnServer(() => Server.CanEnter));
    }

    [Fact]
    public void A_failed_delivery_puts_everything_back_and_the_next_second_delivers()
    {
        Captain();
        run.Rig.OnServer(() => Ship.playerEquipment!.cannonOwned50 = 10);
        // Taken before the prize is won, as the state the failed delivery has to restore. ToArray
        // copies the slots, so later changes to the inventory don't alter the snapshot.
        var (gold, coins, slots) = run.Rig.OnServer(() => (Ship.gold, Ship.itemMall!.coins, Ship.inventory!.slots.ToArray()));
        // Makes SQLite abort the deletion of the prize row, so the delivery fails at the store and
        // not for lack of room or a missing item.
        run.Rig.Db.Execute("CREATE TEMP TRIGGER fail_delivery BEFORE DELETE ON special_map_pending_reward BEGIN SELECT RAISE(ABORT, 'injected failure'); END");
        var prize = PrizeOf(("Powder", 5), ("Cannon50", 2));
        prize.pearls = 40;
        Won(prize);
        // The log line marks that an attempt has really failed; without this wait the checks below
        // could pass before anything was tried.
        Assert.True(run.StepUntil(() => run.Rig.Lines.Any(l => l.StartsWith("[SpecialMap] The prize of Anne could not be delivered; it stays stored: "))));
        Assert.Equal((gold, coins, 10), run.Rig.OnServer(() => (Ship.gold, Ship.itemMall!.coins, Ship.playerEquipment!.cannonOwned50)));
        Assert.Equal(slots, run.Rig.OnServer(() => Ship.inventory!.slots.ToArray()));
        Assert.Equal(gold, run.CharacterRow.gold);
        Assert.Equal(prize.ToJson(), run.PrizeRow);

        run.Rig.Db.Execute("DROP TRIGGER fail_delivery");
        // With the trigger gone the same stored prize goes through, once: 10 cannons become 12,
        // not 14, and the coins rise by 40.
        Assert.True(Delivered($"25000 altın, 40 inci, 5 {NameOf("Powder")}, 2 {NameOf("Cannon50")}"));
        Assert.Equal((gold + 25000, coins + 40, 12), run.Rig.OnServer(() => (Ship.gold, Ship.itemMall!.coins, Ship.playerEquipment!.cannonOwned50)));
        Assert.Equal((gold + 25000, coins + 40), (run.CharacterRow.gold, run.CharacterRow.coins));
    }

    [Fact]
    public void A_prize_stored_before_a_restart_is_delivered_in_the_captain_s_first_frames()
    {
        // The row is inserted through the hook and Won is not used, so the delivery can only start
        // from what the spawning ship finds in the store.
        Captain(r =>
        {
            r.Rig.OnServer(() => Game.Database.Database.singleton!.LoadSpecialMapReward("nobody"));
            r.Rig.Db.Insert(new special_map_pending_reward { character = SpecialMapRunRig.Name, payload = PrizeOf(("Powder", 3)).ToJson() });
        });
        Assert.True(Delivered($"25000 altın, 3 {NameOf("Powder")}"));
        Assert.False(Server.pendingReward);
    }
}
