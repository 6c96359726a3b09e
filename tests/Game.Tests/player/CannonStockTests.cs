/*
 * Covers a captain's cannon stock from fitting to storage. Stock writes the owned and fitted
 * counts straight into the equipment, a test then sends a move or a purchase, and the result is
 * read both from the component and, through Row, from the database. Failure tests break the save
 * on purpose and check that memory and stored data still agree with the state before the request.
 * The captain is stored as Anne and starts with 1000 gold, which the purchase numbers rely on.
 */
using Zav.Game.Database;
using Zav.Game.Players;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Players;

/// <summary>Fitting cannons within the capacity, the request gate, purchases and the cannon rows of a real store.</summary>
[Collection(ContentCollection.Name)]
public sealed class CannonStockTests : IDisposable
{
    readonly EquipmentTestWorld t = new();

    public void Dispose() => t.Dispose();

    PlayerEquipment E => t.Equipment;

    /// <summary>
    /// Sets the counts without any check, so a test can also start from impossible values such as
    /// -3 fitted. The initialized flag is set because moves and purchases are refused without it.
    /// </summary>
    void Stock(int owned40, int owned50, int owned55, int equipped40, int equipped50, int equipped55) => t.Enter(() =>
    {
        E.cannonsInitialized = true;
        (E.cannonOwned40, E.cannonOwned50, E.cannonOwned55) = (owned40, owned50, owned55);
        (E.cannonEquipped40, E.cannonEquipped50, E.cannonEquipped55) = (equipped40, equipped50, equipped55);
    });

    character_cannons? Row() => t.Database.connection!.Find<character_cannons>("Anne");

    /// <summary>
    /// Each fitted count is first held between zero and the owned count, then the capacity is
    /// handed out from the largest calibre down. In the first row 55 takes 8, 50 gets the remaining
    /// 2 and 40 gets none; in the last, -3 becomes 0 and 50 becomes 5.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 8, 8, 8, 8, 0, 2, 8)]
    [InlineData(20, 0, 0, 20, 0, 0, 10, 0, 0)]
    [InlineData(3, 4, 0, 2, 4, 0, 2, 4, 0)]
    [InlineData(5, 5, 5, -3, 50, 2, 0, 5, 2)]
    public void Fitted_counts_take_fifty_five_first_then_fifty_then_forty_within_a_capacity_of_ten(
        int o40, int o50, int o55, int e40, int e50, int e55, int f40, int f50, int f55)
    {
        Stock(o40, o50, o55, e40, e50, e55);
        t.Enter(() =>
        {
            Assert.Equal(10, E.CannonCapacity);
            Assert.Equal((f40, f50, f55), E.FittedCannons());
            Assert.Equal(f40 * 1.2f + f50 * 1.6f + f55 * 1.8f, E.CannonQualityTotal, 4);
            Assert.Equal(f55 * 0.001f, E.CannonCriticalChanceBonus, 6);
        });
    }

    [Theory]
    [InlineData(true, 5, 3)]
    [InlineData(false, 9, 0)]
    public void A_move_is_limited_by_the_unfitted_stock_and_the_free_capacity_and_saved_at_once(bool equip, int amount, int fittedAfter)
    {
        // Fitting starts with three owned and none fitted, so a request for 5 moves 3. Unfitting
        // starts with two fitted, so a request for 9 moves 2 and ends at 0.
        Stock(3, 0, 0, equip ? 0 : 2, 0, 0);
        t.Enter(() => E.CmdMoveCannons(40, amount, equip));
        Assert.Equal(fittedAfter, E.cannonEquipped40);
        Assert.Equal(fittedAfter, Row()!.equipped40);
    }

    [Fact]
    public void Two_moves_a_tenth_of_a_second_apart_move_once_and_the_next_slot_opens_after_a_quarter()
    {
        Stock(10, 0, 0, 0, 0, 0);
        t.Enter(() => E.CmdMoveCannons(40, 1, true));
        t.Frame(0.1);
        t.Enter(() => E.CmdMoveCannons(40, 1, true));
        Assert.Equal(1, E.cannonEquipped40);
        // This is 0.3 seconds after the accepted move but only 0.2 after the refused one, so a
        // refused request must not restart the wait.
        t.Frame(0.2);
        t.Enter(() => E.CmdMoveCannons(40, 1, true));
        Assert.Equal(2, E.cannonEquipped40);
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("combat")]
    [InlineData("uninitialized")]
    public void Requests_are_refused_when_sunk_in_combat_or_before_the_starting_cannons(string situation)
    {
        Stock(10, 0, 0, 0, 0, 0);
        t.Enter(() =>
        {
            switch (situation)
            {
                case "dead": t.Player.health!.current = 0; break;
                // One second since the last fight still counts as combat.
                case "combat": t.Player.lastCombatTime = t.Store.World.Clock.Time - 1; break;
                case "uninitialized": E.cannonsInitialized = false; break;
            }
            E.CmdMoveCannons(40, 1, true);
            Assert.False(E.TryBuyMarketCannons(40, 1, 10, out var error));
            Assert.Equal("LOC:ui_cannon_error_busy", error);
        });
        Assert.Equal(0, E.cannonEquipped40);
    }

