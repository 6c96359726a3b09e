using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the quest tracker in code, in both its forms: the plain card at the top of a HUD column
/// under the captain's status, beside the attackers' column, and the board form on the server
/// board's quest page, whose paging and time line sit at the right of the page's heading and
/// caption. A dedicated server builds none of it.
/// </summary>
public static class UIQuestInfoLayout
{
    public const string ColumnName = "HudColumn";
    public const string TrackerName = "QuestTracker";
    public const float Width = 260;
    static readonly Vector2 ColumnPlace = new(250, -118);
    static readonly Color TaskColor = new(0.90f, 0.90f, 0.86f, 1);

    /// <summary>The plain tracker, and the board form when the board stands on the canvas.</summary>
    public static (UIQuestInfo? Plain, UIQuestInfo? Board) Build(RectTransform canvas)
    {
        if (World.Current.IsHeadless) return (null, null);
        var plain = BuildPlain(canvas);
        var board = canvas.SceneObject.GetComponentInChildren<UINavalBoardPresentation>(includeInactive: true);
        return (plain, board == null ? null : BuildBoard(board));
    }

    static UIQuestInfo BuildPlain(RectTransform canvas)
    {
        var column = NavalUiWidgets.Rect(canvas, ColumnName, 0, 0, 0, 0);
        var corner = new Vector2(0, 1);
        column.Set(corner, corner, corner, ColumnPlace, new Vector2(Width, UIQuestInfo.MaxHeight));
        // Under the windows, which are built before it and must draw and take clicks over it.
        if (canvas.Find(MapHudLayout.HolderName) is { } mapHud) column.SetSiblingIndex(mapHud.GetSiblingIndex() + 1);
        var stack = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 6;
        stack.ChildControlWidth = stack.ChildControlHeight = true;
        stack.ChildForceExpandWidth = true;
        stack.ChildForceExpandHeight = false;
        var card = NavalUiWidgets.Panel(column, TrackerName, 0, 0, Width, UIQuestInfo.MinHeight).RectTransform;
        var tracker = card.SceneObject.AddComponent<UIQuestInfo>();
        tracker.panel = card.SceneObject;
        tracker.trackerLayout = card.SceneObject.AddComponent<LayoutElement>();
        tracker.trackerLayout.PreferredHeight = UIQuestInfo.MinHeight;
        tracker.nameText = NavalUiWidgets.Label(card, "Name", "", 12, -8, Width - 24, 26, 17);
        tracker.nameText.FontStyle = Engine.Text.FontStyle.Bold;
        tracker.nameText.Color = NavalUiWidgets.GoldColor;
        tracker.nameText.AutoSize = true;
        tracker.nameText.MinFontSize = 12;
        tracker.nameText.MaxFontSize = 17;
        Paging(card, tracker, Width - 104, -36);
        tracker.timeText = NavalUiWidgets.Label(card, "Time", "", 12, -36, Width - 124, 22, 13);
        tracker.timeText.Color = NavalUiWidgets.MutedColor;
        tracker.taskText = NavalUiWidgets.Label(card, "Tasks", "", 12, -64, Width - 24, UIQuestInfo.MaxHeight - 74, 14);
        tracker.taskText.Alignment = TextAnchor.UpperLeft;
        tracker.taskText.WordWrap = true;
        tracker.taskText.RichText = true;
        tracker.taskText.Color = TaskColor;
        // The task text runs to the card's bottom edge however tall the card grows.
        tracker.taskText.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1), new Vector2(12, -64), new Vector2(-24, -74));
        return tracker;
    }

    static UIQuestInfo BuildBoard(UINavalBoardPresentation look)
    {
        var tracker = look.SceneObject.AddComponent<UIQuestInfo>();
        tracker.boardMode = true;
        var page = look.questHeading?.Transform.Parent as RectTransform;
        tracker.panel = page?.SceneObject;
        tracker.nameText = page?.Find("QuestHeader")?.Find(UINavalBoardPresentation.QuestNameObject)?.SceneObject.GetComponent<TextLabel>();
        tracker.taskText = look.questContent?.Find(UIServerBoardLayout.QuestTextName)?.SceneObject.GetComponent<TextLabel>();
        if (page == null) return tracker;
        Paging(page, tracker, 254 - 96, 0, small: true);
        tracker.timeText = NavalUiWidgets.Label(page, "QuestTime", "", 134, -52, 120, 20, 11);
        tracker.timeText.Alignment = TextAnchor.MiddleRight;
        tracker.timeText.Color = NavalUiWidgets.MutedColor;
        return tracker;
    }

    // Previous, "n / count" and next in one row at the given place.
    static void Paging(RectTransform parent, UIQuestInfo tracker, float x, float y, bool small = false)
    {
        var size = small ? 18f : 24f;
        var pageWidth = small ? 56f : 44f;
        tracker.prevButton = NavalUiWidgets.Button(parent, "PrevQuest", "<", x, y, size, size, primary: false);
        tracker.pageText = NavalUiWidgets.Label(parent, "PageCount", "", x + size + 1, y, pageWidth, size, small ? 11 : 13);
        tracker.pageText.Alignment = TextAnchor.MiddleCenter;
        tracker.nextButton = NavalUiWidgets.Button(parent, "NextQuest", ">", x + size + pageWidth + 2, y, size, size, primary: false);
    }
}
