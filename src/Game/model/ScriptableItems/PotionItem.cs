namespace Zav.Game.Model;

/// <summary>Restores health, mana or the pet's health, or gives experience, when used.</summary>
public class PotionItem : UsableItem
{
    public int usageHealth;
    public int usageMana;
    public int usageExperience;
    public int usagePetHealth;
}
