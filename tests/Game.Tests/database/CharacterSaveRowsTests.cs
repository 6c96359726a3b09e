/*
 * Saves one captain twice, through the rig's save and through sqlite-net record inserts, and
 * compares the raw rows each write leaves. FullCaptain prepares the captain, StoredRows turns the
 * listed tables into text through the SQLitePCL statement API, and WriteAsRecords deletes his rows
 * and inserts them again. Both writes use the same tables, so the first snapshot has to be taken
 * before the rewrite. A separate theory compares the column names of each save statement with
 * those sqlite-net maps for the record type.
 */
using System.Globalization;
using System.Numerics;
using SQLite;
using SQLitePCL;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.Tests.Database;

/// <summary>
/// The save's bound statements store every row exactly as sqlite-net stored the record classes:
/// the same rows in the same order, each column with the same storage class and value.
/// </summary>
public sealed class CharacterSaveRowsTests : IDisposable
{
    const string Name = "Marlin";

    /// <summary>
    /// The key is the column that holds the captain's name. Both parts are pasted into SQL text, so
    /// they must be plain identifiers. A table added here also needs a case in the column theory
    /// and at least one row from FullCaptain, or the tests fail.
    /// </summary>
    static readonly (string table, string key)[] Tables =
    [
        ("characters", "name"), ("character_inventory", "character"), ("character_equipment", "character"),
        ("character_cannons", "character"), ("character_itemcooldowns", "character"), ("character_skills", "character"),
        ("character_buffs", "character"), ("character_bonuses", "character"), ("character_quests", "character"),
        ("character_activequests", "character"),
    ];

    readonly CaptainStoreRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_captain_with_every_kind_of_row_is_stored_as_the_record_classes_stored_him()
    {
        var captain = FullCaptain();
        rig.Save(captain, online: true);
        var bound = StoredRows();
        // A table left empty by both writes would compare equal and prove nothing, so each one
        // must hold a row first.
        Assert.All(Tables, t => Assert.NotEmpty(bound[t.table]));

        // Remaining times and lastsaved are compared exactly, so this rewrite must see the same
        // clock values as the save above.
        rig.On(() => rig.Db.RunInTransaction(() => WriteAsRecords(rig.Db, captain)));
        var records = StoredRows();

        foreach (var (table, _) in Tables) Assert.Equal(Listing(table, records), Listing(table, bound));
    }

    /// <summary>
    /// Built from Tables, so a newly listed table gets its own theory case, which throws until the
    /// switch below knows it.
    /// </summary>
    public static TheoryData<string> SavedTables => new(Tables.Select(t => t.table));

    /// <summary>A column a record gains is written by the save only once its statement names it.</summary>
    [Theory]
    [MemberData(nameof(SavedTables))]
    public void The_saves_statement_names_every_column_of_the_tables_record(string table)
    {
        using var statements = new CharacterSaveStatements(rig.Db);
        (Type record, IReadOnlyList<string> bound) = table switch
        {
            "characters" => (typeof(characters), CharacterSaveStatements.CharacterColumns),
            "character_cannons" => (typeof(character_cannons), CharacterSaveStatements.CannonColumns),
            "character_inventory" => (typeof(character_inventory), statements.Inventory.Columns),
            "character_equipment" => (typeof(character_equipment), statements.Equipment.Columns),
            "character_itemcooldowns" => (typeof(character_itemcooldowns), statements.ItemCooldowns.Columns),
            "character_skills" => (typeof(character_skills), statements.Skills.Columns),
            "character_buffs" => (typeof(character_buffs), statements.Buffs.Columns),
            "character_bonuses" => (typeof(character_bonuses), statements.Bonuses.Columns),
            "character_quests" => (typeof(character_quests), statements.Quests.Columns),
            "character_activequests" => (typeof(character_activequests), statements.ActiveQuests.Columns),
            _ => throw new ArgumentOutOfRangeException(nameof(table)),
        };
        // Both sides are sorted because the order of columns in a statement doesn't matter.
        // Comparing whole sequences catches a missing name as well as an extra or repeated one.
        var mapped = rig.Db.GetMapping(record).Columns.Select(c => c.Name).Order();

        Assert.Equal(mapped, bound.Order());
    }

