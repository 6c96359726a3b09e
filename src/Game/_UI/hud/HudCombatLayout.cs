/*
 * Turns one canvas into a set of wired combat widgets: Build makes the status box first, then
 * passes it to the builders that fill it, while the others anchor their panels straight to the
 * canvas. Most builders follow one pattern: lay out a panel, add its controlling component to the
 * canvas object, hand it the widgets and switch the panel off. Since the component does not sit on
 * the panel, hiding the panel leaves the component active. Buff slots and attacker cards are
 * templates instead, with their component on their own root. Positions count from the parent's top
 * left, with negative y going down, except where Corner anchors a panel.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

/// <summary>
/// The HUD's combat elements built in code on its canvas: the captain's status at the top left
/// (health, mana, experience, buffs) with the attackers' cards below it, the target frame at the top
/// middle, the cast bar above the skill bar and the respawn panel in the middle of the screen.
/// </summary>
public static class HudCombatLayout
{
    public static readonly Color HealthColor = new(0.16f, 0.62f, 0.32f);
    public static readonly Color ManaColor = new(0.2f, 0.42f, 0.85f);
    public static readonly Color ExperienceColor = new(0.85f, 0.67f, 0.25f);
    public static readonly Color CastColor = new(0.9f, 0.75f, 0.3f);
    static readonly Color BarBack = new(0.05f, 0.07f, 0.08f, 0.85f);
    static readonly Color PanelColor = new(0.06f, 0.1f, 0.12f, 0.82f);
    /// <summary>
    /// The height leaves an equal margin round the portrait: 5 above, 48 of picture and 5 below
    /// make 58.
    /// </summary>
    const float CardWidth = 230;
    const float CardHeight = 58;

    /// <summary>
    /// The components handed back all sit on the canvas object; HudScene passes Target on to the
    /// fleet windows and Status to the mobile layout.
    /// </summary>
    public sealed record Parts(UIHealthMana Status, UIExperienceBar Experience, UIBuffs Buffs, UICastBar Cast, UITarget Target, UIAttacker Attackers, UIRespawn Respawn);

    /// <summary>
    /// Call it once per canvas: each call adds a new set of components and panels without looking
    /// for earlier ones.
    /// </summary>
    public static Parts Build(RectTransform canvas)
    {
        // The height is the sum of the rows inside: health 0-22, mana 24-42, experience 46-64 and
        // buffs 68-96. A change to one row moves those below it, and the attackers' column too.
        var status = Corner(canvas, "Status", new Vector2(0, 1), new Vector2(UICaptainStatusLayout.StatusLeft, -12), new Vector2(260, 96));
        // Opaque, unlike the other panels, which keep PanelColor's 0.82 alpha.
        status.SceneObject.AddComponent<Image>().Color = PanelColor with { A = 1 };
        var healthMana = BuildHealthMana(canvas, status);
        var experience = BuildExperience(canvas, status);
        var buffs = BuildBuffs(canvas, status);
        return new Parts(healthMana, experience, buffs, BuildCastBar(canvas), BuildTarget(canvas), BuildAttackers(canvas), BuildRespawn(canvas));
    }

    /// <summary>
    /// One vector serves as both anchors and the pivot, so the size stays fixed and the position is
    /// an offset from that point of the canvas: (0.5, 1) with (0, -12) hangs a panel centred, 12
    /// below the top edge.
    /// </summary>
    static RectTransform Corner(RectTransform canvas, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = NavalUiWidgets.Rect(canvas, name, 0, 0, size.X, size.Y);
        rect.Set(anchor, anchor, anchor, position, size);
        return rect;
    }

    /// <summary>A horizontal bar: a dark back, a coloured fill the slider sizes, and centred text over it.</summary>
    public static (Slider slider, TextLabel text) Bar(RectTransform parent, string name, float x, float y, float width, float height, Color fill, float fontSize = 13)
    {
        var back = NavalUiWidgets.Solid(parent, name, x, y, width, height, BarBack);
        var fillImage = NavalUiWidgets.Solid(back.RectTransform, "Fill", 0, 0, width, height, fill);
        // Anchors over the whole back with no offset or extra size replace the fixed size given
        // above, so the fill's extent comes from its anchors alone.
        fillImage.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillImage.RectTransform;
        // For display only: the player cannot drag the value.
        slider.Interactable = false;
        var text = NavalUiWidgets.Label(back.RectTransform, "Text", "", 0, 0, width, height, fontSize);
        text.RectTransform.Stretch();
        text.Alignment = TextAnchor.MiddleCenter;
        text.WordWrap = false;
        text.Color = Color.White;
        return (slider, text);
    }

    static UIHealthMana BuildHealthMana(RectTransform canvas, RectTransform status)
    {
        var component = canvas.SceneObject.AddComponent<UIHealthMana>();
        var panel = NavalUiWidgets.Rect(status, "HealthMana", 0, 0, 260, 44);
        (component.healthSlider, component.healthStatus) = Bar(panel, "Health", 0, 0, 260, 22, HealthColor);
        (component.manaSlider, component.manaStatus) = Bar(panel, "Mana", 0, -24, 260, 18, ManaColor);
        // The whole box with its backing goes with the bars: without a captain nothing of it shows.
        component.panel = status.SceneObject;
        // Experience and buffs are children of this box, so they show only while both it and their
        // own panel are active.
        status.SceneObject.SetActive(false);
        return component;
    }

    static UIExperienceBar BuildExperience(RectTransform canvas, RectTransform status)
    {
        var panel = NavalUiWidgets.Rect(status, "Experience", 0, -46, 260, 18);
        var (slider, text) = Bar(panel, "Bar", 0, 0, 260, 18, ExperienceColor, 12);
        var component = canvas.SceneObject.AddComponent<UIExperienceBar>();
        component.panel = panel.SceneObject;
        component.slider = slider;
        component.statusText = text;
        panel.SceneObject.SetActive(false);
        return component;
    }

    static UIBuffs BuildBuffs(RectTransform canvas, RectTransform status)
    {
        var row = NavalUiWidgets.Rect(status, "Buffs", 0, -68, 260, 28);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 4;
        // The row places the slots but leaves them their own 28 x 28 size. Eight fit: 8 * 28 + 7 *
        // 4 = 252 of 260.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var component = canvas.SceneObject.AddComponent<UIBuffs>();
        component.panel = row.SceneObject;
        // The template stays out of the row, where the layout group would give it a place among
        // the real slots.
        component.slotPrefab = BuffSlotTemplate(TemplateHolder(canvas));
        row.SceneObject.SetActive(false);
        return component;
    }

    /// <summary>An inactive holder of row templates: copies of its active children come out active.</summary>
    public static RectTransform TemplateHolder(RectTransform canvas)
    {
        // A later call finds the same holder by name, so templates gather under one object.
        var holder = canvas.Find("Templates") as RectTransform ?? NavalUiWidgets.Rect(canvas, "Templates", 0, 0, 0, 0);
        holder.SceneObject.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Built under the inactive holder, so the slot's fields are filled before its components wake.
    /// The time bar takes the lowest 4 of the 28 pixels, and its text is dropped because nothing is
    /// written there.
    /// </summary>
    static UIBuffSlot BuffSlotTemplate(RectTransform holder)
    {
        var root = NavalUiWidgets.Rect(holder, "BuffSlot", 0, 0, 28, 28).SceneObject;
        var slot = root.AddComponent<UIBuffSlot>();
        var back = root.AddComponent<Image>();
        back.Color = PanelColor;
        // Clear until a colour is set, so an unfilled slot shows only its backing.
        slot.image = NavalUiWidgets.Solid((RectTransform)root.Transform, "Picture", 2, -2, 24, 24, Color.Clear);
        slot.caption = NavalUiWidgets.Label((RectTransform)root.Transform, "Caption", "", 0, 0, 28, 22, 11);
        slot.caption.Alignment = TextAnchor.MiddleCenter;
        (slot.slider, _) = Bar((RectTransform)root.Transform, "Time", 0, -24, 28, 4, ExperienceColor, 1);
        slot.tooltip = root.AddComponent<UIShowToolTip>();
        return slot;
    }

    static UICastBar BuildCastBar(RectTransform canvas)
    {
        var panel = Corner(canvas, "CastBar", new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(300, 26));
        var (slider, text) = Bar(panel, "Bar", 0, 0, 300, 26, CastColor, 13);
        var component = canvas.SceneObject.AddComponent<UICastBar>();
        component.panel = panel.SceneObject;
        component.slider = slider;
        component.skillNameText = text;
        // Made after the bar so that it lies over it; it ends at 240 + 56 = 296, 4 short of the
        // right edge.
        component.progressText = NavalUiWidgets.Label(panel, "Time", "", 240, 0, 56, 26, 13);
        component.progressText.Alignment = TextAnchor.MiddleRight;
        panel.SceneObject.SetActive(false);
        return component;
    }

    static UITarget BuildTarget(RectTransform canvas)
    {
        var panel = Corner(canvas, "TargetFrame", new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(300, 64));
        panel.SceneObject.AddComponent<Image>().Color = PanelColor;
        var component = canvas.SceneObject.AddComponent<UITarget>();
        component.panel = panel.SceneObject;
        component.circle = TargetCircle.Create();
        // The portrait ends at 6 + 52 = 58, and the name and health bar start at 66, leaving a gap
        // of 8.
        component.profileImage = NavalUiWidgets.Solid(panel, "Portrait", 6, -6, 52, 52, Color.White);
        component.nameText = NavalUiWidgets.Label(panel, "Name", "", 66, -4, 228, 24, 16);
        component.nameText.WordWrap = false;
        (component.healthSlider, component.healthText) = Bar(panel, "Health", 66, -32, 226, 24, UITarget.HealthHigh);
        panel.SceneObject.SetActive(false);
        return component;
    }

    static UIAttacker BuildAttackers(RectTransform canvas)
    {
        // Starts 16 below the status box, which ends at 12 + 96 = 108, and has room for five cards
        // with 8 between them: 5 * 66 = 330. No layout group is added, so the column does not
        // stack cards by itself.
        var column = Corner(canvas, "Attackers", new Vector2(0, 1), new Vector2(12, -124), new Vector2(CardWidth, 5 * (CardHeight + 8)));
        var component = canvas.SceneObject.AddComponent<UIAttacker>();
        component.cardTemplate = AttackerCard(column);
        return component;
    }

    /// <summary>
    /// Unlike the buff slot, this template is itself switched off, so a copy stays hidden until it
    /// is activated.
    /// </summary>
    static UIAttackerCard AttackerCard(RectTransform column)
    {
        var rect = NavalUiWidgets.Rect(column, "AttackerCard", 0, 0, CardWidth, CardHeight);
        // Reaches 14 past the card on every side, hence the 28 added to both sizes.
        var glow = NavalUiWidgets.Solid(rect, "Glow", -14, 14, CardWidth + 28, CardHeight + 28, Color.White);
        rect.SceneObject.AddComponent<Image>().Color = PanelColor;
        var card = rect.SceneObject.AddComponent<UIAttackerCard>();
        card.glow = glow;
        card.profileImage = NavalUiWidgets.Solid(rect, "Portrait", 5, -5, 48, 48, Color.White);
        card.nameText = NavalUiWidgets.Label(rect, "Name", "", 60, -3, CardWidth - 66, 22, 14);
        card.nameText.WordWrap = false;
        (card.healthSlider, card.healthText) = Bar(rect, "Health", 60, -28, CardWidth - 68, 22, UITarget.HealthHigh, 12);
        var button = rect.SceneObject.AddComponent<Button>();
        // Finds the backing added to the card's own object above; the glow and portrait are on
        // children and are not picked up.
        button.TargetGraphic = rect.SceneObject.GetComponent<Image>();
        card.SceneObject.SetActive(false);
        return card;
    }

    static UIRespawn BuildRespawn(RectTransform canvas)
    {
        // Rows inside the 150: title 10-40, countdown 44-80, button 92-136. The button is centred
        // by its 80 margins: 80 + 160 + 80 = 320.
        var panel = Corner(canvas, "Respawn", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(320, 150));
        panel.SceneObject.AddComponent<Image>().Color = PanelColor;
        var title = NavalUiWidgets.Label(panel, "Title", LocalizationManager.Get("ui_respawn_title"), 0, -10, 320, 30, 20);
        title.Alignment = TextAnchor.MiddleCenter;
        title.SceneObject.AddComponent<LocalizedText>().key = "ui_respawn_title";
        var component = canvas.SceneObject.AddComponent<UIRespawn>();
        component.panel = panel.SceneObject;
        component.countdownText = NavalUiWidgets.Label(panel, "Countdown", "", 0, -44, 320, 36, 28);
        component.countdownText.Alignment = TextAnchor.MiddleCenter;
        component.button = NavalUiWidgets.Button(panel, "RespawnButton", LocalizationManager.Get("ui_respawn_button"), 80, -92, 160, 44, primary: true);
        // The lookup does not ask for inactive objects, so it must run before the panel is
        // switched off; it also relies on the button having a label child.
        component.button.GetComponentInChildren<TextLabel>()!.SceneObject.AddComponent<LocalizedText>().key = "ui_respawn_button";
        panel.SceneObject.SetActive(false);
        return component;
    }
}
