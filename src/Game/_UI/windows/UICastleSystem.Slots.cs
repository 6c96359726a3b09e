using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.UI;

// The slots of each category, reused between refreshes; a castle slot hands its record to its card.
public sealed partial class UICastleSystem
{
    public static readonly Color LockedTint = new(0.3f, 0.3f, 0.3f, 1);

    void RefreshSlots(Player player)
    {
        if (slotPrefab == null || player.skills is not PlayerSkills skills) return;
        foreach (var category in categories)
        {
            if (category.content == null) continue;
            UIUtils.BalancePrefabs(slotPrefab.SceneObject, category.defaultSkills.Length, category.content);
            for (var i = 0; i < category.defaultSkills.Length; i++)
            {
                var slot = category.content.GetChild(i).GetComponent<UISkillSlot>();
                if (slot == null) continue;
                var definition = category.defaultSkills[i];
                slot.SceneObject.SetActive(definition != null);
                if (definition != null) ShowSlot(slot, player, skills, definition);
            }
        }
    }

    void ShowSlot(UISkillSlot slot, Player player, PlayerSkills skills, ScriptableSkill definition)
    {
        var index = skills.GetSkillIndexByName(definition.name);
        var skill = index >= 0 ? skills.skills[index] : new Skill(definition);
        if (slot.dragAndDropable is { } drag)
        {
            drag.SceneObject.Name = index.ToString(CultureInfo.InvariantCulture);
            drag.Dragable = false;
            drag.Dropable = false;
        }
        BindButton(slot, player, skills, skill, index);
        if (slot.image != null)
        {
            slot.image.Sprite = UiArt.Find(definition.image);
            slot.image.Color = skill.level > 0 ? Color.White : LockedTint;
        }
        if (slot.levelText != null) slot.levelText.Text = skill.level.ToString(CultureInfo.InvariantCulture) + " / " + skill.maxLevel.ToString(CultureInfo.InvariantCulture);
        var tooltip = slot.castleUpgrade != null ? "" : skill.ToolTip(showRequirements: skill.level == 0);
        if (slot.descriptionText != null) slot.descriptionText.Text = tooltip;
        if (slot.tooltip != null) slot.tooltip.text = tooltip;
        if (slot.castleUpgrade is { } card)
        {
            if (slot.tooltip != null) slot.tooltip.Enabled = false;
            card.Refresh(this, player, index, skill);
        }
        else ShowPlainUpgrade(slot, player, skills, skill, index);
        HideCastleCooldown(slot);
    }

    static void BindButton(UISkillSlot slot, Player player, PlayerSkills skills, Skill skill, int index)
    {
        if (slot.button is not { } button) return;
        if (slot.castleUpgrade is { } card)
        {
            button.Interactable = true;
            button.OnClick.Set(card.Select);
            return;
        }
        button.Interactable = index >= 0 && skill.level > 0 && skill.data is not PassiveSkill && UISkills.Castable(player, skills, skill);
        if (index >= 0) button.OnClick.Set(() => skills.TryUse(index, ignoreState: true));
        else button.OnClick.RemoveAllListeners();
    }

    static void ShowPlainUpgrade(UISkillSlot slot, Player player, PlayerSkills skills, Skill skill, int index)
    {
        if (slot.upgradeButton is not { } upgrade) return;
        upgrade.OnClick.RemoveAllListeners();
        var offered = skill.level < skill.maxLevel && CanRequestUpgradeNow(player) && skills.CanUpgrade(skill);
        upgrade.SceneObject.SetActive(offered);
        if (!offered) return;
        if (upgrade.GetComponentInChildren<TextLabel>() is { } label)
            label.Text = LocalizationManager.Get(skill.level > 0 ? UISkills.UpgradeKey : UISkills.LearnKey);
        if (index >= 0) upgrade.OnClick.AddListener(() => skills.RequestUpgrade(index));
    }

    /// <summary>Castle slots never show a cooldown.</summary>
    public static void HideCastleCooldown(UISkillSlot slot)
    {
        slot.cooldownOverlay?.SetActive(false);
        if (slot.cooldownText != null) slot.cooldownText.Text = "";
        if (slot.cooldownCircle != null)
        {
            slot.cooldownCircle.FillAmount = 0;
            slot.cooldownCircle.Enabled = false;
        }
    }
}