    /// <summary>
    /// A captain with rows in every table and values that show a careless binding: fractions that
    /// a float keeps only approximately, a 64-bit total, an empty slot between full ones, an expired
    /// bonus and buff, a completed quest in the active list and an active index past the list.
    /// </summary>
    Player FullCaptain()
    {
        // The edits below build on what a new captain starts with: an item in slot 0 and at least
        // four skills.
        rig.SaveNew(Name);
        var captain = rig.Load(Name) ?? throw new InvalidOperationException("the new captain did not load");
        rig.On(() =>
        {
            var now = NetworkTime.time;
            var unixNow = new DateTimeOffset(rig.Server.Clock.UtcNow).ToUnixTimeSeconds();
            var slots = captain.inventory!.slots;
            // The gap shows whether rows keep the real slot index: items after it must not move
            // down by one.
            slots[1] = default;
            // A slot is a value, so this is a copy. The changes count only once it is stored back
            // in the list.
            var worn = slots[0];
            worn.item.durability = 17;
            worn.item.summonedHealth = 230;
            worn.item.summonedLevel = 4;
            // Too large for 32 bits: cut to an int, it would come back as 705,032,704.
            worn.item.summonedExperience = 5_000_000_000;
            slots[0] = worn;
            captain.SetItemCooldown("Potion", 45.3f);
            // Gives the "> 0" filter in WriteAsRecords a category to leave out, next to Potion,
            // which stays.
            captain.SetItemCooldown("Scroll", -1);
            var skills = captain.skills!;
            var attack = skills.skills[0];
            attack.cooldownEnd = now + 30.7;
            skills.skills[0] = attack;
            var missile = skills.skills[3];
            missile.castTimeEnd = now + 0.1;
            skills.skills[3] = missile;
            // Already over by five seconds, yet buffs are written without a time filter, so this
            // one still gets a row. The bonuses below are treated differently.
            skills.buffs.Add(new Buff((BuffSkill)ScriptableSkill.All[StableHash.Of("Speed")], 2) { buffTimeEnd = now - 5 });
            skills.buffs.Add(new Buff((BuffSkill)ScriptableSkill.All[StableHash.Of("powdertest")], 1) { buffTimeEnd = now + 40.25 });
            captain.premiumBonuses!.activeBonuses["VIP"] = unixNow + 1800;
            // A bonus is stored only while its end is later than the current second, so Gunnery
            // gets no row and VIP, with half an hour left, does.
            captain.premiumBonuses.activeBonuses["Gunnery"] = unixNow - 1;
            var definitions = ScriptableQuest.All.Values.Take(2).ToList();
            captain.quests!.quests.Add(new Quest(definitions[0], unixNow) { progress = 3, cancelledUntil = now + 12.5 });
            captain.quests.quests.Add(new Quest(definitions[^1]) { completed = true });
            // These are positions in the quest list. With the two quests above, 1 points at the
            // completed one and 7 lies past the end, so only index 0 leads to a row.
            captain.quests.activeQuestIndices.AddRange([1, 0, 7]);
            captain.gold = 1234;
            captain.itemMall!.coins = 77;
            ((PlayerSkills)skills).skillExperience = 55;
            captain.totalDamage = 10_000_000_000;
            captain.medals = "gold";
            captain.Transform.Position = new Vector3(40.3f, 0.1f, -12.7f);
        });
        return captain;
    }

    /// <summary>
    /// The table name comes first so that a failed comparison shows which table differs.
    /// </summary>
    static string Listing(string table, Dictionary<string, List<string>> rows) => table + ":\n" + string.Join("\n", rows[table]);

