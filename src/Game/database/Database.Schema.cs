/*
 * Creates the store's base tables and the indexes for lookups by captain or guild.
 * CreateBaseTables works through them on the connection it is given and leaves the Firebase, guild
 * role and guild treasury tables to public helpers, which can also be called alone. The methods
 * keep no state, begin no transaction and catch nothing, so the first failing statement stops the
 * ones after it.
 */
using SQLite;

namespace Zav.Game.Database;

/// <summary>The tables and indexes that opening the store creates, in the order the file expects.</summary>
public sealed partial class Database
{
    // Creating a table that exists adds the columns an older file lacks; nothing is dropped or retyped.
    static void CreateBaseTables(SQLiteConnection db)
    {
        db.CreateTable<accounts>();
        CreateFirebaseTables(db);
        db.CreateTable<characters>();
        db.CreateTable<ranking_excluded_accounts>();
        db.CreateTable<character_inventory>();
        // An index needs its table, so this must follow the CreateTable above it. Column order
        // matters: character then slot serves a search by character alone or by both, but not by
        // slot alone. The index is not unique, so it does not stop two rows sharing a slot.
        db.CreateIndex("character_inventory", ["character", "slot"]);
        db.CreateTable<character_equipment>();
        db.CreateIndex("character_equipment", ["character", "slot"]);
        db.CreateTable<character_itemcooldowns>();
        db.CreateTable<character_skills>();
        db.CreateIndex("character_skills", ["character", "name"]);
        db.CreateTable<character_buffs>();
        db.CreateIndex("character_buffs", ["character", "name"]);
        db.CreateTable<character_bonuses>();
        db.CreateTable<character_bot_usage>();
        // Belongs to character_bonuses, not to the table created just before it; it serves lookups
        // of one captain's bonus by type.
        db.CreateIndex("character_bonuses", ["character", "bonusType"]);
        db.CreateTable<character_quests>();
        db.CreateIndex("character_quests", ["character", "name"]);
        db.CreateTable<character_activequests>();
        db.CreateIndex("character_activequests", ["character", "name"]);
        db.CreateTable<character_orders>();
        db.CreateTable<character_guild>();
        InitializeGuildRoleTables(db);
        InitializeGuildTreasuryTables(db);
        db.CreateTable<GuildNewsRecord>();
        db.CreateTable<guild_info>();
        db.CreateTable<GuildEmblemRecord>();
        db.CreateTable<guild_applications>();
        db.CreateTable<guild_diplomacy>();
        db.CreateIndex("guild_diplomacy", "guild");
        db.CreateTable<guild_diplomacy_requests>();
        db.CreateIndex("guild_diplomacy_requests", "guild");
        db.CreateTable<ranked>();
        db.CreateTable<island_ownership>();
        db.CreateTable<auction_items>();
        db.CreateTable<auction_bids>();
        db.CreateTable<player_reserved_gold>();
        db.CreateTable<offline_auction_items>();
        db.CreateTable<auction_history>();
    }

    public static void CreateFirebaseTables(SQLiteConnection db) => db.CreateTable<firebase_accounts>();

    public static void InitializeGuildRoleTables(SQLiteConnection db)
    {
        db.CreateTable<GuildRoleRecord>();
        db.CreateTable<GuildMemberRoleRecord>();
    }

    /// <summary>
    /// Can run again on a store that already has these tables, since CreateTable keeps their rows.
    /// </summary>
    public static void InitializeGuildTreasuryTables(SQLiteConnection db)
    {
        db.CreateTable<GuildTreasuryRecord>();
        db.CreateTable<GuildTreasuryEntry>();
        db.CreateTable<GuildTowerCooldownRecord>();
        db.CreateTable<GuildTowerJob>();
    }
}
