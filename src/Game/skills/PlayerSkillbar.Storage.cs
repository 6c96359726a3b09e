/*
 * Loads, repairs and stores the skill bar's slot references and auto flags. Load reads each slot,
 * drops references the captain can no longer use, puts the fixed slots back, clears auto flags
 * that no longer match, and then saves the outcome. Save writes each reference twice, once for the
 * slot and once as the reference its auto flag belongs to, and SanitizeAutoSettings compares
 * against that second copy.
 */
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Game.Model;

namespace Zav.Game.Skills;

// The bar in the client's stored preferences, under the character's name: "<name>_skillbar_<i>",
// "<name>_auto_<i>", "<name>_auto_skill_<i>" and the layout version.
public sealed partial class PlayerSkillbar
{
    string Key(string suffix) => SceneObject.Name + suffix;

    /// <summary>
    /// Skills, inventory and equipment should be filled before this runs: a reference that none of
    /// them knows is blanked, and the closing Save makes that permanent.
    /// </summary>
    public void Load()
    {
        if (World is not { IsClient: true })
        {
            Log.Warning("[PlayerSkillbar] Load called without an active client; ignored.");
            return;
        }
        if (autoSkills.Length != slots.Length) Array.Resize(ref autoSkills, slots.Length);
        for (var i = 0; i < slots.Length; i++)
        {
            var key = Key("_skillbar_" + i);
            var stored = Prefs.HasKey(key);
            var reference = stored ? Prefs.GetString(key) : slots[i].reference ?? "";
            // Only a slot with no stored key gets the fixed skill; a stored empty string counts as
            // the captain's choice and stays empty.
            if (!stored && i is RocketSlotIndex or BallisticSlotIndex or SpeedSlotIndex) reference = GetFixedSkillName(i);
            slots[i].reference = KnownReference(AsAmmoShortcut(AmmoItem.CanonicalName(reference) ?? ""));
            autoSkills[i] = Prefs.GetInt(Key("_auto_" + i)) == 1;
        }
        // A layout version of 1 or less has these slots overwritten, whatever the loop just read.
        // Storing LayoutVersion stops this from repeating on later loads, as long as that constant
        // is above 1.
        if (Prefs.GetInt(Key(LayoutVersionSuffix)) <= 1)
        {
            slots[1].reference = CancelAttack;
            slots[UtilitySlotIndex].reference = UtilityMenu;
            slots[HarpoonSlotIndex].reference = HarpoonMenu;
            slots[CannonballSlotIndex].reference = CannonballMenu;
            Prefs.SetInt(Key(LayoutVersionSuffix), LayoutVersion);
        }
        // The order matters: the flags are checked against the final references, and before Save
        // overwrites the stored copies they are compared with.
        ApplyFixedSkills();
        SanitizeAutoSettings();
        Save();
    }

    // A stored legacy ammunition name becomes its shortcut.
    static string AsAmmoShortcut(string name) =>
        ScriptableItem.TryGetByName(name, out var item) && item is AmmoItem && GetShortcutAmmo(AmmoShortcutPrefix + name) != null
            ? AmmoShortcutPrefix + name
            : name;

    /// <summary>
    /// Keeps a menu, an ammunition shortcut, a learned skill or an item held in the inventory or
    /// equipment; anything else becomes the empty reference.
    /// </summary>
    string KnownReference(string reference)
    {
        if (IsMenuReference(reference) || GetShortcutAmmo(reference) != null || LearnedIndex(reference) >= 0) return reference;
        if (reference.Length > 0 && (Holds(inventory?.slots, reference) || Holds(equipment?.slots, reference))) return reference;
        return "";
    }

    static bool Holds(IList<ItemSlot>? container, string name)
    {
        if (container == null) return false;
        foreach (var slot in container)
            if (slot.amount > 0 && slot.item.name == name) return true;
        return false;
    }

    /// <summary>Puts the fixed slots back; true when one of them differed.</summary>
    public bool ApplyFixedSkills()
    {
        // Without skills or with too short a bar nothing is touched. The method does not save, so
        // a caller that gets true has to do so itself.
        if (slots.Length < FunctionalColumns || skills == null) return false;
        var changed = false;
        void Set(int index, string reference)
        {
            if (slots[index].reference == reference) return;
            slots[index].reference = reference;
            changed = true;
        }
        Set(0, GetNormalAttackSkillName());
        Set(RepairSlotIndex, FirstLearned<TargetHealSkill>());
        Set(UtilitySlotIndex, UtilityMenu);
        Set(DodurSlotIndex, DodurMenu);
        Set(HarpoonSlotIndex, HarpoonMenu);
        Set(CannonballSlotIndex, CannonballMenu);
        return changed;
    }

    /// <summary>An auto flag holds only for the reference it was set for, and only while the slot stays eligible.</summary>
    public void SanitizeAutoSettings()
    {
        var cleared = false;
        for (var i = 0; i < slots.Length && i < autoSkills.Length; i++)
        {
            if (!autoSkills[i]) continue;
            // Without a copy of its own the flag is judged by the stored slot reference. A slot
            // changed since the last Save no longer matches, so its flag is cleared.
            var stored = Prefs.HasKey(Key("_auto_skill_" + i)) ? Prefs.GetString(Key("_auto_skill_" + i)) : Prefs.GetString(Key("_skillbar_" + i));
            if (IsAutoEligible(i) && (AmmoItem.CanonicalName(stored) ?? "") == slots[i].reference) continue;
            autoSkills[i] = false;
            cleared = true;
        }
        if (cleared) Save();
    }

    public void Save()
    {
        for (var i = 0; i < slots.Length; i++)
        {
            var reference = slots[i].reference ?? "";
            Prefs.SetString(Key("_skillbar_" + i), reference);
            Prefs.SetInt(Key("_auto_" + i), IsAutoEnabled(i) ? 1 : 0);
            Prefs.SetString(Key("_auto_skill_" + i), reference);
        }
        Prefs.Save();
    }
}
