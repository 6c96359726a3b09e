using SQLite;
using Zav.Game.Model;

namespace Zav.Game.Database;

// The table takes the class name, and stored files use this lower-case name.
#pragma warning disable CS8981

/// <summary>A captain; its per-character rows hang on its name. Never removed: deleted marks it.</summary>
public sealed class characters
{
    [PrimaryKey] [Collation("NOCASE")] public string name { get; set; } = "";
    [Indexed] public string? account { get; set; }
    [Indexed] public int playerId { get; set; }
    public int shipPoint { get; set; }
    public int familyNumber { get; set; }
    public string? classname { get; set; }
    public float x { get; set; }
    public float y { get; set; }
    public float z { get; set; }
    public int level { get; set; }
    public int health { get; set; }
    public int mana { get; set; }
    public int strength { get; set; }
    public int intelligence { get; set; }
    public long experience { get; set; }
    public long? levelExperience { get; set; }
    public long skillExperience { get; set; }
    public long gold { get; set; }
    public long coins { get; set; }
    public string? selectedCannonballName { get; set; }
    public string? selectedHarpoonName { get; set; }
    public int sunkPlayer { get; set; }
    public int sunkNpc { get; set; }
    public int monsterKills { get; set; }
    public long totalDamage { get; set; }
    public string? medals { get; set; }
    public bool gamemaster { get; set; }
    public bool online { get; set; }
    public DateTime lastsaved { get; set; }
    public bool deleted { get; set; }
    /// <summary>The name's uniqueness key, kept from the name on every write; what is read back is ignored.</summary>
    [Indexed] public string nameKey { get => CaptainName.Key(name); set { } }
}
