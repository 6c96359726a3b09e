using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The touch layout's buttons built in code over the whole canvas: the combat buttons fanned out
/// from the lower-right corner around the attack button, and the cluster and hotbar rows of further
/// skill-bar slots along the bottom middle, clear of the menu bar and the chat window. The slow-missile button is left
/// to the bar, which copies the rocket's.
/// </summary>
public static class UIMobileSkillbarLayout
{
    public const float ButtonSize = 100;
    const float AttackSize = 120;
    const float StopSize = 80;
    const float RowSlotSize = 60;
    // Right of the chat window and left of the powder button.
    const float RowCentre = 52;
    const float Gap = 6;
    const int ClusterSlots = 4;
    const int HotbarSlots = 5;

    public static UIMobileSkillbar Build(RectTransform canvas)
    {
        var panel = NavalUiWidgets.Fill(canvas, "MobileSkillbar");
        var bar = panel.SceneObject.AddComponent<UIMobileSkillbar>();
        bar.attackSlot = Button(panel, "AttackSlot", new Vector2(-100, 150), AttackSize);
        bar.repairSlot = Button(panel, "RepairSlot", new Vector2(-100, 290), ButtonSize);
        bar.cancelAttackButton = StopButton(panel, new Vector2(-100, 400));
        bar.rocketSlot = Button(panel, "RocketSlot", new Vector2(-240, 120), ButtonSize);
        bar.speedBuffSlot = Button(panel, "SpeedBuffSlot", new Vector2(-240, 240), ButtonSize);
        bar.cannonballSlot = Button(panel, "CannonballSlot", new Vector2(-240, 360), ButtonSize);
        bar.powderSlot = Button(panel, "PowderSlot", new Vector2(-360, 120), ButtonSize);
        bar.harpoonSlot = Button(panel, "HarpoonSlot", new Vector2(-370, 230), ButtonSize);
        bar.shieldSlot = Button(panel, "ShieldSlot", new Vector2(-480, 340), ButtonSize);
        bar.hotbarSkills = Row(panel, "HotbarSkills", 80, HotbarSlots);
        bar.clusterSkills = Row(panel, "ClusterSkills", 80 + RowSlotSize + Gap, ClusterSlots);
        panel.SceneObject.SetActive(false);
        return bar;
    }

    static UISkillbarSlot Button(RectTransform panel, string name, Vector2 centre, float size)
    {
        var slot = UISkillbarSlot.Create(panel, 0, size);
        slot.SceneObject.Name = name;
        ((RectTransform)slot.Transform).Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(0.5f), centre, new Vector2(size));
        return slot;
    }

    static Button StopButton(RectTransform panel, Vector2 centre)
    {
        var rect = NavalUiWidgets.Rect(panel, "CancelAttackButton", 0, 0, 0, 0);
        rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(0.5f), centre, new Vector2(StopSize));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = UiArt.Get(UISkillbar.CancelAttackSprite);
        image.PreserveAspect = true;
        return rect.SceneObject.AddComponent<Button>();
    }

    static UISkillbarSlot[] Row(RectTransform panel, string name, float bottom, int count)
    {
        var row = NavalUiWidgets.Rect(panel, name, 0, 0, 0, 0);
        row.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(RowCentre, bottom), new Vector2(count * (RowSlotSize + Gap) - Gap, RowSlotSize));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Gap;
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var slots = new UISkillbarSlot[count];
        for (var k = 0; k < count; k++) slots[k] = UISkillbarSlot.Create(row, k, RowSlotSize);
        return slots;
    }
}
