/*
 * Saves and loads sanctions directly through the store, without server or client, and then reads
 * the table row to compare. Each test has its own store world, and ends are offsets in seconds
 * from that world's clock. Saves and loads go through On, which enters the world for the length of
 * the action.
 */
using Zav.Game.Database;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Social;

/// <summary>The chat-sanction table of a real store file: rows only while an end is ahead, and what a load reads back.</summary>
public sealed class ChatSanctionStoreTests : IDisposable
{
    readonly StoreTestWorld world = new();
    readonly Game.Database.Database store;
    readonly long now;

    public ChatSanctionStoreTests()
    {
        store = world.ConnectedStore();
        // Rows must carry exactly this second as updatedAt, so the clock must not advance during a
        // test.
        now = new DateTimeOffset(world.Clock.UtcNow).ToUnixTimeSeconds();
    }

    public void Dispose() => world.Dispose();

    void On(Action action)
    {
        using (world.World.Enter()) action();
    }

    account_chat_sanctions? Row(string account) => store.connection!.Find<account_chat_sanctions>(account);

    /// <summary>
    /// One end ahead is enough to keep the row, and a passed end beside it is stored unchanged
    /// (-60, 3600). With both passed (-60, -1) or both absent (0, 0) the row goes.
    /// </summary>
    [Theory]
    [InlineData(3600, 0, true, 3600, 0)]
    [InlineData(0, 7200, true, 0, 7200)]
    [InlineData(-60, 3600, true, -60, 3600)]
    [InlineData(-60, -1, false, 0, 0)]
    [InlineData(0, 0, false, 0, 0)]
    public void A_save_keeps_a_row_only_while_an_end_is_ahead(long muteIn, long banIn, bool kept, long storedMuteIn, long storedBanIn)
    {
        // Zero means no end and must stay 0 instead of becoming now.
        long End(long offset) => offset == 0 ? 0 : now + offset;
        On(() =>
        {
            // Puts a row there first, so that the cases without a row prove a deletion and the
            // others prove that the old values are replaced.
            store.ChatSanctionSave("Anne", now + 600, 0, "Old", "earlier");
            store.ChatSanctionSave("Anne", End(muteIn), End(banIn), "Gm", "spam");
            store.ChatSanctionLoad("Anne", out var mute, out var ban);
            Assert.Equal(kept ? (End(storedMuteIn), End(storedBanIn)) : (0, 0), (mute, ban));
        });
        var row = Row("Anne");
        Assert.Equal(kept, row != null);
        if (row != null) Assert.Equal(("Gm", "spam", now), (row.gameMaster, row.reason, row.updatedAt));
    }

    [Fact]
    public void Ends_before_1970_are_stored_as_zero_and_an_empty_account_is_refused_before_anything_is_written()
    {
        On(() =>
        {
            store.ChatSanctionSave("Anne", -5, now + 60, null, null);
            Assert.Equal(("", "", 0L), (Row("Anne")!.gameMaster, Row("Anne")!.reason, Row("Anne")!.muteUntil));
            Assert.Equal("account", Assert.Throws<ArgumentException>(() => store.ChatSanctionSave("", now + 60, now + 60, "Gm", "x")).ParamName);
            store.ChatSanctionLoad("", out var mute, out var ban);
            store.ChatSanctionLoad("Nobody", out var mute2, out var ban2);
            Assert.Equal((0L, 0L, 0L, 0L), (mute, ban, mute2, ban2));
        });
        // Only Anne's row: neither the refused save nor the loads of unknown accounts created one.
        Assert.Equal(1, store.connection!.ExecuteScalar<int>("SELECT COUNT(*) FROM account_chat_sanctions"));
    }
}
