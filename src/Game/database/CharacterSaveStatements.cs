using SQLite;

namespace Zav.Game.Database;

/// <summary>
/// The character save's statements, each prepared on first use and then kept for the connection,
/// so a batch of captains binds values into the same statements instead of sqlite-net mapping
/// every row by reflection. Prepared on first use because the cannon table is made by the first
/// save that needs it. They must be released before the connection closes.
/// </summary>
sealed class CharacterSaveStatements : IDisposable
{
    /// <summary>The columns of the characters row, in the order the save binds them.</summary>
    public static readonly string[] CharacterColumns =
    [
        "name", "account", "playerId", "shipPoint", "familyNumber", "classname", "x", "y", "z",
        "level", "health", "mana", "strength", "intelligence", "experience", "levelExperience",
        "skillExperience", "gold", "coins", "selectedCannonballName", "selectedHarpoonName",
        "sunkPlayer", "sunkNpc", "monsterKills", "totalDamage", "medals", "gamemaster", "online",
        "lastsaved", "deleted", "nameKey",
    ];

    /// <summary>The columns of the cannon stock's row, in the order the save binds them.</summary>
    public static readonly string[] CannonColumns = ["character", "owned40", "owned50", "owned55", "equipped40", "equipped50", "equipped55"];

    static readonly string[] SlotColumns = ["character", "slot", "name", "amount", "durability", "summonedHealth", "summonedLevel", "summonedExperience"];

    readonly SQLiteConnection connection;
    PreparedStatement? character;
    PreparedStatement? cannons;
    CharacterRowsTable? inventory;
    CharacterRowsTable? equipment;
    CharacterRowsTable? itemCooldowns;
    CharacterRowsTable? skills;
    CharacterRowsTable? buffs;
    CharacterRowsTable? bonuses;
    CharacterRowsTable? quests;
    CharacterRowsTable? activeQuests;

    public CharacterSaveStatements(SQLiteConnection connection) => this.connection = connection;

    /// <summary>The captain's characters row, replaced whole.</summary>
    public PreparedStatement Character => character ??= new PreparedStatement(connection, CharacterRowsTable.InsertSql("characters", CharacterColumns));

    /// <summary>The captain's one cannon row, replaced whole.</summary>
    public PreparedStatement Cannons => cannons ??= new PreparedStatement(connection, CharacterRowsTable.InsertSql("character_cannons", CannonColumns));

    public CharacterRowsTable Inventory => inventory ??= new(connection, "character_inventory", SlotColumns);
    public CharacterRowsTable Equipment => equipment ??= new(connection, "character_equipment", SlotColumns);
    public CharacterRowsTable ItemCooldowns => itemCooldowns ??= new(connection, "character_itemcooldowns", "character", "category", "cooldownEnd");
    public CharacterRowsTable Skills => skills ??= new(connection, "character_skills", "character", "name", "level", "castTimeEnd", "cooldownEnd");
    public CharacterRowsTable Buffs => buffs ??= new(connection, "character_buffs", "character", "name", "level", "buffTimeEnd");
    public CharacterRowsTable Bonuses => bonuses ??= new(connection, "character_bonuses", "character", "bonusType", "endTimeUnix");
    public CharacterRowsTable Quests => quests ??= new(connection, "character_quests", "character", "name", "progress", "completed", "acceptTime", "cancelledUntil", "objectiveRevision");
    public CharacterRowsTable ActiveQuests => activeQuests ??= new(connection, "character_activequests", "character", "name");

    public void Dispose()
    {
        character?.Dispose();
        cannons?.Dispose();
        foreach (var table in new[] { inventory, equipment, itemCooldowns, skills, buffs, bonuses, quests, activeQuests }) table?.Dispose();
        character = cannons = null;
        inventory = equipment = itemCooldowns = skills = buffs = bonuses = quests = activeQuests = null;
    }
}
