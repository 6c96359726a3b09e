using SQLite;
using Zav.Game.Model;

namespace Zav.Game.Database;

// The table takes the class name, and stored files use this lower-case name.
#pragma warning disable CS8981

/// <summary>A game account; signs in by password hash or through the identity service.</summary>
public sealed class accounts
{
    [PrimaryKey] public string name { get; set; } = "";
    public string? password { get; set; }
    public DateTime created { get; set; }
    public DateTime lastlogin { get; set; }
    public bool banned { get; set; }
    public string? email { get; set; }
    /// <summary>The name's uniqueness key, kept from the name on every write; what is read back is ignored.</summary>
    [Indexed] public string nameKey { get => CaptainName.Key(name); set { } }
}
