using Zav.Engine.Logging;
using Zav.Game.Players;
using Zav.Game.Ops;

namespace Zav.Game.Database;

/// <summary>
/// Every write of a live captain: its characters row rewritten whole, each per-character table
/// rewritten by deleting the captain's rows and inserting the current ones, in one transaction;
/// many captains in one batch; the final save at a stop. Transactions do not nest, so a save
/// inside a batch runs in the batch's transaction.
/// </summary>
public sealed partial class Database
{
    /// <summary>Raised with the player at the end of every save, inside its transaction.</summary>
    public readonly PlayerEvent onCharacterSave = new();

    // The fleets a running batch has written, so each is written once however many of its members are saved.
    HashSet<string>? fleetsWrittenInBatch;

    /// <summary>
    /// Saves one captain. With <paramref name="useTransaction"/> in a transaction of its own (which
    /// a failure rolls back, leaving the captain's rows as they were); without, inside whatever
    /// transaction the caller holds. Throws on failure.
    /// </summary>
    public void CharacterSave(Player player, bool online, bool useTransaction)
    {
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.CharacterSave);
        var db = OpenConnection;
        var began = false;
        try
        {
            if (useTransaction)
            {
                EnsureCannonTable();
                db.BeginTransaction();
                began = true;
            }
            // A companion's state since its last write-back would otherwise be lost with this save.
            player.SyncCompanionsToItems();
            WriteCharacterRow(player, online);
            SaveComponents(player);
            onCharacterSave.Invoke(player);
            if (began) db.Commit();
        }
        catch
        {
            // Only a transaction this save began is undone; a caller's stays the caller's to decide.
            if (began && db.IsInTransaction) db.Rollback();
            throw;
        }
    }

    /// <summary>Saves every player with the same online flag in one transaction: all of them, or on an error none. Throws on failure.</summary>
    public void CharacterSaveMany(IEnumerable<Player> players, bool online)
    {
        using var timing = ServerPerformanceTelemetry.Measure(ServerPerformanceTelemetry.Phase.CharacterSaveMany);
        var db = OpenConnection;
        EnsureCannonTable();
        db.BeginTransaction();
        fleetsWrittenInBatch = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var player in players) CharacterSave(player, online, useTransaction: false);
            db.Commit();
        }
        catch
        {
            if (db.IsInTransaction) db.Rollback();
            throw;
        }
        finally { fleetsWrittenInBatch = null; }
    }

    /// <summary>
    /// The final save at a stop: every player offline, in one transaction of its own (inside one
    /// left open it could not commit, and its writes would be lost while it reported success, so an
    /// open transaction fails it). Returns the number of captains written; throws on failure.
    /// </summary>
    public const string FinalSaveAuditNote = "final save committed; server stopping";

    public int SaveFinalShutdown(IReadOnlyCollection<Player> players, long auditId)
    {
        var db = OpenConnection;
        EnsureCannonTable();
        db.BeginTransaction();
        fleetsWrittenInBatch = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var player in players) CharacterSave(player, online: false, useTransaction: false);
            // A game master's shutdown is completed by the very save it asked for.
            if (auditId != 0) FinishGameMasterAudit(auditId, AuditCompleted, FinalSaveAuditNote);
            db.Commit();
            return players.Count;
        }
        catch
        {
            if (db.IsInTransaction) db.Rollback();
            throw;
        }
        finally { fleetsWrittenInBatch = null; }
    }

    void WriteCharacterRow(Player player, bool online)
    {
        // A captain saved during a special-map run is saved where he entered it from.
        var position = player.GetComponent<Worlds.PlayerSpecialMaps>()?.PersistentPosition ?? player.Transform.Position;
        var equipment = player.playerEquipment;
        OpenConnection.InsertOrReplace(new characters
        {
            name = player.Name,
            account = player.account,
            playerId = player.playerId,
            shipPoint = player.shipPoint,
            familyNumber = player.familyNumber,
            classname = player.className,
            x = position.X,
            y = position.Y,
            z = position.Z,
            level = player.level?.current ?? 1,
            health = player.health?.current ?? 0,
            mana = player.mana?.current ?? 0,
            strength = player.strength?.value ?? 0,
            intelligence = player.intelligence?.value ?? 0,
            experience = player.experience?.GetTotalExperienceForDatabase() ?? 0,
            levelExperience = player.experience?.current ?? 0,
            skillExperience = (player.skills as Skills.PlayerSkills)?.skillExperience ?? 0,
            gold = player.gold,
            coins = player.itemMall?.coins ?? 0,
            selectedCannonballName = equipment?.selectedCannonballName ?? "",
            selectedHarpoonName = equipment?.selectedHarpoonName ?? "",
            sunkPlayer = player.sunkPlayer,
            sunkNpc = player.sunkNpc,
            monsterKills = player.monsterKills,
            totalDamage = player.totalDamage,
            medals = player.medals,
            gamemaster = false,
            online = online,
            lastsaved = StoreClock.UtcNow,
            deleted = false,
        });
    }
}