    /// <summary>Every row of the captain in each table, in the order stored, each column as its storage class and exact value.</summary>
    Dictionary<string, List<string>> StoredRows() => Tables.ToDictionary(t => t.table, t => rig.On(() => RowsOf(rig.Db, t.table, t.key)));

    /// <summary>
    /// Reads through the raw statement because a typed query would convert values and hide a
    /// difference in storage class. Ordering by rowid makes the order of insertion part of the
    /// comparison.
    /// </summary>
    static List<string> RowsOf(SQLiteConnection db, string table, string key)
    {
        Assert.Equal(raw.SQLITE_OK, raw.sqlite3_prepare_v2(db.Handle, $"SELECT * FROM {table} WHERE {key}=? ORDER BY rowid", out var select));
        try
        {
            raw.sqlite3_bind_text(select, 1, Name);
            var rows = new List<string>();
            while (raw.sqlite3_step(select) == raw.SQLITE_ROW)
                rows.Add(string.Join(" | ", Enumerable.Range(0, raw.sqlite3_column_count(select)).Select(i => Column(select, i))));
            return rows;
        }
        finally { raw.sqlite3_finalize(select); }
    }

    /// <summary>
    /// Gives one column as name, storage class and value, for example "medals=text 'gold'". An
    /// integer 1 and a real 1 therefore differ.
    /// </summary>
    static string Column(sqlite3_stmt statement, int index)
    {
        var name = raw.sqlite3_column_name(statement, index).utf8_to_string();
        // The type is read before the value, since SQLite's value accessors may convert the
        // column. "R" with the invariant culture gives digits that identify the exact double,
        // whatever the machine's locale. A class without a case, such as a blob, shows only its
        // type number.
        var value = raw.sqlite3_column_type(statement, index) switch
        {
            raw.SQLITE_INTEGER => "integer " + raw.sqlite3_column_int64(statement, index),
            raw.SQLITE_FLOAT => "real " + raw.sqlite3_column_double(statement, index).ToString("R", CultureInfo.InvariantCulture),
            raw.SQLITE_TEXT => "text '" + raw.sqlite3_column_text(statement, index).utf8_to_string() + "'",
            raw.SQLITE_NULL => "null",
            var other => "type " + other,
        };
        return name + "=" + value;
    }

