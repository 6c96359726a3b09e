/*
 * Keeps a reference string, a hot key and an auto-use flag per slot, and works out on demand what
 * a reference means: a menu constant, prefixed ammunition, or the name of a learned skill looked
 * up in `skills`. The bar is loaded when the local player starts and saved when it stops. The
 * methods that edit references check the slot with CanEditSlot, change `slots` and `autoSkills` at
 * the same index, then save. The auto-attack in PlayerSkills reads the result through HasAutoFlags
 * and IsAutoEnabled.
 */
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Skills;

/// <summary>
/// The local captain's skill bar: 25 slots of references (a skill, an item, a menu button or an
/// ammunition shortcut) with hot keys and auto-use flags. Slot 0 and slots 5 to 9 are fixed
/// (normal attack, the four menus, repair); the others are the player's. Stored per character in
/// the client's preferences; lives only on the owning client.
/// </summary>
public sealed partial class PlayerSkillbar : NetworkBehaviour, ISkillbarShortcuts
{
    public const int FunctionalColumns = 10;
    public const int RocketSlotIndex = 2;
    public const int BallisticSlotIndex = 3;
    public const int SpeedSlotIndex = 4;
    public const int UtilitySlotIndex = 5;
    public const int DodurSlotIndex = 6;
    public const int ShieldSlotIndex = 6;
    public const int HarpoonSlotIndex = 7;
    public const int CannonballSlotIndex = 8;
    public const int RepairSlotIndex = 9;
    public const string UtilityMenu = "@ZAV:Utility";
    public const string HarpoonMenu = "@ZAV:Harpoon";
    public const string CannonballMenu = "@ZAV:Cannonball";
    public const string CancelAttack = "@ZAV:CancelAttack";
    public const string DodurMenu = "@ZAV:Dodur";
    public const string AmmoShortcutPrefix = UISkillbarReference.AmmoPrefix;
    public const string LayoutVersionSuffix = "_skillbar_layout_version";
    public const int LayoutVersion = 2;
    public const int DefaultSlotCount = 25;

    static readonly string[] MenuReferences = [UtilityMenu, HarpoonMenu, CannonballMenu, CancelAttack, DodurMenu];

    public Player? player;
    public PlayerInventory? inventory;
    public Equipment? equipment;
    public PlayerSkills? skills;
    public SkillbarEntry[] slots = DefaultSlots();
    /// <summary>
    /// Parallel to `slots`: the flag at an index belongs to the reference there, so code that
    /// replaces a reference must clear or move its flag too.
    /// </summary>
    public bool[] autoSkills = new bool[DefaultSlotCount];

    /// <summary>
    /// Slots 0 to 8 get the keys 1 to 9 by counting up from Alpha1, slot 9 gets 0 and the rest have
    /// no key; slot 4, for example, answers to 5.
    /// </summary>
    static SkillbarEntry[] DefaultSlots()
    {
        var entries = new SkillbarEntry[DefaultSlotCount];
        for (var i = 0; i < entries.Length; i++)
            entries[i] = new SkillbarEntry { reference = "", hotKey = i < 9 ? KeyCode.Alpha1 + i : i == 9 ? KeyCode.Alpha0 : KeyCode.None };
        return entries;
    }

    public override void OnStartLocalPlayer()
    {
        Load();
        // The message carries the index in the skill list first, then the slot.
        DragDropMessages.Receive(World!, nameof(OnDragAndDrop_SkillsSlot_SkillbarSlot), indices => OnDragAndDrop_SkillsSlot_SkillbarSlot(indices[0], indices[1]));
    }

    public override void OnStopLocalPlayer()
    {
        DragDropMessages.Forget(World!, nameof(OnDragAndDrop_SkillsSlot_SkillbarSlot));
        if (World is { IsClient: true }) Save();
    }

    // ---- references ----

    public static bool IsMenuReference(string? reference) => reference != null && Array.IndexOf(MenuReferences, reference) >= 0;

    public bool IsButtonSlot(int slotIndex) => slotIndex >= 0 && slotIndex < slots.Length && IsMenuReference(slots[slotIndex].reference);

    /// <summary>
    /// With 25 slots this allows 1 to 4 and 10 to 24, and refuses an index outside the array.
    /// </summary>
    public bool CanEditSlot(int slotIndex) => slotIndex >= 0 && slotIndex < slots.Length && (slotIndex is >= 1 and <= 4 || slotIndex >= FunctionalColumns);

    /// <summary>The cannonball or harpoon an "@ZAV:Ammo:" reference selects; none for retired, worthless or other kinds.</summary>
    public static AmmoItem? GetShortcutAmmo(string? reference)
    {
        if (reference == null || !reference.StartsWith(AmmoShortcutPrefix, StringComparison.Ordinal)) return null;
        var name = AmmoItem.CanonicalName(reference[AmmoShortcutPrefix.Length..]);
        if (name == null || !ScriptableItem.TryGetByName(name, out var item)) return null;
        return item is AmmoItem { IsRetired: false, dmgMultiplier: > 0, type: AmmoType.Cannonball or AmmoType.Harpoon } ammo ? ammo : null;
    }

    /// <summary>
    /// Gives -1 when there is no skill component, the reference is empty, the name is unknown or
    /// the skill is still at level 0. After a result of 0 or more, callers may rely on `skills`
    /// being set.
    /// </summary>
    int LearnedIndex(string reference)
    {
        if (skills == null || reference.Length == 0) return -1;
        var index = skills.GetSkillIndexByName(reference);
        return index >= 0 && skills.skills[index].level > 0 ? index : -1;
    }

