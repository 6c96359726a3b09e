/*
 * Tests how ChatAdminPagination turns a moderation reply into JSON of limited size. Most tests
 * build a reply, encode it from an offset and parse the result back, then compare the rows kept
 * with the more flag and nextOffset. Row counts and text lengths are chosen so that either the
 * forty-row cap or the byte limit decides the outcome.
 */
using System.Text;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Moderation replies: their JSON form, the inventory pages and the shrinking under 9000 bytes.</summary>
public sealed class ChatAdminPaginationTests
{
    /// <summary>
    /// Item name and slot both carry the row number, so a row can be traced after paging;
    /// labelLength sets how heavy each row is.
    /// </summary>
    static ChatAdminReply Inventory(int rows, int labelLength = 10) => new()
    {
        kind = "inventory",
        name = "Anne",
        inventory = Enumerable.Range(0, rows)
            .Select(i => new ChatInventoryView { item = "Item " + i, label = new string('l', labelLength), location = "inventory", amount = 1, slot = i })
            .ToList(),
    };

    /// <summary>
    /// The limit is in UTF-8 bytes, which can exceed the number of characters.
    /// </summary>
    static int Bytes(string json) => Encoding.UTF8.GetByteCount(json);

    [Fact]
    public void A_reply_is_json_with_the_field_names_as_keys_in_declared_order()
    {
        var json = new ChatAdminReply { error = "promo_denied" }.ToJson();
        // The whole string is compared, so reordering, renaming or adding a field fails here;
        // unset text is written as "" and unset lists as null.
        Assert.Equal("""{"kind":"","error":"promo_denied","name":"","playerId":0,"closed":false,"offline":false,"more":false,"nextOffset":0,"reports":null,"feed":null,"inventory":null}""", json);
        var back = ChatAdminReply.FromJson(ChatAdminPagination.Encode(Inventory(2), 0));
        Assert.Equal(("inventory", "Anne", "Item 1", 1), (back.kind, back.name, back.inventory![1].item, back.inventory[1].slot));
    }

    /// <summary>
    /// Of 100 rows, offset 60 leaves exactly 40, so nothing follows; offset 40 ends at 80 with more
    /// to come. Offset 500 is held to 100 and gives an empty page, and -5 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(80, 20, 100, false)]
    [InlineData(60, 40, 100, false)]
    [InlineData(40, 40, 80, true)]
    [InlineData(100, 0, 100, false)]
    [InlineData(500, 0, 100, false)]
    [InlineData(-5, 40, 40, true)]
    public void An_inventory_page_holds_at_most_forty_rows_from_the_offset(int offset, int rows, int nextOffset, bool more)
    {
        var source = Inventory(100);
        var page = ChatAdminReply.FromJson(ChatAdminPagination.Encode(source, offset));
        Assert.Equal((rows, nextOffset, more), (page.inventory!.Count, page.nextOffset, page.more));
        // Encoding must not shorten the caller's own list.
        Assert.Equal(100, source.inventory!.Count);
    }

    [Fact]
    public void A_page_over_the_limit_drops_rows_until_it_fits_and_says_more_follows()
    {
        // Forty labels of 400 characters make 16000 bytes by themselves, so the byte limit cuts
        // the page before the row cap does.
        var json = ChatAdminPagination.Encode(Inventory(100, labelLength: 400), 0);
        var page = ChatAdminReply.FromJson(json);
        Assert.True(Bytes(json) <= ChatAdminPagination.MaxJsonBytes);
        Assert.InRange(page.inventory!.Count, 1, 39);
        // One row more would not have fitted.
        var longer = Inventory(100, labelLength: 400);
        // Encodes the same page with one row more, without paging, to show that no more rows were
        // dropped than needed.
        longer.inventory = longer.inventory!.Take(page.inventory.Count + 1).ToList();
        Assert.True(Bytes(longer.ToJson()) > ChatAdminPagination.MaxJsonBytes);
        // From offset 0, the next offset equals the rows kept, so the following page skips none
        // and repeats none.
        Assert.Equal((true, page.inventory.Count), (page.more, page.nextOffset));
    }

    [Fact]
    public void Reports_drop_from_the_end_and_a_reply_that_cannot_shrink_becomes_unavailable()
    {
        var reports = new ChatAdminReply
        {
            kind = "reports",
            more = true,
            reports = Enumerable.Range(1, 60).Select(i => new ChatReportView { id = i, message = new string('m', 300) }).ToList(),
        };
        var page = ChatAdminReply.FromJson(ChatAdminPagination.Encode(reports, 0));
        // The ids must run from 1 without a gap, which proves that reports were dropped from the
        // end only.
        Assert.Equal(Enumerable.Range(1, page.reports!.Count).Select(i => (long)i), page.reports.Select(r => r.id));
        Assert.InRange(page.reports.Count, 1, 59);
        Assert.True(page.more);

        // A single row of 10000 characters is already over the limit, so no shorter useful page
        // exists; the reply loses its kind and list and carries an error instead.
        var huge = new ChatAdminReply { kind = "inventory", inventory = [new ChatInventoryView { label = new string('x', 10000) }] };
        var unavailable = ChatAdminReply.FromJson(ChatAdminPagination.Encode(huge, 0));
        Assert.Equal(("", "chat_report_unavailable", null), (unavailable.kind, unavailable.error, unavailable.inventory));
    }

    [Theory]
    [InlineData(40, "Cannon40")]
    [InlineData(50, "Cannon50")]
    [InlineData(55, "Cannon55")]
    [InlineData(45, "Cannon55")]
    public void A_cannon_row_goes_in_front_named_by_the_cannon_rules_for_its_calibre(int calibre, string item)
    {
        var page = Inventory(2).inventory!;
        // With none owned and none equipped no row is added, which is why the count below is 3 and
        // not 4.
        ChatAdminPagination.AddAdminCannon(page, calibre, owned: 0, equipped: 0);
        ChatAdminPagination.AddAdminCannon(page, calibre, owned: 12, equipped: 8);
        Assert.Equal(3, page.Count);
        var row = page[0];
        // The amount holds the owned cannons and the slot the equipped ones. Calibre 45 takes the
        // "Cannon55" name but keeps "45" as its label.
        Assert.Equal((item, calibre.ToString(), "cannons", 12, 8), (row.item, row.label, row.location, row.amount, row.slot));
    }
}
