/*
 * Creates the panel's objects and stores the ones that change later in the fields of a
 * CastleSkillUpgradeDetails. Build makes the root and that component first, then the header, body
 * and footer builders fill it in from top to bottom. Positions are measured from the top-left
 * corner with y growing downward; the local Solid and Label helpers negate y, while direct
 * NavalUiWidgets and UIWindowBuilder calls must pass it already negative.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The scene objects of the castle upgrade details panel, on its 470 × 762 reference size: icon and
/// its frame, title and level line, the status on its band, the scrolling body with the description
/// and the effects table with its row template, cost, requirements and the action button. The
/// forge presentation then places and squeezes them; this builds what it places.
/// </summary>
public static class CastleUpgradeDetailsLayout
{
    static readonly Color FrameColor = new(0.42f, 0.3f, 0.14f, 1);
    static readonly Color BandColor = new(0.55f, 0.3f, 0.27f, 1);
    static readonly Color LineColor = new(0.85f, 0.67f, 0.35f, 0.5f);
    static readonly Color CostColor = new(0, 0, 0, 0.3f);
    static readonly Color TitleColor = new(1, 0.88f, 0.6f, 1);
    static readonly Color HeadingColor = new(0.74f, 0.68f, 0.55f, 1);

    /// <summary>The panel under a parent, placed from its top-left corner and hidden until a card is shown.</summary>
    public static CastleSkillUpgradeDetails Build(RectTransform parent, float x, float y)
    {
        var panel = NavalUiWidgets.Panel(parent, "CastleUpgradeDetails", x, -y, CastleUpgradePresentation.ReferenceWidth, CastleUpgradePresentation.ReferenceHeight).RectTransform;
        // The component must exist before the three builders run, because they write their objects
        // into its fields.
        var details = panel.SceneObject.AddComponent<CastleSkillUpgradeDetails>();
        BuildHeader(panel, details);
        BuildBody(panel, details);
        BuildFooter(panel, details);
        // Hidden only after everything is built; Show turns the object on again with the first
        // card.
        panel.SceneObject.SetActive(false);
        return details;
    }

    static void BuildHeader(RectTransform panel, CastleSkillUpgradeDetails d)
    {
        // The frame spans 20 to 124 across and the icon 24 to 120, which leaves a border of 4 on
        // each side. Moving one means moving the other.
        Solid(panel, "SelectedIconFrame", 20, 14, 104, 104, FrameColor);
        d.icon = NavalUiWidgets.Rect(panel, "Icon", 24, -18, 96, 96).SceneObject.AddComponent<Image>();
        d.icon.PreserveAspect = true;
        // The picture is decoration, so it must not catch pointer events.
        d.icon.RaycastTarget = false;
        d.title = Label(panel, "Title", 132, 18, 314, 64, 26, TitleColor);
        d.title.FontStyle = FontStyle.Bold;
        d.levelText = Label(panel, "Level", 132, 86, 314, 28, 18, NavalUiWidgets.GoldColor);
        // The band reaches 4 past the status text at the left and right and 2 above and below.
        d.statusBackground = Solid(panel, "StatusBackground", 20, 120, 430, 40, BandColor);
        d.status = Label(panel, "Status", 24, 122, 422, 36, 18, Color.White);
        d.status.Alignment = TextAnchor.MiddleCenter;
        Solid(panel, "Separator", 24, 168, 422, 1, LineColor);
    }

    /// <summary>
    /// The parts stack to the height of the view: description 0 to 40, headings 44 to 80, effects
    /// 80 to 168. The effects area of 88 holds two template rows of 44.
    /// </summary>
    static void BuildBody(RectTransform panel, CastleSkillUpgradeDetails d)
    {
        d.bodyScroll = UIWindowBuilder.List(panel, "Body", 24, -180, 422, 168, null, 0);
        // Parts placed under Content move with the scrolling; parts placed on the panel stay
        // fixed.
        var content = d.bodyScroll.Content!;
        d.description = Label(content, "Description", 0, 0, 422, 40, 15, NavalUiWidgets.TextColor);
        d.description.Alignment = TextAnchor.UpperLeft;
        // Both headings start at x 0 and so overlap as built; their columns come from later
        // placement. The widths match the Current and Next cells of the row template.
        var heading = NavalUiWidgets.Rect(content, "EffectHeading", 0, -44, 422, 36);
        d.currentHeading = Label(heading, "Current", 0, 0, 110, 36, 15, HeadingColor);
        d.nextHeading = Label(heading, "Next", 0, 0, 120, 36, 15, HeadingColor);
        d.comparisonContent = NavalUiWidgets.Rect(content, "Effects", 0, -80, 422, 88);
        // The template sits outside the scroll content, so it is not itself a row of the table.
        // Its cell widths, 170 + 110 + 120 = 400, fit the row's 422.
        var templates = UIWindowBuilder.TemplateHolder(panel);
        var row = NavalUiWidgets.Rect(templates, "EffectRowTemplate", 0, 0, 422, 44);
        Label(row, "Name", 0, 0, 170, 44, 15, NavalUiWidgets.TextColor);
        Label(row, "Current", 0, 0, 110, 44, 15, NavalUiWidgets.TextColor);
        Label(row, "Next", 0, 0, 120, 44, 15, NavalUiWidgets.TextColor);
        d.comparisonRowTemplate = row.SceneObject;
    }

    /// <summary>
    /// The blocks run downward without overlap: next level 520 to 546, cost 552 to 610, requirement
    /// 616 to 644, button 678 to 736, hint 740 to 760. That leaves 2 of the panel's 762.
    /// </summary>
    static void BuildFooter(RectTransform panel, CastleSkillUpgradeDetails d)
    {
        d.nextLevel = Label(panel, "NextLevel", 24, 520, 422, 26, 17, NavalUiWidgets.GoldColor);
        d.nextLevel.Alignment = TextAnchor.MiddleCenter;
        Solid(panel, "CostBackground", 20, 552, 430, 58, CostColor);
        d.currency = Label(panel, "Currency", 24, 556, 422, 50, 17, NavalUiWidgets.TextColor);
        d.currency.Alignment = TextAnchor.MiddleCenter;
        d.requirement = Label(panel, "Requirement", 24, 616, 422, 28, 15, NavalUiWidgets.MutedColor);
        d.requirement.Alignment = TextAnchor.MiddleCenter;
        d.action = NavalUiWidgets.Button(panel, "Action", "", 24, -678, 422, 58, primary: true);
        d.actionFill = d.action.TargetGraphic;
        // The caption is found by its child name, so renaming "Label" in the button widget makes
        // this line throw while the panel is being built.
        d.actionLabel = d.action.Transform.Find("Label")!.SceneObject.GetComponent<TextLabel>();
        // The forge's rule line takes the hint's place once the presentation is built.
        Label(panel, "Hint", 24, 740, 422, 20, 13, NavalUiWidgets.MutedColor);
    }

    /// <summary>
    /// Takes y as a distance down from the top: 14 becomes -14.
    /// </summary>
    static Image Solid(RectTransform parent, string name, float x, float y, float w, float h, Color colour) =>
        NavalUiWidgets.Solid(parent, name, x, -y, w, h, colour);

    /// <summary>
    /// Flips y as Solid does and leaves the text empty, so a label shows nothing until its text is
    /// set.
    /// </summary>
    static TextLabel Label(RectTransform parent, string name, float x, float y, float w, float h, float size, Color colour)
    {
        var label = NavalUiWidgets.Label(parent, name, "", x, -y, w, h, size);
        label.Color = colour;
        return label;
    }
}