    /// <summary>
    /// The first match in skill list order wins when several skills of the kind are learned; an
    /// empty string means none.
    /// </summary>
    string FirstLearned<T>() where T : ScriptableSkill
    {
        if (skills == null) return "";
        foreach (var skill in skills.skills)
            if (skill.level > 0 && ScriptableSkill.TryGetValue(skill.hash, out var data) && data is T) return data.name;
        return "";
    }

    public string GetNormalAttackSkillName()
    {
        if (skills == null) return "";
        foreach (var skill in skills.skills)
            if (skill.level > 0 && ScriptableSkill.TryGetValue(skill.hash, out var data)) return data.name;
        return "";
    }

    /// <summary>
    /// Slot 6 prefers the shield definition held by PlayerSkills, whatever its level, and searches
    /// the learned skills only when that is null.
    /// </summary>
    public string GetFixedSkillName(int slotIndex) => slotIndex switch
    {
        RocketSlotIndex => FirstLearned<RocketAttakSkill>(),
        BallisticSlotIndex => FirstLearned<BallisticMissileSkill>(),
        SpeedSlotIndex => FirstLearned<SpeedBuffSkill>(),
        ShieldSlotIndex => skills?._shieldSkill?.name ?? FirstLearned<ShieldBuffSkill>(),
        _ => "",
    };

    // ---- auto use ----

    /// <summary>A learned damage skill without cast time, on a slot that is no button.</summary>
    public bool IsAutoEligible(int slotIndex)
    {
        if (slotIndex < 0 || slotIndex >= slots.Length || IsButtonSlot(slotIndex)) return false;
        var index = LearnedIndex(slots[slotIndex].reference ?? "");
        if (index < 0) return false;
        var skill = skills!.skills[index];
        return skill.castTime <= 0 && skill.data is DamageSkill;
    }

    /// <summary>
    /// A set flag is not enough: the skill in the slot must still qualify, so a flag whose skill no
    /// longer does has no effect.
    /// </summary>
    public bool IsAutoEnabled(int slotIndex) => slotIndex >= 0 && slotIndex < autoSkills.Length && autoSkills[slotIndex] && IsAutoEligible(slotIndex);

    public void ToggleAuto(int slotIndex)
    {
        if (!IsAutoEligible(slotIndex) || slotIndex >= autoSkills.Length) return;
        autoSkills[slotIndex] = !autoSkills[slotIndex];
        Save();
    }

    public bool IsSkillAutoEnabled(string skillName)
    {
        for (var i = 0; i < slots.Length && i < autoSkills.Length; i++)
            if (IsAutoEnabled(i) && slots[i].reference == skillName) return true;
        return false;
    }

    /// <summary>
    /// Looks at the raw flags without testing the skills behind them, so true does not mean that a
    /// slot will fire; it only lets the auto-attack leave early.
    /// </summary>
    public bool HasAutoFlags => autoSkills.Any(flag => flag);

    // ---- editing ----

    public bool AssignShortcut(int destination, string reference)
    {
        if (!CanEditSlot(destination) || string.IsNullOrEmpty(reference)) return false;
        // A usable ammunition reference skips the skill checks. Anything else must name a learned
        // skill that is no TargetHealSkill and is not already in slot 0.
        if (GetShortcutAmmo(reference) == null)
        {
            var index = LearnedIndex(reference);
            if (index < 0 || skills!.skills[index].data is TargetHealSkill || reference == slots[0].reference) return false;
        }
        slots[destination].reference = reference;
        // The flag was set for the previous reference, so the new one starts without auto-use.
        autoSkills[destination] = false;
        Save();
        return true;
    }

    public bool MoveShortcut(int slotFrom, int slotTo)
    {
        if (!CanEditSlot(slotFrom) || !CanEditSlot(slotTo)) return false;
        // Both flags are read before the swap, because IsAutoEnabled judges the reference now in
        // the slot. Afterwards each flag follows its reference: moving an auto skill from slot 2
        // to an empty slot 12 leaves 2 off and 12 on.
        var fromAuto = IsAutoEnabled(slotFrom);
        var toAuto = IsAutoEnabled(slotTo);
        (slots[slotFrom].reference, slots[slotTo].reference) = (slots[slotTo].reference, slots[slotFrom].reference);
        autoSkills[slotFrom] = toAuto && IsAutoEligible(slotFrom);
        autoSkills[slotTo] = fromAuto && IsAutoEligible(slotTo);
        Save();
        return true;
    }

    /// <summary>The drag of a skill from the skills window onto a slot.</summary>
    public void OnDragAndDrop_SkillsSlot_SkillbarSlot(int skillIndex, int slotIndex)
    {
        if (!CanEditSlot(slotIndex) || skills == null || skillIndex < 0 || skillIndex >= skills.skills.Count) return;
        var skill = skills.skills[skillIndex];
        // The limits match those for skills in AssignShortcut, but the skill comes by list index
        // instead of by name.
        if (skill.level <= 0 || skill.name == slots[0].reference || skill.data is TargetHealSkill) return;
        slots[slotIndex].reference = skill.name;
        autoSkills[slotIndex] = false;
        Save();
    }

    public void OnDragAndDrop_SkillbarSlot_SkillbarSlot(int from, int to) => MoveShortcut(from, to);

    public void OnDragAndClear_SkillbarSlot(int slotIndex)
    {
        if (!CanEditSlot(slotIndex) || IsMenuReference(slots[slotIndex].reference)) return;
        slots[slotIndex].reference = "";
        autoSkills[slotIndex] = false;
        Save();
    }
}
