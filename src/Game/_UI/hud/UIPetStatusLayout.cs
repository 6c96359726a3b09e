/*
 * Builds the pet window's object tree once and hands back the UIPetStatus that holds references to
 * its parts. Build creates the panel, hangs the portrait, labels, two bars and three buttons on
 * it, and stores each in the component's fields. Bar and Switch wrap the shared widget helpers so
 * that the rows keep the same widths and offsets. The window is returned switched off, and showing
 * it is left to the code that uses the component.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>The pet status window built in code at the top left, beside the captain's status.</summary>
public static class UIPetStatusLayout
{
    public const string AutoAttackKey = "ui_pet_auto_attack";
    public const string DefendOwnerKey = "ui_pet_defend_owner";
    public const string UnsummonKey = "ui_pet_unsummon";
    const float Width = 204;
    const float Height = 100;
    static readonly Color PanelColor = new(0.06f, 0.1f, 0.12f, 0.82f);

    public static UIPetStatus Build(RectTransform canvas)
    {
        var panel = NavalUiWidgets.Rect(canvas, "PetStatus", 0, 0, Width, Height);
        var corner = new Vector2(0, 1);
        // Anchors and pivot all sit at the parent's top left corner, so the offset reads as 272
        // right of the captain's status and 12 down from the top. This replaces the zero position
        // given to Rect above.
        panel.Set(corner, corner, corner, new Vector2(UICaptainStatusLayout.StatusLeft + 272, -12), new Vector2(Width, Height));
        var back = panel.SceneObject.AddComponent<Image>();
        back.Color = PanelColor;
        // The component goes on the canvas object rather than on the panel, so switching the panel
        // off does not switch off the object that carries it.
        var component = canvas.SceneObject.AddComponent<UIPetStatus>();
        component.panel = panel.SceneObject;
        component.backgroundButton = panel.SceneObject.AddComponent<Button>();
        component.backgroundButton.TargetGraphic = back;
        component.image = NavalUiWidgets.Solid(panel, "Portrait", 6, -6, 48, 48, Color.White);
        component.nameText = NavalUiWidgets.Label(panel, "Name", "", 60, -4, 100, 22, 15);
        component.nameText.WordWrap = false;
        component.levelText = NavalUiWidgets.Label(panel, "Level", "", 160, -4, 40, 22, 13);
        component.levelText.Alignment = TextAnchor.MiddleRight;
        // Rows are counted down from the panel's top: health covers 28 to 42, experience 46 to 54
        // and the buttons 68 to 94, which fits the height of 100. A taller bar has to move the
        // rows below it.
        component.healthSlider = Bar(panel, "Health", -28, 14, HudCombatLayout.HealthColor);
        component.experienceSlider = Bar(panel, "Experience", -46, 8, HudCombatLayout.ExperienceColor);
        // Each button is 64 wide, so starts at 4, 70 and 136 leave gaps of 2 and end at 200 of the
        // 204 available.
        component.autoAttackButton = Switch(panel, "AutoAttack", AutoAttackKey, 4);
        component.defendOwnerButton = Switch(panel, "DefendOwner", DefendOwnerKey, 70);
        component.unsummonButton = Switch(panel, "Unsummon", UnsummonKey, 136);
        panel.SceneObject.SetActive(false);
        return component;
    }

    static Slider Bar(RectTransform panel, string name, float y, float height, Color fill)
    {
        var (slider, text) = HudCombatLayout.Bar(panel, name, 60, y, 140, height, fill, 1);
        // The shared bar comes with a text of its own; here it is hidden and a tooltip component
        // is put on the slider instead.
        text.SceneObject.SetActive(false);
        slider.SceneObject.AddComponent<UIShowToolTip>();
        return slider;
    }

    static Button Switch(RectTransform panel, string name, string key, float x)
    {
        var button = NavalUiWidgets.Button(panel, name, LocalizationManager.Get(key), x, -68, 64, 26, primary: false);
        // Relies on the button helper creating a text label below the button; without one the next
        // line would throw.
        var label = button.GetComponentInChildren<TextLabel>()!;
        label.FontSize = 12;
        label.SceneObject.AddComponent<LocalizedText>().key = key;
        return button;
    }
}
