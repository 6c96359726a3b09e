/*
 * Checks how the store lists, finds and deletes captains by working on rows inserted straight into
 * the table, with no ship or world load involved. Each test opens a store of its own, inserts rows
 * for living and deleted captains and compares what the lookups return.
 */
using Zav.Game.Database;

namespace Zav.Game.Tests.Database;

public class CharacterListingTests
{
    /// <summary>
    /// The default id 0 is shared by several rows in the listing test, so only tests about ids pass
    /// one.
    /// </summary>
    static characters Captain(string name, string account, int playerId = 0, bool deleted = false) =>
        new() { name = name, account = account, playerId = playerId, deleted = deleted, lastsaved = DateTime.UtcNow };

    [Fact]
    public void An_accounts_captains_are_listed_by_name_and_a_save_does_not_move_them()
    {
        using var t = new StoreTestWorld();
        var store = t.ConnectedStore();
        var db = store.connection!;
        db.Insert(Captain("Zed", "acc"));
        db.Insert(Captain("amy", "acc"));
        db.Insert(Captain("Bob", "acc"));
        db.Insert(Captain("Old", "acc", deleted: true));
        db.Insert(Captain("Else", "other"));

        // The order ignores letter case: an ordinal sort would put "amy" last, since lower-case
        // letters come after capitals. The deleted captain and the other account's are left out.
        Assert.Equal(["amy", "Bob", "Zed"], store.CharactersForAccount("acc"));
        // A save rewrites the row with insert-or-replace, which moves it to the end of the table.
        db.InsertOrReplace(Captain("amy", "acc"));
        Assert.Equal(["amy", "Bob", "Zed"], store.CharactersForAccount("acc"));
    }

    /// <summary>
    /// A deleted captain's name still counts as existing, although finding it by name, by id or in
    /// the full list gives nothing.
    /// </summary>
    [Fact]
    public void Lookups_ignore_letter_case_and_only_existence_sees_deleted_captains()
    {
        using var t = new StoreTestWorld();
        var store = t.ConnectedStore();
        var db = store.connection!;
        db.Insert(Captain("Anna", "acc", playerId: 111111));
        db.Insert(Captain("Gone", "acc", playerId: 222222, deleted: true));

        Assert.True(store.CharacterExists("ANNA"));
        Assert.True(store.CharacterExists("gone"));
        Assert.False(store.CharacterExists("Nobody"));
        Assert.Equal("Anna", store.GetCharacterByName("anna")?.name);
        Assert.Null(store.GetCharacterByName("Gone"));
        Assert.Equal("Anna", store.GetCharacterById(111111)?.name);
        Assert.Null(store.GetCharacterById(222222));
        Assert.Equal(["Anna"], store.GetAllCharacters().Select(c => c.name));
    }

    [Fact]
    public void A_deleted_captain_keeps_its_rows_and_frees_its_id_for_the_unique_index()
    {
        using var t = new StoreTestWorld();
        var store = t.ConnectedStore();
        var db = store.connection!;
        db.Insert(Captain("Anna", "acc", playerId: 111111));
        db.Insert(new character_inventory { character = "Anna", slot = 0, name = "Sail", amount = 1 });
        // While Anna lives, a second row with her id is refused; after the delete below the same
        // insert succeeds.
        Assert.ThrowsAny<SQLite.SQLiteException>(() => db.Insert(Captain("Twin", "acc", playerId: 111111)));

        // The name is given in another letter case than the stored one, and the delete must still
        // find it.
        store.CharacterDelete("anna");
        Assert.Empty(store.CharactersForAccount("acc"));
        Assert.Equal(1, db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_inventory WHERE character='Anna'"));
        db.Insert(Captain("Twin", "acc", playerId: 111111));
    }
}