    /// <summary>The captain's rows written again through sqlite-net's record classes, as the save wrote them before it bound its own statements.</summary>
    static void WriteAsRecords(SQLiteConnection db, Player player)
    {
        // Clearing first gives the inserts fresh rows. Otherwise a row that only the save had
        // written would survive and make the two snapshots agree.
        foreach (var (table, key) in Tables) db.Execute($"DELETE FROM {table} WHERE {key}=?", Name);
        // Read once, so all remaining times of skills and buffs count from the same moment.
        var now = NetworkTime.time;
        // The special-maps component can supply a position to store in place of the current one.
        // Without the component, or when its position is null, the transform's position is used.
        var position = player.GetComponent<Zav.Game.Worlds.PlayerSpecialMaps>()?.PersistentPosition ?? player.Transform.Position;
        var equipment = player.playerEquipment!;
        // The online flag matches the online: true given to the rig's save. A different value
        // there would make the characters rows differ.
        db.InsertOrReplace(new characters
        {
            name = player.Name, account = player.account, playerId = player.playerId, shipPoint = player.shipPoint,
            familyNumber = player.familyNumber, classname = player.className, x = position.X, y = position.Y, z = position.Z,
            level = player.level!.current, health = player.health!.current, mana = player.mana!.current,
            strength = player.strength!.value, intelligence = player.intelligence!.value,
            experience = player.experience!.GetTotalExperienceForDatabase(), levelExperience = player.experience.current,
            skillExperience = ((PlayerSkills)player.skills!).skillExperience, gold = player.gold, coins = player.itemMall!.coins,
            selectedCannonballName = equipment.selectedCannonballName, selectedHarpoonName = equipment.selectedHarpoonName,
            sunkPlayer = player.sunkPlayer, sunkNpc = player.sunkNpc, monsterKills = player.monsterKills,
            totalDamage = player.totalDamage, medals = player.medals, gamemaster = false, online = true,
            lastsaved = StoreClock.UtcNow, deleted = false,
        });
        WriteSlots(db, player.inventory!, () => new character_inventory());
        WriteSlots(db, equipment, () => new character_equipment());
        db.InsertOrReplace(new character_cannons
        {
            character = Name, owned40 = equipment.cannonOwned40, owned50 = equipment.cannonOwned50, owned55 = equipment.cannonOwned55,
            equipped40 = equipment.cannonEquipped40, equipped50 = equipment.cannonEquipped50, equipped55 = equipment.cannonEquipped55,
        });
        foreach (var category in player.itemCooldowns.Keys.Where(c => player.GetItemCooldown(c) > 0))
            db.InsertOrReplace(new character_itemcooldowns { character = Name, category = category, cooldownEnd = player.GetItemCooldown(category) });
        // Unlearned skills, at level 0, get no row. Despite their names, the two End columns take
        // the seconds left at now, not a point in time: the attack skill set to now + 30.7 stores
        // about 30.7.
        foreach (var skill in player.skills!.skills.Where(s => s.level > 0))
            db.InsertOrReplace(new character_skills { character = Name, name = skill.name, level = skill.level, castTimeEnd = skill.CastTimeRemaining(now), cooldownEnd = skill.CooldownRemaining(now) });
        foreach (var buff in player.skills.buffs)
            db.InsertOrReplace(new character_buffs { character = Name, name = buff.name, level = buff.level, buffTimeEnd = buff.BuffTimeRemaining(now) });
        var unixNow = new DateTimeOffset(StoreClock.UtcNow).ToUnixTimeSeconds();
        foreach (var (bonusType, end) in player.premiumBonuses!.activeBonuses.Where(b => b.Value > unixNow))
            db.InsertOrReplace(new character_bonuses { character = Name, bonusType = bonusType, endTimeUnix = end });
        var quests = player.quests!.quests;
        // Unlike the skill times, cancelledUntil is stored as it stands and not as time remaining.
        foreach (var quest in quests)
            db.InsertOrReplace(new character_quests { character = Name, name = quest.name, progress = quest.progress, completed = quest.completed, acceptTime = quest.acceptTime, cancelledUntil = quest.cancelledUntil, objectiveRevision = quest.data.objectiveRevision });
        // The range checks must come before quests[i] is read, or an index such as 7 in a list of
        // two would throw.
        foreach (var index in player.quests.activeQuestIndices.Where(i => i >= 0 && i < quests.Count && !quests[i].completed))
            db.InsertOrReplace(new character_activequests { character = Name, name = quests[index].name });
    }

    /// <summary>
    /// Serves both inventory and equipment: the row class that newRow creates decides which table
    /// sqlite-net writes to, and IItemSlotRow lets one body fill either.
    /// </summary>
    static void WriteSlots<TRow>(SQLiteConnection db, ItemContainer container, Func<TRow> newRow) where TRow : IItemSlotRow
    {
        for (var i = 0; i < container.slots.Count; i++)
        {
            var slot = container.slots[i];
            // Empty slots are skipped, but i still advances, so items at 0 and 2 are stored as
            // slots 0 and 2.
            if (slot.amount <= 0) continue;
            var row = newRow();
            row.character = Name;
            row.slot = i;
            row.name = slot.item.name;
            row.amount = slot.amount;
            row.durability = slot.item.durability;
            row.summonedHealth = slot.item.summonedHealth;
            row.summonedLevel = slot.item.summonedLevel;
            row.summonedExperience = slot.item.summonedExperience;
            db.InsertOrReplace(row);
        }
    }
}
