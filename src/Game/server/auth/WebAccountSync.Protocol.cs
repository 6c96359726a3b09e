namespace Zav.Game.Server.Auth;

/// <summary>The records the account-sync service speaks; the members keep the service's names.</summary>
public sealed partial class WebAccountSync
{
    /// <summary>Every request; all members are always written (unset strings empty, since 0).</summary>
    public sealed class Request
    {
        public string action { get; set; } = "";
        public string server_id { get; set; } = "";
        public string cursor { get; set; } = "";
        public string transfer_id { get; set; } = "";
        public string username { get; set; } = "";
        public string fingerprint { get; set; } = "";
        public string reason { get; set; } = "";
        public long since { get; set; }
    }

    /// <summary>The answer to "changes".</summary>
    public sealed class ChangeBatch
    {
        public bool success { get; set; }
        public bool has_more { get; set; }
        public string? server_id { get; set; }
        public long next_cursor { get; set; }
        public List<WebAccountChange?>? changes { get; set; }
    }

    /// <summary>The answer to "pending".</summary>
    public sealed class Batch
    {
        public bool success { get; set; }
        public bool has_more { get; set; }
        public string? server_id { get; set; }
        public string? next_cursor { get; set; }
        public List<WebPendingAccount?>? accounts { get; set; }
    }

    /// <summary>The answer to "ack".</summary>
    public sealed class Ack
    {
        public bool success { get; set; }
        public string? transfer_id { get; set; }
        public string? status { get; set; }
    }
}
