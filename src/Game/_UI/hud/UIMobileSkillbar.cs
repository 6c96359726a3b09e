/*
 * Rebinds a fixed set of touch buttons to the local player on each Update, rewriting picture,
 * click action and cooldown instead of tracking changes. Start decides once whether the layout
 * runs: unless the desktop bar has forceMobile set, Update returns at once. A slot is filled by
 * skill-bar index (UpdateSlot), by the first skill of a type (UpdateSkillByType) or by the
 * selected ammunition (UpdateAmmoSlot). The first two meet in ShowSkill, which also drives the
 * AUTO badge. That badge path can write to the skill bar during a redraw, when AutoSlotOf puts a
 * skill into an empty slot.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.UI;

/// <summary>
/// The touch layout of the combat controls: big buttons for the attack, stop, rocket, slow missile,
/// speed, repair, powder, shield, cannonball and harpoon, and two rows of further skill-bar slots.
/// It owns no data: every frame it redraws each button from the local captain's skills, inventory,
/// equipment and skill bar, through the desktop bar's slot widget and menu handling.
/// </summary>
public sealed class UIMobileSkillbar : Behaviour
{
    public const string SlowMissileSlotName = "SlowMissileSlot";
    public static readonly Vector2 SlowMissileSlotPosition = new(-380, 340);
    public static readonly Vector2 SlowMissileSlotSize = new(100, 100);
    public static readonly Color AutoBadgeOn = new(0.1f, 0.7f, 0.2f, 1);
    public static readonly Color AutoBadgeOff = new(0.5f, 0.16f, 0.12f, 1);
    public static readonly Vector2 AutoBadgeSize = new(64, 44);
    const float AutoBadgeInset = 4;
    const float HalfAlpha = 0.5f;

    public UISkillbarSlot? attackSlot;
    public Button? cancelAttackButton;
    public UISkillbarSlot? rocketSlot;
    public UISkillbarSlot? slowMissileSlot;
    public UISkillbarSlot? speedBuffSlot;
    public UISkillbarSlot? repairSlot;
    public UISkillbarSlot? powderSlot;
    public UISkillbarSlot? shieldSlot;
    public UISkillbarSlot? cannonballSlot;
    public UISkillbarSlot? harpoonSlot;
    public UISkillbarSlot[] clusterSkills = [];
    public UISkillbarSlot[] hotbarSkills = [];
    public UISkillbar? desktopSkillbar;
    /// <summary>
    /// Set only in Start, so a forceMobile flag that changes afterwards has no effect here.
    /// </summary>
    bool active;

    protected override void Start()
    {
        // An assigned bar is kept. The search includes inactive objects, so a hidden desktop bar
        // still counts; with none found, the test below fails and the layout stays off.
        desktopSkillbar ??= World!.Scene.FindObjectOfType<UISkillbar>(includeInactive: true);
        if (desktopSkillbar?.forceMobile != true) return;
        active = true;
        // Cloned before Initialize, so the layout receives this bar with slowMissileSlot already
        // set whenever there is a rocket slot to copy.
        if (slowMissileSlot == null && rocketSlot != null) slowMissileSlot = CloneSlowMissileSlot(rocketSlot);
        var layout = GetComponent<UIMobileControlLayout>() ?? SceneObject.AddComponent<UIMobileControlLayout>();
        layout.Initialize(this);
        foreach (var slot in SceneObject.GetComponentsInChildren<UISkillbarSlot>(includeInactive: true))
            slot.image!.PreserveAspect = true;
    }

    static UISkillbarSlot CloneSlowMissileSlot(UISkillbarSlot rocket)
    {
        var copy = rocket.CloneAs(SlowMissileSlotName);
        var rect = (RectTransform)copy.Transform;
        // Only position and size are set; the offset is read against whatever anchors and pivot
        // the copy has.
        rect.AnchoredPosition = SlowMissileSlotPosition;
        rect.SizeDelta = SlowMissileSlotSize;
        return copy;
    }

    protected override void Update()
    {
        // Until the local player has both a skill bar and PlayerSkills, the slots keep their last
        // look.
        if (!active || Player.localPlayer is not { skillbar: { } bar, skills: PlayerSkills skills } player) return;
        UpdateSlot(player, bar, skills, 0, attackSlot);
        UpdateSkillByType<RocketAttakSkill>(player, bar, skills, rocketSlot);
        UpdateSkillByType<BallisticMissileSkill>(player, bar, skills, slowMissileSlot);
        UpdateSkillByType<SpeedBuffSkill>(player, bar, skills, speedBuffSlot);
        UpdateSlot(player, bar, skills, PlayerSkillbar.RepairSlotIndex, repairSlot);
        UpdateCancelAttack(skills);
        UpdateSkillByType<PowderBuffSkill>(player, bar, skills, powderSlot);
        UpdateSkillByType<ShieldBuffSkill>(player, bar, skills, shieldSlot);
        UpdateAmmoSlot(player, cannonballSlot, isCannonball: true);
        UpdateAmmoSlot(player, harpoonSlot, isCannonball: false);
        // Cluster button k shows bar index DodurSlotIndex + k. The hotbar below starts one past
        // FunctionalColumns, so its third button (k = 2) shows FunctionalColumns + 3.
        for (var k = 0; k < clusterSkills.Length; k++) UpdateSlot(player, bar, skills, PlayerSkillbar.DodurSlotIndex + k, clusterSkills[k]);
        for (var k = 0; k < hotbarSkills.Length; k++) UpdateSlot(player, bar, skills, PlayerSkillbar.FunctionalColumns + 1 + k, hotbarSkills[k]);
    }

    // ---- slots bound to a skill-bar index ----

    void UpdateSlot(Player player, PlayerSkillbar bar, PlayerSkills skills, int slotIndex, UISkillbarSlot? slot)
    {
        // An index past the end of the bar leaves the button untouched, so the rows may hold more
        // buttons than the bar has slots.
        if (slot == null || slotIndex >= bar.slots.Length) return;
        var reference = bar.slots[slotIndex].reference ?? "";
        slot.dragAndDropable!.SceneObject.Name = slotIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        slot.dragAndDropable.Dragable = false;
        slot.dragAndDropable.Dropable = false;
        // The desktop bar gets the first say: when it reports the reference as handled, the skill
        // and item lookups must not overwrite what it drew, and only the badge is hidden.
        if (desktopSkillbar != null && desktopSkillbar.RefreshMenuSlot(player, slot, reference))
        {
            HideAutoControl(slot);
            return;
        }
        var skillIndex = skills.GetSkillIndexByName(reference);
        if (skillIndex >= 0)
        {
            ShowSkill(player, bar, skills, slot, skillIndex);
            // ShowSkill sets no amount, so a count left by an item shown here earlier is cleared.
            slot.HideAmount();
            return;
        }
        HideAutoControl(slot);
        // ShowItem has already hidden cooldown and amount even when it returns false, so this
        // branch only removes the action and the picture.
        if (!ShowItem(player, slot, reference))
        {
            slot.click = null;
            slot.button!.Interactable = false;
            slot.ShowEmpty();
        }
    }

    // A used-up potion keeps its reference: the slot shows empty until one is back in the hold.
    static bool ShowItem(Player player, UISkillbarSlot slot, string reference)
    {
        slot.HideCooldown();
        slot.HideAmount();
        // The inventory is searched before the equipment, so an item present in both is shown as
        // the usable stack.
        var index = UISkillbar.IndexOf(player.inventory?.slots, reference);
        if (index >= 0)
        {
            var stack = player.inventory!.slots[index];
            slot.ShowPicture(ItemIcons.Of(stack.item.data), UISkillbarSlot.DurabilityTint(stack.item));
            // The overlay is the share of the cooldown still to run: 3 left of 12 fills 0.25. The
            // "> 0" pattern also keeps a zero cooldown out of the division.
            slot.cooldownOverlay!.FillAmount = stack.item.data is UsableItem { cooldown: > 0 } usable ? player.GetItemCooldown(usable.CooldownCategory) / usable.cooldown : 0;
            if (stack.amount > 1) slot.SetAmount(stack.amount);
            slot.button!.Interactable = true;
            // The click sends the inventory index found in this refresh; the next refresh replaces
            // it, so a stack that moves is followed.
            slot.click = () => player.inventory.RequestUseItem(index);
            return true;
        }
        var equipped = UISkillbar.IndexOf(player.equipment?.slots, reference);
        if (equipped < 0) return false;
        var worn = player.equipment!.slots[equipped];
        slot.ShowPicture(ItemIcons.Of(worn.item.data), Color.White);
        if (worn.amount > 1) slot.SetAmount(worn.amount);
        slot.button!.Interactable = true;
        // A worn item gets no click action, but true is still returned so that the caller does not
        // empty the slot.
        slot.click = null;
        return true;
    }

    // ---- slots bound to a kind of skill ----

    void UpdateSkillByType<T>(Player player, PlayerSkillbar bar, PlayerSkills skills, UISkillbarSlot? slot) where T : ScriptableSkill
    {
        if (slot == null) return;
        var skillIndex = FirstOfKind<T>(skills);
        if (skillIndex < 0)
        {
            HideAutoControl(slot);
            slot.click = null;
            slot.button!.Interactable = false;
            slot.ShowEmpty();
            return;
        }
        ShowSkill(player, bar, skills, slot, skillIndex);
        if (skills.skills[skillIndex].data is IRequiredItemSkill { } needs && needs.GetRequiredItem() is { } item)
        {
            // Shows the amount of the one inventory slot found under the required item's name, not
            // a sum over several stacks.
            var index = UISkillbar.IndexOf(player.inventory?.slots, item.name);
            if (index >= 0) slot.SetAmount(player.inventory!.slots[index].amount);
            else slot.HideAmount();
        }
    }

    static int FirstOfKind<T>(PlayerSkills skills) where T : ScriptableSkill
    {
        // The earliest match in list order wins, and derived types match too. Level is not tested,
        // so a skill at level 0 can be returned.
        for (var i = 0; i < skills.skills.Count; i++)
            if (skills.skills[i].data is T) return i;
        return -1;
    }

    // A rocket stays pressable while its own check fails, and a harpoon shot without harpoons too:
    // the press then ends in the server's refusal or the harpoon warning rather than in silence.
    void ShowSkill(Player player, PlayerSkillbar bar, PlayerSkills skills, UISkillbarSlot slot, int skillIndex)
    {
        var skill = skills.skills[skillIndex];
        UpdateAutoControl(bar, skills, slot, skillIndex);
        var rocket = skill.data is RocketAttakSkill;
        // The rocket exception needs a level above 0; at level 0 that clause adds nothing and the
        // other two checks decide.
        slot.button!.Interactable = skills.CastCheckSelf(skill, true) || (rocket && skill.level > 0)
            || (skill.data is TargetProjectileSkill && TargetProjectileSkill.BlockedByNoHarpoons(player));
        // Rockets skip TryUse and go through RequestUseImmediate. The captured index is renewed on
        // each refresh.
        slot.click = rocket ? () => skills.RequestUseImmediate(skillIndex) : () => skills.TryUse(skillIndex, ignoreState: true);
        slot.ShowPicture(ItemIcons.OfPicture(skill.image), Color.White);
        slot.ShowCooldown(skill.CooldownRemaining(NetworkTime.time), skills.EffectiveCooldown(skill));
    }

    // ---- ammunition and stop ----

    void UpdateAmmoSlot(Player player, UISkillbarSlot? slot, bool isCannonball)
    {
        if (slot == null) return;
        var equipment = player.playerEquipment;
        var ammo = isCannonball ? equipment?.selectedCannonball : equipment?.selectedHarpoon;
        // Stays pressable with no ammunition selected, because the press opens the panel where
        // some can be chosen.
        slot.button!.Interactable = true;
        // The desktop bar is looked up when the button is pressed, not when it is drawn.
        slot.click = isCannonball ? () => ActiveDesktopBar()?.OpenCannonBallSelectionPanel() : () => ActiveDesktopBar()?.OpenHarpoonSelectionPanel();
        HideAutoControl(slot);
        slot.HideCooldown();
        if (ammo == null)
        {
            slot.ShowEmpty();
            return;
        }
        slot.ShowPicture(ItemIcons.Of(ammo), Color.White);
        var index = UISkillbar.IndexOf(player.inventory?.slots, ammo.name);
        // Unlimited ammunition is tested first, so a stack in the hold does not replace its mark.
        // Limited ammunition missing from the hold shows no number rather than 0.
        if (ammo.IsUnlimited) slot.ShowUnlimitedAmount();
        else if (index >= 0) slot.SetAmount(player.inventory!.slots[index].amount);
        else slot.HideAmount();
    }

    /// <summary>
    /// A null or destroyed reference falls through to a fresh search, whose result is not stored
    /// and may be null; callers therefore use "?.".
    /// </summary>
    UISkillbar? ActiveDesktopBar() => desktopSkillbar is { IsDestroyed: false } bar ? bar : World!.Scene.FindObjectOfType<UISkillbar>();

    void UpdateCancelAttack(PlayerSkills skills)
    {
        if (cancelAttackButton == null) return;
        var canStop = skills.CanStopAttack;
        cancelAttackButton.Interactable = canStop;
        if (cancelAttackButton.GetComponent<Image>() is { } picture) picture.Color = new Color(1, 1, 1, canStop ? 1 : HalfAlpha);
        // This runs every frame, so without the removal one press would call the stop handler once
        // for each frame passed.
        cancelAttackButton.OnClick.RemoveAllListeners();
        cancelAttackButton.OnClick.AddListener(skills.StopAttackingLocally);
    }

    // ---- the AUTO badge ----

    /// <summary>
    /// The badge that turns automatic use of an instant damage skill on and off. A skill that is on no
    /// slot takes the first free editable one, so its flag has a home and it shows on the desktop bar too.
    /// </summary>
    static void UpdateAutoControl(PlayerSkillbar bar, PlayerSkills skills, UISkillbarSlot slot, int skillIndex)
    {
        var skill = skills.skills[skillIndex];
        // Only a learned damage skill with no cast time gets the badge.
        if (skill.level <= 0 || skill.castTime > 0 || skill.data is not DamageSkill)
        {
            HideAutoControl(slot);
            return;
        }
        var index = AutoSlotOf(bar, skill.name);
        if (index < 0)
        {
            HideAutoControl(slot);
            return;
        }
        var on = bar.IsAutoEnabled(index);
        // Comes first because the lines below take the badge, its image and its text as present.
        var label = slot.EnsureAutoLabel();
        LayoutMobileAutoBadge(slot);
        slot.autoBadge!.SceneObject.SetActive(true);
        slot.autoBadgeImage!.Color = on ? AutoBadgeOn : AutoBadgeOff;
        var caption = LocalizationManager.TranslateVisibleText("AUTO");
        label.Text = caption;
        // Exactly one of the two captions shows: the slot's label while on, the badge's own text
        // while off.
        label.SceneObject.SetActive(on);
        slot.autoBadgeText!.Text = caption;
        slot.autoBadgeText.Enabled = !on;
        slot.autoBadge.OnClick.RemoveAllListeners();
        slot.autoBadge.OnClick.AddListener(() => bar.ToggleAuto(index));
    }

    static int AutoSlotOf(PlayerSkillbar bar, string skillName)
    {
        // The whole bar is searched for an eligible slot already holding the skill before any
        // empty one is claimed; a single pass could claim an earlier gap and duplicate the skill.
        for (var i = 0; i < bar.slots.Length; i++)
            if (bar.slots[i].reference == skillName && bar.IsAutoEligible(i)) return i;
        for (var i = 0; i < bar.slots.Length; i++)
        {
            if (!bar.CanEditSlot(i) || !string.IsNullOrEmpty(bar.slots[i].reference)) continue;
            bar.slots[i].reference = skillName;
            // Called after the write, so it sees the new reference.
            bar.SanitizeAutoSettings();
            return i;
        }
        return -1;
    }

    static void HideAutoControl(UISkillbarSlot slot)
    {
        slot.autoBadge?.SceneObject.SetActive(false);
        slot.autoLabel?.SceneObject.SetActive(false);
    }

    // The badge sits on the slot's top-right corner, a little inside, drawn over the slot.
    static void LayoutMobileAutoBadge(UISkillbarSlot slot)
    {
        var badge = (RectTransform)slot.autoBadge!.Transform;
        // Anchors and pivot are all the top-right corner, so with inset 4 and size 64 by 44 the
        // badge spans 4 to 68 units from the right edge and 4 to 48 from the top.
        badge.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-AutoBadgeInset, -AutoBadgeInset), AutoBadgeSize);
        slot.autoBadgeText!.RectTransform.Stretch();
        slot.autoBadgeText.FontSize = 14;
        slot.autoBadgeText.WordWrap = false;
        slot.autoBadgeText.Overflow = TextOverflow.Overflow;
        badge.SetAsLastSibling();
    }
}
