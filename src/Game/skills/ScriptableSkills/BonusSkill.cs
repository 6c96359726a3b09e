/*
 * Holds level-scaled bonus values and writes them into tooltips. ToolTipTemplate chooses the text
 * by the skill's name, and FillToolTip then replaces the base placeholders followed by the bonus
 * ones. For the two mastery skills the percent placeholder is passed into the localized text as an
 * argument, so it comes back unfilled and FillToolTip can replace it afterwards. Renaming either
 * mastery asset makes it fall back to its plain toolTip.
 */
using System.Text;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.Skills;

/// <summary>A skill that carries bonus values, read at the skill or buff level.</summary>
public abstract class BonusSkill : ScriptableSkill
{
    public LinearInt healthMaxBonus;
    public LinearInt manaMaxBonus;
    public LinearInt damageBonus;
    /// <summary>Cannon mastery points.</summary>
    public LinearInt cannonDamageBonus;
    /// <summary>Harpoon mastery points.</summary>
    public LinearInt harpoonDamageBonus;
    public LinearInt defenseBonus;
    /// <summary>
    /// A fraction, not a percent: 0.05 is shown as 5.
    /// </summary>
    public LinearFloat blockChanceBonus;
    public LinearFloat criticalChanceBonus;
    public LinearFloat healthPercentPerSecondBonus;
    public LinearFloat manaPercentPerSecondBonus;
    /// <summary>
    /// Shown as a plain number with two decimals, whereas speedPercentBonus is a fraction shown as
    /// a whole percent.
    /// </summary>
    public LinearFloat speedBonus;
    public LinearFloat speedPercentBonus;
    public LinearInt successRateBonus;

    /// <summary>The two mastery skills take their template from the language tables.</summary>
    public override string ToolTipTemplate(int level) => name switch
    {
        "Harpoon Mastery" => LocalizationManager.Get("ui_harpoon_mastery_tooltip", LocalizationManager.Get("ui_castle_name_harpoon"), level, "{HARPOONMASTERYPERCENT}"),
        "Cannon Mastery" => LocalizationManager.Get("ui_cannon_mastery_tooltip", LocalizationManager.Get("ui_cannon_mastery_name"), level, "{CANNONMASTERYPERCENT}"),
        _ => toolTip,
    };

    protected override StringBuilder FillToolTip(StringBuilder tip, int level, bool showRequirements)
    {
        // The result can be ignored because the base edits this same builder in place.
        base.FillToolTip(tip, level, showRequirements);
        var culture = LocalizationManager.Culture;
        var rules = CannonRules.Current;
        // A fraction capped at the current rules' limit, so points beyond it do not raise the
        // percent shown. Harpoon points go through HarpoonMasteryRules instead: 20 points give
        // 0.1, shown as 10, and 40 points stop at 0.15, shown as 15.
        var cannonMastery = Math.Clamp(cannonDamageBonus.Get(level) * rules.masteryPerLevel, 0f, rules.masteryLimit);
        // Each token includes its braces, so {SPEEDBONUS} cannot match inside a longer name and
        // the order of these replacements does not matter.
        return tip.Replace("{HEALTHMAXBONUS}", Whole(healthMaxBonus.Get(level)))
            .Replace("{MANAMAXBONUS}", Whole(manaMaxBonus.Get(level)))
            .Replace("{DAMAGEBONUS}", Whole(damageBonus.Get(level)))
            .Replace("{CANNONDAMAGEBONUS}", Whole(cannonDamageBonus.Get(level)))
            .Replace("{HARPOONDAMAGEBONUS}", Whole(harpoonDamageBonus.Get(level)))
            .Replace("{DEFENSEBONUS}", Whole(defenseBonus.Get(level)))
            .Replace("{SUCCESRATEBONUS}", Whole(successRateBonus.Get(level)))
            .Replace("{CANNONMASTERYPERCENT}", (cannonMastery * 100).ToString("0.#", culture))
            .Replace("{HARPOONMASTERYPERCENT}", (HarpoonMasteryRules.Fraction(harpoonDamageBonus.Get(level)) * 100).ToString("0.#", culture))
            .Replace("{BLOCKCHANCEBONUS}", Percent(blockChanceBonus.Get(level)))
            .Replace("{CRITICALCHANCEBONUS}", Percent(criticalChanceBonus.Get(level)))
            .Replace("{HEALTHPERCENTPERSECONDBONUS}", Percent(healthPercentPerSecondBonus.Get(level)))
            .Replace("{MANAPERCENTPERSECONDBONUS}", Percent(manaPercentPerSecondBonus.Get(level)))
            .Replace("{SPEEDPERCENTBONUS}", Percent(speedPercentBonus.Get(level)))
            .Replace("{SPEEDBONUS}", speedBonus.Get(level).ToString("F2", culture));
    }
}
