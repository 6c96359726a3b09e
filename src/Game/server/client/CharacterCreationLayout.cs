/*
 * Lays out the creation screen in code and hands each widget to one UICharacterCreation component,
 * which is returned with its panel hidden. Build makes the holder and panel first, since the
 * header, cards and footer are placed inside that panel, while the success notice goes straight on
 * the canvas. Texts start empty except the game master toggle's. Offsets run from the panel's top
 * left, with y negative downwards, so moving one block means checking its neighbours' numbers by
 * hand.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Server.Client;

/// <summary>Builds the creation screen (1200 × 820 before scaling, one card per family) into a <see cref="UICharacterCreation"/>.</summary>
public static class CharacterCreationLayout
{
    public const float Width = 1200;
    public const float Height = 820;
    public const int Cards = 3;
    const float CardWidth = 352;
    const float CardHeight = 380;
    const float CardGap = 28;
    const float Margin = 44;

    /// <summary>
    /// Adds the component to the holder, not the panel, so hiding the panel leaves the component's
    /// own object active.
    /// </summary>
    public static UICharacterCreation Build(RectTransform canvas, UIRegister registration)
    {
        var holder = NavalUiWidgets.Fill(canvas, "UICharacterCreation");
        var panel = NavalUiWidgets.Panel(holder, "CreationPanel", 0, 0, Width, Height).RectTransform;
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(Width, Height));
        var creation = holder.SceneObject.AddComponent<UICharacterCreation>();
        creation.panel = panel.SceneObject;
        creation.registration = registration;
        AddHeader(panel, creation);
        // Centres the row: 3 cards of 352 and 2 gaps of 28 take 1112, leaving 44 on each side,
        // equal to Margin. Cards start at x 44, 424 and 804; changing a card size or count shifts
        // the row away from the header's left edge.
        var left = (Width - (Cards * CardWidth + (Cards - 1) * CardGap)) / 2;
        for (var i = 0; i < Cards; i++) AddCard(panel, creation, i, left + i * (CardWidth + CardGap));
        AddFooter(panel, creation);
        AddSuccessNotice(canvas, creation);
        panel.SceneObject.SetActive(false);
        return creation;
    }

    /// <summary>
    /// Places four step labels 200 apart, at x 44, 244, 444 and 644, then the heading lines below
    /// them. The last step is gold and the others muted, marking this screen as the fourth step.
    /// </summary>
    static void AddHeader(RectTransform panel, UICharacterCreation creation)
    {
        for (var i = 0; i < 4; i++)
        {
            var step = NavalUiWidgets.Label(panel, "Step" + (i + 1), "", Margin + i * 200, -22, 190, 26, 15);
            step.Color = i == 3 ? NavalUiWidgets.GoldColor : NavalUiWidgets.MutedColor;
            creation.stepLabels.Add(step);
        }
        creation.heading = NavalUiWidgets.Label(panel, "Heading", "", Margin, -64, Width - 2 * Margin, 24, 15);
        creation.heading.Color = NavalUiWidgets.GoldColor;
        creation.title = NavalUiWidgets.Label(panel, "Title", "", Margin, -92, Width - 2 * Margin, 48, 34);
        creation.title.FontStyle = Engine.Text.FontStyle.Bold;
        creation.subtitle = NavalUiWidgets.Label(panel, "Subtitle", "", Margin, -142, Width - 2 * Margin, 28, 16);
        creation.subtitle.Color = NavalUiWidgets.MutedColor;
        creation.characterNameText = NavalUiWidgets.Label(panel, "CaptainName", "", Margin, -180, Width - 2 * Margin, 30, 19);
    }

    /// <summary>
    /// Appends one entry to each per-card list, so a card's border, button, emblem, name,
    /// description and badge share one index. Build calls this in ascending order; skipping an
    /// entry for one card would pair later cards with the wrong widgets.
    /// </summary>
    static void AddCard(RectTransform panel, UICharacterCreation creation, int index, float x)
    {
        // Reaches 4 units past the card on every side (388 high against 380), so a rim shows
        // around it. It is created before the card so that the card comes later among the panel's
        // children.
        var border = NavalUiWidgets.Sliced(NavalUiWidgets.Rect(panel, "Border" + (index + 1), x - 4, -224, CardWidth + 8, CardHeight + 8), UiArt.AuthGold);
        border.RaycastTarget = false;
        creation.selectionBorders.Add(border.SceneObject);
        var card = NavalUiWidgets.Button(panel, "Card" + (index + 1), "", x, -228, CardWidth, CardHeight, primary: false);
        // Hides the button's built-in label, as the card has its own texts. This must run before
        // those are added, while the built-in one is the only label to find.
        card.GetComponentInChildren<TextLabel>()!.SceneObject.SetActive(false);
        creation.familySelectButtons.Add(card);
        var rect = (RectTransform)card.Transform;
        var emblem = NavalUiWidgets.Rect(rect, "Emblem", (CardWidth - 140) / 2, -34, 140, 140).SceneObject.AddComponent<Image>();
        emblem.PreserveAspect = true;
        emblem.RaycastTarget = false;
        creation.cardEmblems.Add(emblem);
        var name = NavalUiWidgets.Label(rect, "Name", "", 20, -196, CardWidth - 40, 40, 26);
        name.Alignment = TextAnchor.MiddleCenter;
        name.FontStyle = Engine.Text.FontStyle.Bold;
        creation.cardNames.Add(name);
        var description = NavalUiWidgets.Label(rect, "Description", "", 24, -244, CardWidth - 48, 60, 16);
        description.Alignment = TextAnchor.UpperCenter;
        description.Color = NavalUiWidgets.MutedColor;
        creation.cardDescriptions.Add(description);
        var badge = NavalUiWidgets.Label(rect, "Badge", "", CardWidth - 140, -14, 124, 30, 16);
        badge.Alignment = TextAnchor.MiddleRight;
        badge.Color = NavalUiWidgets.GoldColor;
        badge.FontStyle = Engine.Text.FontStyle.Bold;
        creation.selectionBadges.Add(badge);
    }

    /// <summary>
    /// Fills the space under the cards, which end at -608 and their borders at -612.
    /// </summary>
    static void AddFooter(RectTransform panel, UICharacterCreation creation)
    {
        creation.selectedFamilyText = NavalUiWidgets.Label(panel, "SelectedFamily", "", Margin, -636, 600, 30, 19);
        creation.statusText = NavalUiWidgets.Label(panel, "StatusText", "", Margin, -672, Width - 2 * Margin, 30, 16);
        creation.gameMasterToggle = NavalUiWidgets.Toggle(panel, "GameMasterToggle", "Game master", Margin, -710, 260, 28);
        creation.cancelButton = NavalUiWidgets.Button(panel, "BackButton", "", Margin, -(Height - 84), 240, 52, primary: false);
        creation.backLabel = creation.cancelButton.GetComponentInChildren<TextLabel>();
        // Right-aligned to the margin: x is 1200 - 44 - 320 = 836, so the button ends at 1156,
        // level with the last card.
        creation.beginButton = NavalUiWidgets.Button(panel, "BeginButton", "", Width - Margin - 320, -(Height - 84), 320, 56, primary: true);
    }

    /// <summary>
    /// Parents the notice to the canvas, so it can be shown while the creation panel is hidden.
    /// </summary>
    static void AddSuccessNotice(RectTransform canvas, UICharacterCreation creation)
    {
        var notice = NavalUiWidgets.Sliced(NavalUiWidgets.Rect(canvas, "SuccessNotice", 0, 0, 520, 56), UiArt.AuthGold);
        // Overrides the 0, 0 placement: anchored and pivoted at the top centre, it hangs 24 below
        // the canvas's top edge at any width.
        notice.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(520, 56));
        notice.RaycastTarget = false;
        creation.successText = NavalUiWidgets.Label(notice.RectTransform, "SuccessText", "", 0, 0, 520, 56, 19);
        creation.successText.RectTransform.Stretch();
        creation.successText.Alignment = TextAnchor.MiddleCenter;
        creation.successText.Color = NavalUiWidgets.PrimaryTextColor;
        creation.successNotice = notice.SceneObject;
        notice.SceneObject.SetActive(false);
    }
}
