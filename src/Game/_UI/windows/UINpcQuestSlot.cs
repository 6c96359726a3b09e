/*
 * Builds a quest row in code through Create, which returns it with empty texts. The row has no
 * behaviour of its own: its owner writes the description and binds the button.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>One quest on the NPC's quest board: its description and the accept or hand-in button.</summary>
public sealed class UINpcQuestSlot : Behaviour
{
    public const float Width = 400;
    public const float Height = 110;

    public TextLabel? descriptionText;
    public Button? actionButton;

    public static UINpcQuestSlot Create(RectTransform parent)
    {
        var rect = NavalUiWidgets.Rect(parent, "Quest", 0, 0, Width, Height);
        var size = rect.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = Width;
        size.PreferredHeight = Height;
        var slot = rect.SceneObject.AddComponent<UINpcQuestSlot>();
        NavalUiWidgets.Solid(rect, "Back", 0, 0, Width, Height, new Zav.Engine.Rendering.Color(0, 0, 0, 0.25f));
        // The text spans x = 8 to 282 (8 + 274), which leaves 8 units before the button at 290.
        slot.descriptionText = NavalUiWidgets.Label(rect, "Description", "", 8, -4, Width - 126, Height - 8, 13);
        slot.descriptionText.Alignment = TextAnchor.UpperLeft;
        // Needed for colour tags inside descriptions, such as the quest board's red warning about
        // space.
        slot.descriptionText.RichText = true;
        // Centred vertically: (110 - 40) / 2 = 35 units remain above and below.
        slot.actionButton = NavalUiWidgets.Button(rect, "Action", "", Width - 110, -(Height - 40) / 2, 100, 40, primary: true);
        slot.actionButton.GetComponentInChildren<TextLabel>(includeInactive: true)!.FontSize = 15;
        return slot;
    }
}
