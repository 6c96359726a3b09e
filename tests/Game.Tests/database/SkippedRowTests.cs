/*
 * Follows a row the content can no longer use from its table, through load and save, into
 * character_skipped_rows. The constructor saves Marlin, InsertRow then writes the row straight to
 * the database, a load warns and leaves it out, and the save removes it after a copy was kept.
 * xUnit makes a new instance for each test case, so each case starts with a fresh rig and one
 * captain. The last test runs the SQL that brings a kept row back.
 */
using System.Text.Json;
using Zav.Game.Database;

namespace Zav.Game.Tests.Database;

/// <summary>
/// Rows the load leaves out (gone from the content, or beyond the slots) are copied aside before
/// the next save deletes them, once each, and can be put back.
/// </summary>
public sealed class SkippedRowTests : IDisposable
{
    /// <summary>
    /// Shared ending of the warnings about missing content; the slot 60 case has a reason of its
    /// own.
    /// </summary>
    const string Hint = " because it doesn't exist anymore. If it wasn't removed intentionally then make sure it's in the Resources folder.";

    readonly CaptainStoreRig rig = new();

    public SkippedRowTests() => rig.SaveNew("Marlin");

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The second value is the slot for inventory and equipment and the name for buffs and quests,
    /// and the kept row must carry the same text as its rowKey. Slots count from 0, so with size 60
    /// the last usable one is 59 and slot 60 is the first beyond it.
    /// </summary>
    public static TheoryData<string, string, string> Rows => new()
    {
        { "character_inventory", "10", "LoadInventory: skipped item Ancient Crystal Shard for Marlin" + Hint },
        { "character_inventory", "60", "LoadInventory: skipped slot 60 for Marlin because it's bigger than size 60" },
        { "character_equipment", "4", "LoadEquipment: skipped item Ancient Crystal Shard for Marlin" + Hint },
        { "character_buffs", "Forgotten Blessing", "LoadBuffs: skipped buff Forgotten Blessing for Marlin" + Hint },
        { "character_quests", "NAV99-Retired", "LoadQuests: skipped quest NAV99-Retired for Marlin" + Hint },
    };

    void InsertRow(string table, string key)
    {
        // A table without a case here inserts nothing, so a new table in Rows needs its own case.
        switch (table)
        {
            case "character_inventory":
                // Slot 60 holds a different item from slot 10, so that its slot and not its
                // content is the reason for the skip. Amount 3 and durability 7 are the values the
                // restore test looks for.
                rig.Db.Insert(new character_inventory { character = "Marlin", slot = int.Parse(key), name = key == "60" ? "Health Potion" : "Ancient Crystal Shard", amount = 3, durability = 7 });
                break;
            case "character_equipment":
                rig.Db.Insert(new character_equipment { character = "Marlin", slot = int.Parse(key), name = "Ancient Crystal Shard", amount = 1 });
                break;
            case "character_buffs":
                rig.Db.Insert(new character_buffs { character = "Marlin", name = key, level = 2, buffTimeEnd = 90 });
                break;
            case "character_quests":
                rig.Db.Insert(new character_quests { character = "Marlin", name = key, progress = 4 });
                break;
        }
    }

    /// <summary>
    /// SQL parameters cannot stand for a table name, so the table is written into the text while
    /// the key is bound. Slot tables need the key as a number, the others as a name.
    /// </summary>
    int RowsIn(string table, string key) => table is "character_inventory" or "character_equipment"
        ? rig.Db.ExecuteScalar<int>($"SELECT COUNT(*) FROM {table} WHERE character='Marlin' AND slot=?", int.Parse(key))
        : rig.Db.ExecuteScalar<int>($"SELECT COUNT(*) FROM {table} WHERE character='Marlin' AND name=?", key);

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_skipped_row_is_warned_about_left_out_and_kept_aside_once_before_the_save_deletes_it(string table, string key, string warning)
    {
        InsertRow(table, key);

        // The lobby's preview meets the row first, then the world load.
        Assert.NotNull(rig.Load("Marlin", preview: true));
        var captain = rig.Load("Marlin")!;
        Assert.Contains(warning, rig.Server.Warnings);
        // The captain in memory lacks the skipped row, so saving it clears that row from the
        // table.
        rig.Save(captain);

        Assert.Equal(0, RowsIn(table, key));
        // Two loads met the row, yet Single allows just one copy.
        var kept = Assert.Single(rig.Db.Query<character_skipped_rows>("SELECT * FROM character_skipped_rows"));
        Assert.Equal(("Marlin", table, key), (kept.character, kept.tableName, kept.rowKey));
        // The JSON uses the column names as property names, which the restore statement relies on
        // for its '$.slot' style paths.
        using var columns = JsonDocument.Parse(kept.rowJson);
        Assert.Equal("Marlin", columns.RootElement.GetProperty("character").GetString());
    }

    [Fact]
    public void The_readme_statement_puts_a_kept_inventory_row_back_as_it_was()
    {
        InsertRow("character_inventory", "10");
        rig.Save(rig.Load("Marlin")!);
        // With the row proved gone, the one read back below can come only from the statement.
        Assert.Equal(0, RowsIn("character_inventory", "10"));

        // json_extract returns JSON numbers as SQL numbers, so slot, amount and durability go back
        // as integers, not text.
        rig.Db.Execute("""
            INSERT INTO character_inventory (character, slot, name, amount, durability, summonedHealth, summonedLevel, summonedExperience)
            SELECT character, json_extract(rowJson, '$.slot'), json_extract(rowJson, '$.name'), json_extract(rowJson, '$.amount'),
                   json_extract(rowJson, '$.durability'), json_extract(rowJson, '$.summonedHealth'), json_extract(rowJson, '$.summonedLevel'),
                   json_extract(rowJson, '$.summonedExperience')
            FROM character_skipped_rows WHERE character = 'Marlin' AND tableName = 'character_inventory'
            """);

        var restored = rig.Db.Query<character_inventory>("SELECT * FROM character_inventory WHERE character='Marlin' AND slot=10").Single();
        Assert.Equal(("Ancient Crystal Shard", 3, 7), (restored.name, restored.amount, restored.durability));
    }
}
