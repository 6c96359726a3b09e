using System.Text;

namespace Zav.Game.Model;

/// <summary>An item the player can use from the inventory.</summary>
public class UsableItem : ScriptableItem
{
    /// <summary>Lowest player level that may use it.</summary>
    public int minLevel;
    /// <summary>Seconds before an item of the same category can be used again.</summary>
    public float cooldown;
    public string cooldownCategory = "";

    /// <summary>The category whose cooldown this item starts and waits for: the asset name unless set.</summary>
    public string CooldownCategory => string.IsNullOrWhiteSpace(cooldownCategory) ? name : cooldownCategory;

    protected override StringBuilder FillToolTip(StringBuilder tip) => base.FillToolTip(tip).Set("{MINLEVEL}", minLevel);
}
