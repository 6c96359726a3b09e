using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// One row of the quest journal's list: a coloured frame around the row's button (whose image is
/// the row's fill), the quest's title and kind on the first line, its status and progress on the
/// second. The journal colours and fills it on every refresh.
/// </summary>
public sealed class UIQuestSlotNew : Behaviour
{
    public const float Width = 424;
    public const float Height = 78;
    const float Border = 2;

    public Button? buttonName;
    public TextLabel? title;
    public TextLabel? kind;
    public TextLabel? status;
    public TextLabel? summary;
    public Image? frame;

    /// <summary>The row template of a list, built under the list's template holder.</summary>
    public static UIQuestSlotNew Create(RectTransform parent)
    {
        var rect = NavalUiWidgets.Rect(parent, "QuestSlot", 0, 0, Width, Height);
        var size = rect.SceneObject.AddComponent<LayoutElement>();
        size.PreferredWidth = Width;
        size.PreferredHeight = Height;
        var slot = rect.SceneObject.AddComponent<UIQuestSlotNew>();
        slot.Build(rect);
        return slot;
    }

    void Build(RectTransform rect)
    {
        frame = NavalUiWidgets.Solid(rect, "Frame", 0, 0, Width, Height, Color.White);
        var body = NavalUiWidgets.Rect(rect, "Button", Border, -Border, Width - 2 * Border, Height - 2 * Border);
        var fill = NavalUiWidgets.Sliced(body, UiArt.AuthInput);
        buttonName = body.SceneObject.AddComponent<Button>();
        buttonName.TargetGraphic = fill;
        title = Text(body, "Title", 18, -6, Width - 160, 20);
        title.FontStyle = Engine.Text.FontStyle.Bold;
        kind = Text(body, "Kind", Width - 146, -6, 124, 16);
        kind.Alignment = TextAnchor.MiddleRight;
        status = Text(body, "Status", 18, -40, 170, 18);
        summary = Text(body, "Summary", 192, -40, Width - 214, 17);
        summary.Alignment = TextAnchor.MiddleRight;
        summary.Color = NavalUiWidgets.MutedColor;
    }

    static TextLabel Text(RectTransform parent, string name, float x, float y, float width, float size)
    {
        var label = NavalUiWidgets.Label(parent, name, "", x, y, width, 30, size);
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        return label;
    }
}
