using Zav.Game.Model.Localization;

namespace Zav.Game.Model;

/// <summary>A cannon of a calibre (40, 50, 55). Cannons are counted per calibre, not kept in inventory slots.</summary>
public class CannonItem : ScriptableItem
{
    public int calibre = 40;

    public override string DisplayName => LocalizationManager.Get(CannonLocalization.NameKey(calibre));

    /// <summary>Its name, where such cannons come from and their quality; 55-calibre cannons add their critical bonus.</summary>
    public override string ToolTip()
    {
        var source = calibre switch { 40 => "ui_cannon_source_gold", 50 => "ui_cannon_source_auction", _ => "ui_cannon_source_chest" };
        var culture = CannonLocalization.Culture;
        var tip = LocalizationManager.Get("ui_cannon_tooltip", DisplayName, LocalizationManager.Get(source), CannonRules.Quality(calibre).ToString("0.00", culture));
        if (calibre == 55) tip += "\n" + LocalizationManager.Get("ui_cannon_critical_bonus", 0.1f.ToString("0.0", culture));
        return tip;
    }
}
