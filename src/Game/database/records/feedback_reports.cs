using SQLite;

namespace Zav.Game.Database;

/// <summary>
/// One captain's feedback report and where its delivery to the operators stands. The number is
/// the store's; a resent request finds its first row by the request id.
/// </summary>
public sealed class feedback_reports
{
    public const string Pending = "pending";
    public const string Delivered = "delivered";
    public const string Rejected = "rejected";
    public const string Failed = "failed";

    [PrimaryKey, AutoIncrement] public long id { get; set; }
    [Unique] public string requestId { get; set; } = "";
    [Indexed] public string account { get; set; } = "";
    public string captain { get; set; } = "";
    public int playerId { get; set; }
    /// <summary>The ship's map when it was sent, "-" without one.</summary>
    public string map { get; set; } = "-";
    public string version { get; set; } = "";
    /// <summary>When it was accepted, UTC Unix seconds.</summary>
    [Indexed] public long createdAt { get; set; }
    public string text { get; set; } = "";
    [Indexed] public string state { get; set; } = Pending;
    public int attempts { get; set; }
    /// <summary>Not sent again before this, UTC Unix seconds.</summary>
    public long nextAttemptAt { get; set; }
    /// <summary>The chat service's id of the posted message, "" until delivered.</summary>
    public string messageId { get; set; } = "";
    public string lastError { get; set; } = "";
}
