using SQLite;
using Zav.Game.Database;

namespace Zav.Game.Tests.Database;

/// <summary>Store faults found in review, each on a real SQLite file in a temporary folder.</summary>
public class StoreReviewTests
{
    [Fact]
    public void A_crystal_archive_made_under_an_older_schema_still_opens_and_archives_by_column_name()
    {
        using var t = new StoreTestWorld();
        Directory.CreateDirectory(t.DataPath);
        using (var legacy = new SQLiteConnection(t.DatabasePath))
        {
            // The archive was made while the inventory had four columns; table creation now adds the rest.
            legacy.Execute("CREATE TABLE character_inventory (character varchar, slot integer, name varchar, amount integer)");
            legacy.Execute("CREATE TABLE retired_crystal_inventory AS SELECT * FROM character_inventory WHERE 0");
            legacy.Execute("INSERT INTO retired_crystal_inventory VALUES ('Early', 1, 'Ancient Crystal', 2)");
            legacy.Execute("INSERT INTO character_inventory VALUES ('Old', 4, 'Ancient Crystal', 3), ('Old', 5, 'Sail', 1)");
        }

        var db = t.ConnectedStore().connection!;

        Assert.Equal(["Sail"], db.QueryScalars<string>("SELECT name FROM character_inventory"));
        var archived = db.Query<character_inventory>("SELECT * FROM retired_crystal_inventory ORDER BY character");
        Assert.Equal([("Early", 1, 2), ("Old", 4, 3)], archived.Select(r => (r.character!, r.slot, r.amount)));
        Assert.Contains("[Database] Archived and removed 1 retired Ancient Crystal stacks.", t.Lines);

        using var again = new StoreTestWorld(dataPath: t.DataPath);
        var reopened = again.ConnectedStore().connection!;
        Assert.Equal(2, reopened.ExecuteScalar<int>("SELECT COUNT(*) FROM retired_crystal_inventory"));
    }
}
