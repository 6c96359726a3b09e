using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Settings;

namespace Zav.Game.UI;

// The detail pane laid out in code after each fill: the texts stacked from the top down to the
// action button, a time column beside the requirements, scroll views for long texts and the
// reward cards in place of the reward label. Positions are (x, top) from the parent's top-left.
public sealed partial class UIQuests
{
    public const string TasksHeaderName = "JournalTasksHeader";
    public const string TimeName = "JournalTime";
    static readonly Color ScrollTrackColor = new(0.12f, 0.15f, 0.16f, 0.65f);
    static readonly Color ScrollHandleColor = new(0.70f, 0.56f, 0.30f, 0.95f);
    static readonly Color ViewportColor = new(0, 0, 0, 0.01f);

    public TextLabel? journalTime;
    public QuestDetailTextView? requirementsView;
    public QuestDetailTextView? objectivesView;
    public readonly Dictionary<TextLabel, QuestRewardView> rewardViews = new();

    /// <summary>Lays the pane out; nothing on a dedicated server or while a part of the pane is missing.</summary>
    public void LayoutQuestDetails()
    {
        if (ClientSettings.IsHeadless || journalTitle == null || journalRequirements == null || journalTasks == null
            || journalStatus == null || questRewardsText == null || acceptButton == null) return;
        var pane = journalTitle.RectTransform.ParentRect;
        var box = journalRequirements.RectTransform.ParentRect;
        var rewardBox = questRewardsText.RectTransform.ParentRect;
        if (pane == null || box == null || rewardBox == null || pane.Find(TasksHeaderName) is not RectTransform header) return;
        var w = pane.Width;
        var text = Math.Max(120, w - 40);
        var titleHeight = Math.Clamp(journalTitle.GetPreferredHeight(text) + 2, 42, 68);
        PlaceDetail(journalTitle.RectTransform, 20, 14, text, titleHeight);
        var top = titleHeight + 18;
        PlaceDetail(journalStatus.RectTransform, 20, top, text, 28);
        var column = Math.Min(240, 0.28f * w);
        var timed = journalTimeText.Length > 0;
        var requirementsWidth = w - 72 - (timed ? column + 12 : 0);
        top += 40;
        var boxHeight = Math.Clamp(journalRequirements.GetPreferredHeight(requirementsWidth) + 28, 100, 132);
        PlaceDetail(box, 18, top, w - 36, boxHeight);
        PlaceDetail(journalRequirements.RectTransform, 12, 12, requirementsWidth, boxHeight - 24);
        LayoutTimeColumn(box, column, boxHeight);
        PlaceDetail(header, 20, top + boxHeight + 12, text, 28);
        var bottom = -12 - ((RectTransform)acceptButton.Transform).AnchoredPosition.Y;
        var objectivesTop = top + boxHeight + 12 + 34;
        var paneBottom = Math.Max(objectivesTop + 68, bottom - 188);
        PlaceDetail(journalTasks.RectTransform, 20, objectivesTop, text, Math.Max(48, paneBottom - objectivesTop - 12));
        pane.SizeDelta = new Vector2(pane.SizeDelta.X, paneBottom - 12);
        LayoutRewardBox(rewardBox, w, paneBottom, bottom);
        (requirementsView ??= new QuestDetailTextView(journalRequirements)).Show();
        (objectivesView ??= new QuestDetailTextView(journalTasks)).Show();
    }

    void LayoutTimeColumn(RectTransform box, float column, float boxHeight)
    {
        var timed = journalTimeText.Length > 0;
        if (timed && journalTime == null)
        {
            journalTime = DetailRect(TimeName, box).SceneObject.AddComponent<TextLabel>();
            journalTime.RaycastTarget = false;
            journalTime.Alignment = TextAnchor.UpperLeft;
            journalTime.WordWrap = true;
        }
        if (journalTime == null) return;
        journalTime.SceneObject.SetActive(timed);
        journalTime.FontSize = journalRequirements!.FontSize;
        journalTime.Color = journalRequirements.Color;
        journalTime.Text = journalTimeText.Replace(": ", ":\n");
        PlaceDetail(journalTime.RectTransform, box.Width - column - 12, 12, column, boxHeight - 24);
    }

    void LayoutRewardBox(RectTransform rewardBox, float w, float top, float bottom)
    {
        PlaceDetail(rewardBox, rewardBox.AnchoredPosition.X, top, w, bottom - top);
        if (rewardBox.Find("TextTitle") is RectTransform title) PlaceDetail(title, 16, 6, w - 32, 32);
        PlaceDetail(questRewardsText!.RectTransform, 16, 46, w - 32, rewardBox.Height - 58);
    }

    /// <summary>Shows the reward cards of the quest (none without one) where the label stands; its view is made on first use.</summary>
    public void RenderQuestRewards(TextLabel target, ScriptableQuest? quest)
    {
        if (ClientSettings.IsHeadless) return;
        if (!rewardViews.TryGetValue(target, out var view)) rewardViews[target] = view = new QuestRewardView(target);
        view.Show(quest);
    }

    /// <summary>Pivot and anchors at the parent's top-left corner; x and top from there, y downwards.</summary>
    public static void PlaceDetail(RectTransform rect, float x, float top, float width, float height) =>
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -top), new Vector2(width, height));

    public static RectTransform DetailRect(string name, RectTransform parent)
    {
        var o = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rect = (RectTransform)o.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    /// <summary>Over the whole parent, each edge the inset in.</summary>
    public static void FillDetail(RectTransform rect, float inset = 0) =>
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));

    /// <summary>
    /// A vertical scroll view over the whole root: its clipping viewport keeps 12 units free at the
    /// right edge for the thin bar, and its content runs down from the top edge.
    /// </summary>
    public static ScrollRect QuestScrollView(RectTransform root, float sensitivity)
    {
        var scroll = root.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        scroll.ScrollSensitivity = sensitivity;
        var viewport = DetailRect("Viewport", root);
        FillDetail(viewport);
        viewport.OffsetMax = new Vector2(-12, 0);
        viewport.SceneObject.AddComponent<Image>().Color = ViewportColor;
        viewport.SceneObject.AddComponent<RectMask>();
        var content = DetailRect("Content", viewport);
        content.LocalScale = Vector3.One;
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>The thin bar at the right edge of a scroll view, hidden while the content fits.</summary>
    public static void AddQuestScrollbar(RectTransform root, ScrollRect scroll)
    {
        var track = DetailRect("Scrollbar", root);
        track.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        track.OffsetMin = new Vector2(-7, 2);
        track.OffsetMax = new Vector2(-1, -2);
        track.SceneObject.AddComponent<Image>().Color = ScrollTrackColor;
        var area = DetailRect("SlidingArea", track);
        FillDetail(area);
        var handle = DetailRect("Handle", area);
        FillDetail(handle);
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Color = ScrollHandleColor;
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.TargetGraphic = handleImage;
        scroll.VerticalScrollbar = bar;
        scroll.AutoHideVerticalScrollbar = true;
    }
}
