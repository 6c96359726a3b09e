using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// Drops onto the skill bar, before any message: a skill-bar slot onto another moves the shortcut,
/// a slot standing for a skill-bar reference assigns it; the skill bar's answer says whether the
/// slot took the drag. Other drops pass to the drop messages.
/// </summary>
public static class SkillbarDropRule
{
    public const string SkillbarSlotTag = "SkillbarSlot";

    static readonly WorldLocal<bool> installed = new();

    /// <summary>Adds the rule to the world's drag-and-drop table once.</summary>
    public static void Install(World world)
    {
        if (installed.Get(world)) return;
        installed.Set(world, true);
        DragDropHandlers.Of(world).AddRule(Apply);
    }

    public static bool? Apply(DragDropSlot source, DragDropSlot target)
    {
        if (target.SlotTag != SkillbarSlotTag || Player.localPlayer?.GetComponent<ISkillbarShortcuts>() is not { } skillbar) return null;
        if (source.SlotTag == SkillbarSlotTag) return skillbar.MoveShortcut(source.SlotIndex, target.SlotIndex);
        if (source.GetComponent<UISkillbarReference>() is { skillbarReference.Length: > 0 } reference)
            return skillbar.AssignShortcut(target.SlotIndex, reference.skillbarReference);
        return null;
    }
}
