using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.UI;

/// <summary>
/// The skills window: every skill of the captain's class, learned or not, with its picture,
/// description, level and cooldown, a learn or upgrade button while the rules allow one, and the
/// captain's skill-experience points. A click on a learned skill casts it; a learned active skill
/// drags onto the skill bar. Its key toggles only this window, never while a field has the focus.
/// </summary>
public sealed class UISkills : Behaviour
{
    public const string LearnKey = "ui_skill_learn";
    public const string UpgradeKey = "ui_skill_upgrade";
    public const string LevelKey = "ui_skill_level";
    public static readonly Color NotLearnedTint = new(0.4f, 0.4f, 0.4f, 1);

    public KeyCode hotKey = KeyCode.R;
    public SceneObject? panel;
    public UISkillSlot? slotPrefab;
    public RectTransform? content;
    public TextLabel? skillExperienceText;

    /// <summary>The seconds left, rounded to the nearest whole one.</summary>
    public static string CooldownText(float remaining) => remaining.ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>The share of the cooldown still to run; 0 for a skill without one.</summary>
    public static float CooldownFill(float remaining, float cooldown) => cooldown > 0 ? remaining / cooldown : 0;

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null || panel == null)
        {
            panel?.SetActive(false);
            return;
        }
        if (InputManager.GetKeyDown(hotKey)) panel.SetActive(!panel.ActiveSelf);
        if (!panel.ActiveSelf || player.skills is not PlayerSkills skills) return;
        Refresh(player, skills);
    }

    void Refresh(Player player, PlayerSkills skills)
    {
        var count = skills.skills.Count;
        if (slotPrefab != null && content != null)
        {
            UIUtils.BalancePrefabs(slotPrefab.SceneObject, count, content);
            for (var i = 0; i < count; i++)
                if (content.GetChild(i).GetComponent<UISkillSlot>() is { } row) ShowSkill(row, player, skills, i);
        }
        if (skillExperienceText != null) skillExperienceText.Text = skills.skillExperience.ToString(CultureInfo.InvariantCulture);
    }

    static void ShowSkill(UISkillSlot row, Player player, PlayerSkills skills, int index)
    {
        var skill = skills.skills[index];
        var passive = skill.data is PassiveSkill;
        var learned = skill.level > 0;
        if (row.dragAndDropable is { } drag)
        {
            drag.SceneObject.Name = index.ToString(CultureInfo.InvariantCulture);
            drag.Dragable = learned && !passive;
        }
        if (row.button is { } button)
        {
            button.Interactable = !passive && learned && Castable(player, skills, skill);
            button.OnClick.Set(() => skills.TryUse(index, ignoreState: true));
        }
        if (row.image != null)
        {
            row.image.Sprite = UiArt.Find(skill.image);
            row.image.Color = learned ? Color.White : NotLearnedTint;
        }
        var description = skills.SkillToolTip(skill, showRequirements: !learned);
        if (row.descriptionText != null) row.descriptionText.Text = description;
        if (row.tooltip != null) row.tooltip.text = description;
        if (row.levelText != null) row.levelText.Text = LocalizationManager.Get(LevelKey, skill.level, skill.maxLevel);
        ShowUpgrade(row, skills, skill, index, learned);
        ShowCooldown(row, skills, skill, learned);
    }

    // A ship that cannot path to its target checks the distance itself: it would not sail into range.
    public static bool Castable(Player player, PlayerSkills skills, Skill skill) =>
        skills.CastCheckSelf(skill, checkSkillReady: true)
        && (player.movement?.CanNavigate() != false || skills.CastCheckDistance(skill, out _));

    /// <summary>
    /// Below the maximum level and allowed by the rules, except for a castle skill: the server raises
    /// those only through the castle's gamble and drops this window's command for them.
    /// </summary>
    public static bool OffersUpgrade(Skill skill, bool canUpgrade) =>
        skill.level < skill.maxLevel && canUpgrade && !CastleUpgradeRules.AppliesTo(skill.data);

    static void ShowUpgrade(UISkillSlot row, PlayerSkills skills, Skill skill, int index, bool learned)
    {
        if (row.upgradeButton is not { } upgrade) return;
        var offered = OffersUpgrade(skill, skills.CanUpgrade(skill));
        upgrade.SceneObject.SetActive(offered);
        if (!offered) return;
        if (upgrade.GetComponentInChildren<TextLabel>() is { } label) label.Text = LocalizationManager.Get(learned ? UpgradeKey : LearnKey);
        upgrade.OnClick.Set(() => skills.RequestUpgrade(index));
    }

    static void ShowCooldown(UISkillSlot row, PlayerSkills skills, Skill skill, bool learned)
    {
        var remaining = skill.CooldownRemaining();
        row.cooldownOverlay?.SetActive(learned && remaining > 0);
        if (row.cooldownText != null) row.cooldownText.Text = CooldownText(remaining);
        if (row.cooldownCircle != null) row.cooldownCircle.FillAmount = CooldownFill(remaining, skills.EffectiveCooldown(skill));
    }
}
