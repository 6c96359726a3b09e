using Zav.Engine.Logging;
using Zav.Game.Model;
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

    // Bound in the order of CharacterSaveStatements.CharacterColumns, as sqlite-net stored the
    // record: floats widened to doubles, flags as 0 or 1, the time as ticks.
    void WriteCharacterRow(Player player, bool online)
    {
        // A captain saved during a special-map run is saved where he entered it from.
        var position = player.GetComponent<Worlds.PlayerSpecialMaps>()?.PersistentPosition ?? player.Transform.Position;
        var equipment = player.playerEquipment;
        SaveStatements.Character
            .Bind(1, player.Name)
            .Bind(2, player.account)
            .Bind(3, player.playerId)
            .Bind(4, player.shipPoint)
            .Bind(5, player.familyNumber)
            .Bind(6, player.className)
            .Bind(7, position.X)
            .Bind(8, position.Y)
            .Bind(9, position.Z)
            .Bind(10, player.level?.current ?? 1)
            .Bind(11, player.health?.current ?? 0)
            .Bind(12, player.mana?.current ?? 0)
            .Bind(13, player.strength?.value ?? 0)
            .Bind(14, player.intelligence?.value ?? 0)
            .Bind(15, player.experience?.GetTotalExperienceForDatabase() ?? 0)
            .Bind(16, player.experience?.current ?? 0)
            .Bind(17, (player.skills as Skills.PlayerSkills)?.skillExperience ?? 0)
            .Bind(18, player.gold)
            .Bind(19, player.itemMall?.coins ?? 0)
            .Bind(20, equipment?.selectedCannonballName ?? "")
            .Bind(21, equipment?.selectedHarpoonName ?? "")
            .Bind(22, player.sunkPlayer)
            .Bind(23, player.sunkNpc)
            .Bind(24, player.monsterKills)
            .Bind(25, player.totalDamage)
            .Bind(26, player.medals)
            .Bind(27, 0) // gamemaster: a save never stores the rights, which come with the rights session
            .Bind(28, online ? 1 : 0)
            .Bind(29, StoreClock.UtcNow.Ticks)
            .Bind(30, 0) // deleted
            .Bind(31, CaptainName.Key(player.Name))
            .Run();
    }
}
