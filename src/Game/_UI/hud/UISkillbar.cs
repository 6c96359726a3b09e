/*
 * Rebuilds the desktop bar from the local player's skill bar on every Update, keeping no copy of
 * what a slot holds. Refresh tries each reference first as a menu or ammunition, then as a skill,
 * and last as an item, and the matching branch sets the picture, amount and click delegate. A key
 * press runs that same delegate, so keys and mouse share one path. The views are reused between
 * frames, so each branch resets what an earlier reference may have left on them. With forceMobile
 * set, Update only switches panels and applies the fixed skills.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server.Client;
using Zav.Game.Skills;

namespace Zav.Game.UI;

/// <summary>
/// The desktop skill bar along the bottom of the HUD: every frame one slot per entry of the local
/// captain's <see cref="PlayerSkillbar"/>, with cooldowns, amounts and auto badges, and the slots'
/// clicks and hot keys turned into the captain's actions. What a slot holds is the skill bar
/// model's; this draws and triggers.
/// </summary>
public sealed class UISkillbar : Behaviour
{
    public const string SlotSprite = "UI/Skillbar/Slot";
    public const string AutoBadgeSprite = "UI/Skillbar/AutoBadge";
    public const string UtilityStarSprite = "UI/Skillbar/UtilityStar";
    public const string DodurCauldronSprite = "UI/Skillbar/DodurCauldron";
    public const string CancelAttackSprite = "UI/Skillbar/CancelAttack";
    /// <summary>
    /// Added to the current game time after an accepted click in SkillClick: one at 10.0 s makes
    /// further ones return early until 11.0 s.
    /// </summary>
    public const float ClickGuardSeconds = 1;
    /// <summary>
    /// Counted from the player's last received damage: a hit at 100 s keeps an idle repair skill
    /// disabled until 106 s.
    /// </summary>
    const float RepairDamageLockSeconds = 6;
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);
    static readonly Color Faded = new(1, 1, 1, 0.4f);
    public static readonly Color BrokenDurabilityColor = new(1, 0, 0, 1);
    public static readonly Color LowDurabilityColor = new(1, 0, 1, 1);
    /// <summary>
    /// Compared strictly in UISkillbarSlot.DurabilityTint, after the check for zero: 0.09 gets the
    /// low colour, 0.1 stays white.
    /// </summary>
    public const float LowDurabilityThreshold = 0.1f;

    public SceneObject? panel;
    /// <summary>The touch layout in place of the desktop bar (<see cref="UIMobileSkillbar"/>).</summary>
    public SceneObject? mobilePanel;
    /// <summary>The mobile status strip beside the touch buttons, where the HUD has one.</summary>
    public SceneObject? mobileBars;
    /// <summary>The desktop status block the mobile strip copies its bars and camera button from.</summary>
    public RectTransform? healthManaRect;
    /// <summary>Shows the touch layout on this desktop client, chosen once when the HUD starts.</summary>
    public bool forceMobile;
    public RectTransform? content;
    public UIShortcuts? shortcuts;
    public UIAmmoSelectionPanel? ammoSelectionPanel;
    /// <summary>
    /// Indexed like bar.slots: view i draws entry i. Update adds missing views before it refreshes
    /// any.
    /// </summary>
    public readonly List<UISkillbarSlot> slotViews = new();
    /// <summary>
    /// Holds the earliest game time for the next click. SkillClick applies it to every skill that
    /// is neither a rocket nor a buff, not to repair alone.
    /// </summary>
    static readonly WorldLocal<double> nextRepairClickTime = new();
    /// <summary>
    /// Names of the skills already triggered by a key in this frame. Update must clear it before
    /// the slots are refreshed, or a skill would answer its key only once.
    /// </summary>
    readonly HashSet<string> processedSkillHotkeys = new(StringComparer.Ordinal);

    protected override void Start()
    {
        // Builds the strip only when none was assigned. A headless world or the desktop layout
        // leaves mobileBars as it is.
        if (!World!.IsHeadless && forceMobile && mobileBars == null) mobileBars = UIMobileBars.Create(this)?.SceneObject;
    }

    protected override void Update()
    {
        var player = Player.localPlayer;
        // Without a player, skill bar, PlayerSkills, panel or content nothing can be drawn, so
        // both layouts are hidden and no key is read.
        if (player?.skillbar is not { } bar || player.skills is not PlayerSkills skills || panel == null || content == null)
        {
            panel?.SetActive(false);
            mobilePanel?.SetActive(false);
            return;
        }
        // Returns before any desktop key handling, so neither slot keys nor the CancelAttack key
        // are read here in the touch layout.
        if (forceMobile)
        {
            bar.ApplyFixedSkills();
            mobilePanel?.SetActive(true);
            mobileBars?.SetActive(true);
            panel.SetActive(false);
            return;
        }
        panel.SetActive(true);
        mobileBars?.SetActive(false);
        // True while some input is active or the key list is recording a key, so that typing or
        // rebinding does not also trigger slots.
        var capturing = UIUtils.AnyInputActive || KeyListPanel.singleton?.IsCapturingKey == true;
        // Read apart from the slots, so the key works even when no slot holds the cancel
        // reference.
        if (!capturing && InputManager.GetKeyDown("CancelAttack")) CancelAttackButtonOnClick();
        while (slotViews.Count < bar.slots.Length) slotViews.Add(UISkillbarSlot.Create(content, slotViews.Count));
        // Must come before the loop, which draws whatever the entries hold at that moment.
        bar.ApplyFixedSkills();
        processedSkillHotkeys.Clear();
        for (var i = 0; i < bar.slots.Length; i++) Refresh(player, bar, skills, i, slotViews[i], capturing);
    }

    void Refresh(Player player, PlayerSkillbar bar, PlayerSkills skills, int i, UISkillbarSlot view, bool capturing)
    {
        var entry = bar.slots[i];
        var reference = entry.reference ?? "";
        var pressed = entry.hotKey != KeyCode.None && !capturing && InputState.Current.GetKeyDown(entry.hotKey);
        view.dragAndDropable!.ClearOutsideArea = (RectTransform)panel!.Transform;
        view.dragAndDropable.Dropable = bar.CanEditSlot(i);
        // Hidden for every kind of content first; only RefreshSkill shows it again, so a slot that
        // changes from a skill to an item loses its badge.
        view.autoBadge!.SceneObject.SetActive(false);
        // Drops the prefix of the digit keys: Alpha1 is shown as 1.
        view.hotkeyText!.Text = entry.hotKey == KeyCode.None ? "" : entry.hotKey.ToString().Replace("Alpha", "", StringComparison.Ordinal);
        var skillIndex = skills.GetSkillIndexByName(reference);
        // A menu slot honours its key only while its button is interactable, as a mouse click
        // would.
        if (RefreshMenu(player, bar, i, view, reference))
        {
            if (pressed && view.button!.Interactable) view.click?.Invoke();
            return;
        }
        if (skillIndex < 0)
        {
            RefreshItem(player, view, reference, pressed);
            return;
        }
        RefreshSkill(player, bar, skills, i, skillIndex, view, pressed, capturing);
    }

    // ---- menus and ammunition ----

    /// <summary>Draws a menu or ammunition reference into a slot that is not one of this bar's; false when the reference is neither.</summary>
    public bool RefreshMenuSlot(Player player, UISkillbarSlot view, string reference) =>
        player.skillbar is { } bar && RefreshMenu(player, bar, -1, view, reference);

    /// <summary>
    /// Returns false only when the reference is neither ammunition nor a menu, before touching the
    /// view, so the caller can try another kind. An index of -1 stands for a view outside this bar.
    /// </summary>
    bool RefreshMenu(Player player, PlayerSkillbar bar, int i, UISkillbarSlot view, string reference)
    {
        var ammo = PlayerSkillbar.GetShortcutAmmo(reference);
        if (ammo == null && !PlayerSkillbar.IsMenuReference(reference)) return false;
        view.ShowPicture(null, Color.White);
        view.button!.Interactable = true;
        view.dragAndDropable!.Dragable = bar.CanEditSlot(i);
        view.HideCooldown();
        view.HideAmount();
        view.click = null;
        var equipment = player.playerEquipment;
        if (ammo != null && equipment != null)
        {
            // Ammunition that has run out is greyed and disabled but keeps its place; unlimited
            // ammunition stays usable at a count of zero.
            var amount = FirstStack(player, ammo.name);
            view.button.Interactable = amount > 0 || ammo.IsUnlimited;
            view.ShowPicture(ItemIcons.Of(ammo), view.button.Interactable ? Color.White : Grey);
            if (ammo.IsUnlimited) view.ShowUnlimitedAmount();
            else view.SetAmount(amount);
            view.click = ammo.type == AmmoType.Harpoon ? () => equipment.ChangeSelectedHarpoon(ammo) : () => equipment.ChangeSelectedCannonball(ammo);
            return true;
        }
        switch (reference)
        {
            case PlayerSkillbar.UtilityMenu:
                view.ShowPicture(UiArt.Get(UtilityStarSprite), Color.White);
                view.click = OpenUtilitySelectionPanel;
                break;
            case PlayerSkillbar.DodurMenu:
                view.ShowPicture(UiArt.Get(DodurCauldronSprite), Color.White);
                // Without a shortcuts object there is nothing to toggle, so the button is disabled
                // and click stays null.
                view.button.Interactable = shortcuts != null;
                if (shortcuts != null) view.click = shortcuts.ToggleDodurBoiler;
                break;
            case PlayerSkillbar.CancelAttack:
                var canStop = (player.skills as PlayerSkills)?.CanStopAttack == true;
                view.button.Interactable = canStop;
                view.ShowPicture(UiArt.Get(CancelAttackSprite), new Color(1, 1, 1, canStop ? 1 : 0.5f));
                view.click = CancelAttackButtonOnClick;
                break;
            case PlayerSkillbar.CannonballMenu or PlayerSkillbar.HarpoonMenu when equipment != null:
                view.click = reference == PlayerSkillbar.CannonballMenu ? OpenCannonBallSelectionPanel : OpenHarpoonSelectionPanel;
                var selected = reference == PlayerSkillbar.CannonballMenu ? equipment.selectedCannonball : equipment.selectedHarpoon;
                // With nothing selected the generic picture is shown and the break below leaves
                // the amount hidden.
                view.ShowPicture(ItemIcons.Of(selected) ?? UiArt.Get(reference == PlayerSkillbar.CannonballMenu ? UIAmmoSlot.CannonballPicture : UIAmmoSlot.HarpoonPicture), Color.White);
                if (selected == null) break;
                if (selected.IsUnlimited) view.ShowUnlimitedAmount();
                else view.SetAmount(FirstStack(player, selected.name));
                break;
        }
        return true;
    }

    public void OpenHarpoonSelectionPanel() => ammoSelectionPanel?.OpenHarpoonSelectionPanel();

    public void OpenCannonBallSelectionPanel() => ammoSelectionPanel?.OpenCannonballSelectionPanel();

    public void OpenUtilitySelectionPanel() => ammoSelectionPanel?.OpenUtilitySelectionPanel();

    /// <summary>
    /// Gives the size of the first matching stack, not a total: stacks of 30 and 20 yield 30. Zero
    /// means none held or no inventory.
    /// </summary>
    static int FirstStack(Player player, string itemName)
    {
        if (player.inventory == null) return 0;
        foreach (var slot in player.inventory.slots)
            if (slot.amount > 0 && slot.item.name == itemName) return slot.amount;
        return 0;
    }

    // ---- items ----

    // A reference the ship holds nothing of right now (a used-up potion, an inventory not yet in)
    // keeps its place: the slot only shows empty until the item is back.
    void RefreshItem(Player player, UISkillbarSlot view, string reference, bool pressed)
    {
        view.HideCooldown();
        view.HideAmount();
        view.dragAndDropable!.Dragable = false;
        view.click = null;
        // The inventory is searched before the equipment, so an item present in both is shown as
        // the usable stack.
        var index = IndexOf(player.inventory?.slots, reference);
        if (index >= 0)
        {
            var stack = player.inventory!.slots[index];
            view.ShowPicture(ItemIcons.Of(stack.item.data), UISkillbarSlot.DurabilityTint(stack.item));
            // A single item shows no number.
            if (stack.amount > 1) view.SetAmount(stack.amount);
            view.click = () => player.inventory.RequestUseItem(index);
            if (pressed) view.click();
            return;
        }
        var equipped = IndexOf(player.equipment?.slots, reference);
        // An equipped item is only displayed: click stays null, so neither the key nor the mouse
        // does anything.
        if (equipped >= 0)
        {
            var item = player.equipment!.slots[equipped].item;
            view.ShowPicture(ItemIcons.Of(item.data), UISkillbarSlot.DurabilityTint(item));
            return;
        }
        view.ShowPicture(null, new Color(1, 1, 1, 0));
    }

    /// <summary>The first slot holding some of the named item, or -1.</summary>
    public static int IndexOf(IList<ItemSlot>? container, string name)
    {
        // An empty name never matches, so a slot without a reference falls through to the empty
        // picture.
        if (container == null || name.Length == 0) return -1;
        for (var i = 0; i < container.Count; i++)
            if (container[i].amount > 0 && container[i].item.name == name) return i;
        return -1;
    }

    // ---- skills ----

    void RefreshSkill(Player player, PlayerSkillbar bar, PlayerSkills skills, int slot, int skillIndex, UISkillbarSlot view, bool pressed, bool capturing)
    {
        var skill = skills.skills[skillIndex];
        var data = skill.data;
        // The distance is checked only for a ship that cannot navigate. A missing movement
        // component gives null, which counts as able to navigate.
        var castable = skills.CastCheckSelf(skill, true) && (player.movement?.CanNavigate() != false || skills.CastCheckDistance(skill, out _));
        var harpoonBlocked = data is TargetProjectileSkill && TargetProjectileSkill.BlockedByNoHarpoons(player);
        // The slot's own hot key comes first; the named input action is a second way to trigger
        // the same skill.
        if (!pressed && !capturing && ActionOf(data, slot) is { } action) pressed = InputManager.GetKeyDown(action);
        var repairActive = data is TargetHealSkill && player.isRepairing;
        // The type pattern binds before the &&, so both rocket and missile skills are blocked only
        // while a healing cannonball is selected.
        var healingBlocks = data is RocketAttakSkill or BallisticMissileSkill && player.playerEquipment?.HasHealingCannonballSelected == true;
        var button = view.button!;
        // A first verdict: the damage lock, the range and the healing block below can still switch
        // the button off, so they must follow it.
        button.Interactable = repairActive || ((data is RocketAttakSkill or BuffSkill) && skill.level > 0) || castable || harpoonBlocked;
        view.click = () => SkillClick(player, skills, skillIndex, repairActive, healingBlocks);
        view.dragAndDropable!.Dragable = bar.CanEditSlot(slot);
        view.ShowPicture(ItemIcons.OfPicture(skill.image), Color.White);
        view.ShowCooldown(skill.CooldownRemaining(NetworkTime.time), skills.EffectiveCooldown(skill));
        view.HideAmount();
        // A repair already running is exempt, so its button stays usable for stopping it.
        if (data is TargetHealSkill && !repairActive && NetworkTime.time < player.lastDamageReceivedTime + RepairDamageLockSeconds)
        {
            button.Interactable = false;
            view.image!.Color = Grey;
        }
        if (bar.IsAutoEligible(slot))
        {
            view.autoBadge!.SceneObject.SetActive(true);
            view.autoBadgeImage!.Color = bar.IsAutoEnabled(slot) ? UISkillbarSlot.AutoOn : UISkillbarSlot.AutoOff;
            view.autoBadge.OnClick.RemoveAllListeners();
            view.autoBadge.OnClick.AddListener(() => bar.ToggleAuto(slot));
        }
        // Applies only to damage skills with an attackable target; without one the skill is not
        // treated as out of range.
        var outOfRange = data is DamageSkill && player.target is { } target && player.CanAttack(target)
            && Utils.ClosestDistance(player, target) > skills.EffectiveCastRange(skill, true);
        if (outOfRange || healingBlocks)
        {
            button.Interactable = false;
            view.image!.Color = Faded;
        }
        // The name is added last, so a disabled slot does not use it up. Two slots holding the
        // same skill therefore trigger it once per frame.
        if (pressed && button.Interactable && processedSkillHotkeys.Add(skill.name)) view.click();
    }

    /// <summary>
    /// The skill's type decides before its position, so a speed buff answers SpeedSkill in any
    /// slot. Other slots count from one: index 3 gives Skill4.
    /// </summary>
    static string? ActionOf(ScriptableSkill data, int slot) => data switch
    {
        SpeedBuffSkill => "SpeedSkill",
        RocketAttakSkill => "RocketSkill",
        _ when slot == PlayerSkillbar.RepairSlotIndex => "RepairSkill",
        _ when slot == 0 => "Attack",
        _ => "Skill" + (slot + 1),
    };

    /// <summary>
    /// Rockets and buffs leave before the click guard and are never delayed by it. The flags are
    /// those of the frame in which the slot was last drawn.
    /// </summary>
    static void SkillClick(Player player, PlayerSkills skills, int skillIndex, bool repairActive, bool healingBlocks)
    {
        if (healingBlocks) return;
        var data = skills.skills[skillIndex].data;
        if (data is RocketAttakSkill)
        {
            skills.RequestUseImmediate(skillIndex);
            return;
        }
        if (data is BuffSkill)
        {
            skills.TryUse(skillIndex, ignoreState: true);
            return;
        }
        if (GameTime.Time < nextRepairClickTime.Value) return;
        // Set before the request, so an attempt that TryUse turns down also starts the wait.
        nextRepairClickTime.Value = GameTime.Time + ClickGuardSeconds;
        if (repairActive) player.RequestStopRepair();
        else skills.TryUse(skillIndex, ignoreState: true);
    }

    /// <summary>
    /// Shared by the CancelAttack key and the cancel slot. It looks up the local player itself and
    /// does nothing without PlayerSkills.
    /// </summary>
    public static void CancelAttackButtonOnClick()
    {
        if (Player.localPlayer?.skills is PlayerSkills skills) skills.StopAttackingLocally();
    }
}
