using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Zav.Engine.Content;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

/// <summary>
/// The portrait of a ship, monster or tower in a HUD image: "Profiles/" + the ship design (with
/// "_Damaged" at 30 % health or less) for captains, "BastionLv1".."4" for towers, the cleaned names
/// for everything else, then "Player" and "Merchant Pirate" as fall-backs. Every lookup, a miss too,
/// is kept for the process.
/// </summary>
public static partial class EntityPortrait
{
    public const string Folder = "Profiles/";
    public const string DamagedSuffix = "_Damaged";
    public const float DamagedShare = 0.3f;

    static readonly ConcurrentDictionary<string, Sprite?> cache = new(StringComparer.Ordinal);
    // Counted per thread: worlds step on their own threads side by side, and one world's first lookups
    // must not read as another's.
    [ThreadStatic] static int resourceLoads;

    /// <summary>How many names this thread looked up in the resources (each name at most once per process).</summary>
    public static int ResourceLoads => resourceLoads;

    public static Sprite? Load(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return cache.GetOrAdd(name, static n =>
        {
            resourceLoads++;
            var path = Folder + n;
            return Resources.Load<ProceduralSpriteSpec>(path) is { } description ? ProceduralSpriteRasterizer.Rasterize(description, path) : null;
        });
    }

    public static bool IsDamaged(Player player) =>
        player.health is { max: > 0 } health && (float)health.current / health.max <= DamagedShare;

    public static Sprite? PlayerShip(string? shipName, bool damaged)
    {
        if (string.IsNullOrWhiteSpace(shipName)) return null;
        return (damaged ? Load(shipName + DamagedSuffix) : null) ?? Load(shipName);
    }

    /// <summary>Changes whenever <see cref="Apply"/> would pick another sprite for the same entity.</summary>
    public static int Variant(Entity? entity) => entity switch
    {
        Player player => (player.playerEquipment?.equipedShipName ?? "").GetHashCode() * 397 ^ (IsDamaged(player) ? 1 : 0),
        { } other when other.GetComponent<IslandTower>() is { towerLevel: >= 1 and <= 4 } tower => tower.towerLevel,
        _ => 0,
    };

    public static string CleanName(string? name)
    {
        var text = MarkupTag().Replace(name ?? "", "").Replace("(Clone)", "").Trim();
        var cut = text.IndexOf(" (", StringComparison.Ordinal);
        return cut >= 0 ? text[..cut].Trim() : text;
    }

    public static void Apply(Image? image, Entity? entity, string displayName)
    {
        if (image == null) return;
        if (entity == null)
        {
            image.Sprite = null;
            image.Enabled = false;
            return;
        }
        var sprite = Choose(entity, displayName);
        image.Sprite = sprite;
        image.Type = ImageType.Simple;
        image.PreserveAspect = true;
        image.Color = Color.White;
        image.Enabled = sprite != null;
    }

    static Sprite? Choose(Entity entity, string displayName)
    {
        var player = entity as Player;
        var objectName = CleanName(entity.Name);
        Sprite? sprite;
        if (player != null) sprite = PlayerShip(player.playerEquipment?.equipedShipName, IsDamaged(player));
        else sprite = Variant(entity) is > 0 and var level ? Load("BastionLv" + level) : null;
        sprite ??= player != null ? Load("Player") : Load(objectName);
        if (sprite == null && player == null) sprite = Load(CleanName(displayName));
        if (sprite == null && objectName == "Voruzar Udariri") sprite = Load("Adm Voruzar Udariri");
        if (sprite == null && entity.type == EntityType.NPCShip) sprite = Load("Merchant Pirate");
        return sprite;
    }

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex MarkupTag();
}
