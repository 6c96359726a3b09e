namespace Zav.Game.Database;

/// <summary>
/// Captains' feedback reports, in a table created on first use: stored once per request id,
/// counted per account for the limits, read back in order for delivery and pruned by age and
/// number.
/// </summary>
public sealed partial class Database
{
    bool feedbackTableReady;

    public void EnsureFeedbackTable()
    {
        if (feedbackTableReady) return;
        var db = OpenConnection;
        db.CreateTable<feedback_reports>();
        // Made inside a transaction, the table lasts only if that one commits: look again next time.
        feedbackTableReady = !db.IsInTransaction;
    }

    public feedback_reports? FeedbackByRequest(string requestId)
    {
        EnsureFeedbackTable();
        return OpenConnection.Table<feedback_reports>().FirstOrDefault(r => r.requestId == requestId);
    }

    /// <summary>The account's latest report time (0 when none) and its reports since <paramref name="since"/>.</summary>
    public (long latest, int since) FeedbackUsage(string account, long since)
    {
        EnsureFeedbackTable();
        var db = OpenConnection;
        var latest = db.ExecuteScalar<long>("SELECT COALESCE(MAX(createdAt), 0) FROM feedback_reports WHERE account=?", account);
        var count = db.ExecuteScalar<int>("SELECT COUNT(*) FROM feedback_reports WHERE account=? AND createdAt>=?", account, since);
        return (latest, count);
    }

    public int FeedbackPendingCount()
    {
        EnsureFeedbackTable();
        return OpenConnection.ExecuteScalar<int>("SELECT COUNT(*) FROM feedback_reports WHERE state=?", feedback_reports.Pending);
    }

    /// <summary>Stores a new report; its number is set on the row.</summary>
    public void FeedbackInsert(feedback_reports report)
    {
        EnsureFeedbackTable();
        OpenConnection.Insert(report);
    }

    /// <summary>The oldest pending report that may be sent at <paramref name="now"/>, or none.</summary>
    public feedback_reports? FeedbackNextDue(long now)
    {
        EnsureFeedbackTable();
        return OpenConnection.Query<feedback_reports>(
            "SELECT * FROM feedback_reports WHERE state=? AND nextAttemptAt<=? ORDER BY id LIMIT 1", feedback_reports.Pending, now).FirstOrDefault();
    }

    public void FeedbackUpdate(feedback_reports report)
    {
        EnsureFeedbackTable();
        OpenConnection.Update(report);
    }

    /// <summary>Removes reports accepted before <paramref name="oldest"/> and all but the newest <paramref name="keep"/>; the number removed.</summary>
    public int FeedbackPrune(long oldest, int keep)
    {
        EnsureFeedbackTable();
        var db = OpenConnection;
        var removed = db.Execute("DELETE FROM feedback_reports WHERE createdAt<?", oldest);
        removed += db.Execute("DELETE FROM feedback_reports WHERE id<=(SELECT id FROM feedback_reports ORDER BY id DESC LIMIT 1 OFFSET ?)", keep);
        return removed;
    }
}
