using System.Text;
using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>An item worn in an equipment slot whose required category is a prefix of its category; ships are "Ship".</summary>
public class EquipmentItem : UsableItem
{
    public const string ShipCategory = "Ship";

    public int cannonMultiplier = 1;
    public int harpoonMultiplier = 1;
    public bool isSpecialShip;
    public int extraCannonBonus;
    public int extraHarpoonBonus;
    /// <summary>Legacy single multiplier, converted at load.</summary>
    public int multiplier;
    public int requiredShipPoint;
    public int succesRate;
    public string category = "";
    public int healthBonus;
    public int manaBonus;
    public int damageBonus;
    public int defenseBonus;
    /// <summary>Fractions: 0.05 is 5 %.</summary>
    public float blockChanceBonus;
    public float criticalChanceBonus;
    public ObjectTemplateReference? modelPrefab;
    public ObjectTemplateReference? damagedModelPrefab;

    /// <summary>True for a ship: category exactly "Ship".</summary>
    public bool IsShip => string.Equals(category, ShipCategory, StringComparison.Ordinal);

    protected override StringBuilder FillToolTip(StringBuilder tip) => base.FillToolTip(tip)
        .Set("{CATEGORY}", category)
        .Set("{DAMAGEBONUS}", damageBonus)
        .Set("{DEFENSEBONUS}", defenseBonus)
        .Set("{HEALTHBONUS}", healthBonus)
        .Set("{MANABONUS}", manaBonus)
        .SetPercent("{BLOCKCHANCEBONUS}", blockChanceBonus)
        .SetPercent("{CRITICALCHANCEBONUS}", criticalChanceBonus)
        .Set("{CANNONMULTIPLIER}", cannonMultiplier)
        .Set("{HARPOONMULTIPLIER}", harpoonMultiplier);

    protected override void OnLoaded(AssetLoadContext context)
    {
        base.OnLoaded(context);
        if (multiplier >= 1 && cannonMultiplier <= 1 && harpoonMultiplier <= 1)
        {
            cannonMultiplier = multiplier;
            harpoonMultiplier = multiplier / 2 > 1 ? multiplier / 2 : 1;
            context.Warning(nameof(multiplier), $"{name} legacy multiplier {multiplier} became cannonMultiplier {cannonMultiplier} and harpoonMultiplier {harpoonMultiplier}");
        }
    }
}
