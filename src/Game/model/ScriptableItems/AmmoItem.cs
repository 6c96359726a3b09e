using System.Globalization;
using Zav.Engine.Content;
using Zav.Game.Model.Localization;

namespace Zav.Game.Model;

/// <summary>Cannonballs, harpoons and other ammunition.</summary>
public class AmmoItem : EquipmentItem
{
    public const string BasicCannonballName = "cannonball_hollow";
    public const string RetiredHarpoonName = "harpoon_001";
    public const string StandardHarpoonPath = "Quorvandell/Ammo/Harpoons/harpoon_002";

    public AmmoType type;
    /// <summary>Damage factor of a shot, or healing factor for healing ammunition.</summary>
    public float dmgMultiplier;
    public bool healsTarget;
    public ObjectTemplateReference? projectileVisual;

    /// <summary>The retired harpoon kind, replaced by the standard harpoon wherever a new item is made.</summary>
    public bool IsRetired => type == AmmoType.Harpoon && name == RetiredHarpoonName;

    /// <summary>The basic cannonball: never consumed and fired without stock.</summary>
    public bool IsUnlimited => type == AmmoType.Cannonball && !healsTarget && name == BasicCannonballName;

    /// <summary>
    /// Damaging ammunition hits anything; a healing cannonball only another captain's living,
    /// damaged ship.
    /// </summary>
    public bool CanTarget(Entity caster, Entity target)
    {
        if (!healsTarget) return true;
        return type == AmmoType.Cannonball && caster is Players.Player && target is Players.Player && target != caster
            && target.type == EntityType.Ship && target.health is { current: >= 1 } health && health.current < health.max;
    }

    public static string? CanonicalName(string? itemName) => ItemRenames.Current(itemName);

    /// <summary>The definition a new item is built from: a retired ammunition becomes the standard harpoon when that resource exists.</summary>
    public static ScriptableItem? CanonicalData(ScriptableItem? data)
    {
        if (data is AmmoItem { IsRetired: true })
            return GameContent.Load<ScriptableItem>(StandardHarpoonPath) ?? data;
        return data;
    }

    /// <summary>Numbered harpoons without a designer name are "Harpoon n" unless the tables name them.</summary>
    public override string DisplayName
    {
        get
        {
            if (string.IsNullOrWhiteSpace(displayName) && type == AmmoType.Harpoon && name.StartsWith("harpoon_", StringComparison.Ordinal)
                && int.TryParse(name.AsSpan("harpoon_".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number > 0)
            {
                return LocalizationManager.TryGet("item_" + name + "_name", out var translated)
                    ? translated
                    : LocalizationManager.Get("ui_ammo_harpoon") + " " + number;
            }
            return ItemLocalization.Name(this);
        }
    }

    /// <summary>The registered "cannonball_hollow" when it is the unlimited kind.</summary>
    public static AmmoItem? BasicCannonball =>
        TryGetByName(BasicCannonballName, out var item) && item is AmmoItem { IsUnlimited: true } ammo ? ammo : null;
}
