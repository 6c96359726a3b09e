/*
 * Refresh turns the equipment's counts into visible cards, usable buttons and stat lines; Update
 * calls it while the panel is showing. Nothing here changes a count: the buttons only send
 * requests, and a later refresh shows what came of them. The label and button arrays run parallel
 * to Calibres, and the stat labels run parallel to CannonLocalization.StatKeys, so their order
 * must stay in step. SetStat goes through the LocalizedText components that Start collects.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.UI;

// The cannon window's cards and figures, read from the synchronised counts at most every 0.2 s.
public sealed partial class UICannonInventory
{
    public const string NoFigure = "—";
    /// <summary>
    /// Cards are 96 wide, so a step of 104 leaves 8 between them. Three depot cards end at 24 + 208
    /// + 96 = 328, clear of the fitted half at 356.
    /// </summary>
    const float DepotCardX = 24, FittedCardX = 356, CardStep = 104, CardY = -108;

    void Refresh(Player player)
    {
        if (player.playerEquipment is not { } equipment) return;
        var movable = CanMove(player, equipment);
        var capacity = equipment.CannonCapacity;
        var fittedTotal = equipment.CannonEquippedCount;
        int depotCards = 0, fittedCards = 0;
        for (var j = 0; j < Calibres.Length; j++)
        {
            var fitted = equipment.CannonEquipped(Calibres[j]);
            // The owned count includes the fitted cannons, so the depot holds the difference: 12
            // owned with 5 fitted leaves 7.
            var depot = equipment.CannonOwned(Calibres[j]) - fitted;
            if (j < depotLabels.Length) ShowCard(depotLabels[j], depot, DepotCardX, ref depotCards);
            if (j < equippedLabels.Length) ShowCard(equippedLabels[j], fitted, FittedCardX, ref fittedCards);
            // Capacity is shared by the calibres. With 20 of 20 places taken no calibre can be
            // fitted, however many the depot holds, while removal stays possible.
            var canEquip = movable && depot > 0 && fittedTotal < capacity;
            var canRemove = movable && fitted > 0;
            SetInteractable(equipButtons, j, canEquip);
            SetInteractable(equipAllButtons, j, canEquip);
            SetInteractable(removeButtons, j, canRemove);
            SetInteractable(removeAllButtons, j, canRemove);
        }
        // ShowFigures writes fixed indices, so the figures are skipped unless there is one label
        // for each key.
        if (statValues.Length == CannonLocalization.StatKeys.Count) ShowFigures(player, equipment, fittedTotal, capacity);
    }

    /// <summary>Moves are possible for a captain whose cannons were granted, afloat, not attacking and out of the combat delay.</summary>
    public static bool CanMove(Player player, PlayerEquipment equipment) =>
        equipment.cannonsInitialized && player.health is { current: > 0 } && !player.isAttacking && player.remainingLogoutTime <= 0;

    /// <summary>
    /// Packs the visible cards without holes: shown advances only for a count above zero. With
    /// depot counts 5, 0 and 3, the first card stands at 24, the second is hidden and the third
    /// takes 128.
    /// </summary>
    static void ShowCard(TextLabel label, int count, float x, ref int shown)
    {
        label.Text = count.ToString("N0", CannonLocalization.Culture);
        if (label.Transform.Parent is not RectTransform card) return;
        card.SceneObject.SetActive(count > 0);
        if (count <= 0) return;
        card.AnchoredPosition = new System.Numerics.Vector2(x + CardStep * shown, CardY);
        shown++;
    }

    static void SetInteractable(Button[] buttons, int j, bool interactable)
    {
        if (j < buttons.Length) buttons[j].Interactable = interactable;
    }

    void ShowFigures(Player player, PlayerEquipment equipment, int fitted, int capacity)
    {
        var culture = CannonLocalization.Culture;
        var multiplier = equipment.selectedCannonball?.dmgMultiplier ?? 0;
        var quality = equipment.CannonQualityTotal;
        var mastery = equipment.CannonMasteryMultiplier;
        var (range, reload) = ProjectileFigures(player);
        SetStat(0, fitted, capacity);
        SetStat(1, quality.ToString("0.##", culture));
        SetStat(2, (multiplier * quality).ToString("N0", culture));
        // Mastery is a factor around 1, shown as a percentage on top: 1.15 gives 15.
        SetStat(3, ((mastery - 1) * 100).ToString("0.#", culture));
        SetStat(4, (multiplier * quality * mastery).ToString("N0", culture));
        SetStat(5, SuccessRate(player, equipment).ToString("0.#", culture));
        SetStat(6, range);
        SetStat(7, reload);
    }

    /// <summary>The broadside's accuracy in percent: the ship's rate plus its combat bonus, within 0 and the rules' highest rate.</summary>
    public static float SuccessRate(Player player, PlayerEquipment equipment) =>
        Math.Min(Math.Max(0, equipment.GetActualSuccessRate() + (player.GetComponent<Combat>()?.successRateBonus ?? 0)), CannonRules.Current.pvpMaxSuccessRate);

    // The first learned projectile skill gives the broadside's range and reload.
    public static (string range, string reload) ProjectileFigures(Player player)
    {
        if (player.skills is not { } skills) return (NoFigure, NoFigure);
        foreach (var skill in skills.skills)
        {
            // List order decides: the first projectile skill above level 0 is used, even if a
            // later one reaches farther.
            if (skill.level <= 0 || skill.data is not TargetProjectileSkill) continue;
            var culture = CannonLocalization.Culture;
            return (skills.EffectiveCastRange(skill, false).ToString("0.##", culture), skills.EffectiveCooldown(skill).ToString("0.##", culture));
        }
        return (NoFigure, NoFigure);
    }

    /// <summary>One stat line: its localized text takes the arguments, else the label gets the key's text.</summary>
    public void SetStat(int index, params object?[] arguments)
    {
        if (index < 0 || index >= statValues.Length) return;
        // localizedStats is empty until Start has run; until then, or for a label without the
        // component, the text is written directly.
        if (index < localizedStats.Length && localizedStats[index] is { } localized) localized.SetArguments(arguments);
        else statValues[index].Text = LocalizationManager.Get(CannonLocalization.StatKeys[index], arguments);
    }
}
