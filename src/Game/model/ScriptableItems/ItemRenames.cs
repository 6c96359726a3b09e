namespace Zav.Game.Model;

/// <summary>Legacy item names still found in stored items, and the names they became.</summary>
public static class ItemRenames
{
    public static readonly IReadOnlyList<KeyValuePair<string, string>> Map =
    [
        new("cannonball_001", "cannonball_hollow"),
        new("cannonball_002", "cannonball_flare"),
        new("cannonball_003", "cannonball_pumpkin"),
        new("cannonball_004", "cannonball_flare"),
        new("harpoon_001", "harpoon_002"),
    ];

    /// <summary>The current name of a legacy name; any other name unchanged; null for null.</summary>
    public static string? Current(string? name)
    {
        if (name == null) return null;
        foreach (var (legacy, current) in Map)
            if (legacy == name) return current;
        return name;
    }
}
