using Zav.Game.Players;

namespace Zav.Game.Database;

/// <summary>
/// The one door for a stored change of captains at sea: every captain is snapshotted, the change
/// runs (on the captains and on any rows it writes), and every captain is then saved whole in the
/// same transaction. Gold and items therefore reach the file together, from one moment; a change
/// or a save that fails rolls the file back and puts every captain back as he was.
/// </summary>
public sealed partial class Database
{
    /// <summary>
    /// Runs <paramref name="change"/> and saves <paramref name="captains"/> whole with it in one
    /// transaction of its own; <paramref name="afterSave"/>, when given, writes in the same
    /// transaction once the captains are saved (a record that completes only with their save). On
    /// any error nothing of it is stored, the captains' memory is restored and the error is thrown
    /// on. Refused inside another transaction, which it could neither commit nor undo.
    /// </summary>
    public void ChangeCaptains(IReadOnlyList<Player> captains, Action change, bool online = true, Action? afterSave = null)
    {
        var db = OpenConnection;
        if (db.IsInTransaction) throw new InvalidOperationException("[Database] A change of captains runs in a transaction of its own and cannot run inside another.");
        EnsureCannonTable();
        var touched = captains.Distinct().ToArray();
        var before = touched.Select(CaptainSnapshot.Take).ToArray();
        db.BeginTransaction();
        fleetsWrittenInBatch = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var captain in touched) RequireStoredCaptain(captain);
            change();
            foreach (var captain in touched) CharacterSave(captain, online, useTransaction: false);
            afterSave?.Invoke();
            db.Commit();
        }
        catch
        {
            if (db.IsInTransaction) db.Rollback();
            for (var i = touched.Length - 1; i >= 0; i--) before[i].Restore(touched[i]);
            throw;
        }
        finally { fleetsWrittenInBatch = null; }
    }

    // A whole save would bring a deleted captain back (it writes deleted = 0): a captain whose row
    // was deleted, or never written, meanwhile is changed by nothing.
    void RequireStoredCaptain(Player captain)
    {
        if (Statements.ScalarInt64("SELECT COUNT(*) FROM characters WHERE name=? AND deleted=0", captain.Name) != 1)
            throw new InvalidOperationException("Character missing: " + captain.Name + " is not stored or was deleted");
    }

    /// <summary>One captain's change through <see cref="ChangeCaptains"/>.</summary>
    public void ChangeCaptain(Player captain, Action change, bool online = true, Action? afterSave = null) =>
        ChangeCaptains([captain], change, online, afterSave);
}
