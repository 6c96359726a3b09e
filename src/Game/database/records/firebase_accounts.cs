using SQLite;

namespace Zav.Game.Database;

/// <summary>Links an identity-service user to the game account it signs in as.</summary>
[Table("firebase_accounts")]
public sealed class firebase_accounts
{
    [PrimaryKey] public string uid { get; set; } = "";
    [Unique] public string? account { get; set; }
    public DateTime linked_at { get; set; }
}