    [Fact]
    public void Without_a_row_a_captain_loads_its_full_capacity_and_a_stored_1200_reads_999()
    {
        t.Enter(() => t.Database.LoadCannons(E));
        Assert.Equal((10, 10, true), (E.cannonOwned40, E.cannonEquipped40, E.cannonsInitialized));

        // The row claims more than is allowed: 1200 owned is cut to 999, and of the 9 fitted
        // forties only 6 remain, because the four 55s take their share of the capacity of ten
        // first.
        t.Database.connection!.InsertOrReplace(new character_cannons { character = "Anne", owned40 = 1200, owned55 = 4, equipped40 = 9, equipped55 = 4 });
        t.Enter(() => t.Database.LoadCannons(E));
        Assert.Equal((999, 0, 4), (E.cannonOwned40, E.cannonOwned50, E.cannonOwned55));
        Assert.Equal((6, 0, 4), (E.cannonEquipped40, E.cannonEquipped50, E.cannonEquipped55));
    }

    [Fact]
    public void A_new_captain_gets_thirty_starting_cannons_when_its_cannons_are_first_saved()
    {
        t.Database.connection!.Execute("UPDATE characters SET gold=0");
        // Neither Stock nor LoadCannons runs before this save, and it still has to leave a row
        // with cannons in it.
        t.Enter(() => t.Database.SaveCannons(E));
        // The capacity of ten limits the thirty starting cannons.
        Assert.Equal((10, 10), (Row()!.owned40, Row()!.equipped40));
    }

    [Fact]
    public void A_purchase_adds_the_cannons_and_takes_the_gold_in_one_save()
    {
        Stock(0, 0, 0, 0, 0, 0);
        t.Enter(() =>
        {
            Assert.True(E.TryBuyMarketCannons(55, 3, 600, out var error));
            Assert.Equal("", error);
        });
        // 1000 gold minus the cost of 600 leaves 400, in memory and in the stored character alike.
        Assert.Equal((3, 400L), (E.cannonOwned55, t.Player.gold));
        Assert.Equal(3, Row()!.owned55);
        Assert.Equal(400, t.Database.GetCharacterByName("Anne")!.gold);
    }

    /// <summary>
    /// The limit is 999 per calibre: one more on top of 999 is refused, while 999 on an empty stock
    /// passes. A cost of 5000 exceeds the captain's 1000 gold.
    /// </summary>
    [Theory]
    [InlineData(40, 1, 10, 999, "LOC:ui_cannon_error_limit")]
    [InlineData(40, 999, 10, 0, "")]
    [InlineData(45, 1, 10, 0, "LOC:ui_cannon_error_invalid")]
    [InlineData(40, 0, 10, 0, "LOC:ui_cannon_error_invalid")]
    [InlineData(40, 1, 0, 0, "LOC:ui_cannon_error_invalid")]
    [InlineData(40, 1, 5000, 0, "LOC:ui_market_error_gold")]
    public void Purchases_check_calibre_amount_cost_stock_and_gold(int calibre, int amount, long cost, int owned, string expected)
    {
        Stock(owned, 0, 0, 0, 0, 0);
        t.Enter(() =>
        {
            Assert.Equal(expected == "", E.TryBuyMarketCannons(calibre, amount, cost, out var error));
            Assert.Equal(expected, error);
        });
    }

    [Fact]
    public void A_purchase_for_a_deleted_character_fails_to_save_and_changes_nothing()
    {
        Stock(5, 0, 0, 5, 0, 0);
        // Saving first gives the captain a row with 5 owned, so the later check can tell an
        // untouched row from a missing one.
        t.Enter(() => t.Database.SaveCannons(E));
        t.Database.connection!.Execute("UPDATE characters SET deleted=1 WHERE name='Anne'");
        t.Enter(() =>
        {
            Assert.False(E.TryBuyMarketCannons(40, 2, 100, out var error));
            Assert.Equal("LOC:ui_cannon_error_save", error);
        });
        Assert.Equal((5, 1000L), (E.cannonOwned40, t.Player.gold));
        Assert.Equal(5, Row()!.owned40);
        Assert.Contains("Cannon purchase save failed: Character missing: Anne is not stored or was deleted", t.Store.Errors);
        // The failed purchase must also close its transaction, or later saves on this connection
        // would be affected.
        Assert.False(t.Database.connection!.IsInTransaction);
    }

    [Fact]
    public void A_move_whose_save_fails_puts_the_fitting_back()
    {
        Stock(5, 0, 0, 0, 0, 0);
        t.Enter(() =>
        {
            // The transaction left open here makes the save inside the move fail. The move must
            // then undo its change in memory, since the request itself reports no result.
            t.Database.connection!.BeginTransaction();
            E.CmdMoveCannons(40, 2, true);
            t.Database.connection.Rollback();
        });
        Assert.Equal(0, E.cannonEquipped40);
        Assert.Contains(t.Store.Errors, line => line.StartsWith("Cannon transfer save failed: ", StringComparison.Ordinal));
    }
}
