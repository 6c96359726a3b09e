using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// A text of the quest detail pane that may outgrow its label: while it fits, the scene label shows
/// it; once longer, a scroll view made under the label on first need shows a copy in the label's
/// look, and a new text starts again from its top.
/// </summary>
public sealed class QuestDetailTextView(TextLabel source)
{
    public const float Sensitivity = 28;

    public TextLabel Source { get; } = source;
    public RectTransform? Root { get; private set; }
    public RectTransform? Content { get; private set; }
    public TextLabel? Text { get; private set; }
    public ScrollRect? Scroll { get; private set; }
    string lastText = "";

    public void Show()
    {
        var needed = Source.GetPreferredHeight(Math.Max(100, Source.RectTransform.Width - 12));
        if (needed + 2 <= Source.RectTransform.Height + 1)
        {
            Source.Enabled = true;
            Root?.SceneObject.SetActive(false);
            return;
        }
        if (Root == null) Build();
        Source.Enabled = false;
        Root!.SceneObject.SetActive(true);
        CopyLook(Text!);
        Content!.SizeDelta = new Vector2(Content.SizeDelta.X, needed + 2);
        if (Source.Text == lastText) return;
        lastText = Source.Text;
        Scroll!.StopMovement();
        Scroll.VerticalNormalizedPosition = 1;
    }

    void Build()
    {
        Root = UIQuests.DetailRect("QuestTextScroll", Source.RectTransform);
        UIQuests.FillDetail(Root);
        Scroll = UIQuests.QuestScrollView(Root, Sensitivity);
        Content = Scroll.Content!;
        Text = Content.SceneObject.AddComponent<TextLabel>();
        Text.RaycastTarget = false;
        Text.AutoSize = false;
        Text.WordWrap = true;
        Text.Overflow = TextOverflow.Overflow;
        UIQuests.AddQuestScrollbar(Root, Scroll);
    }

    // The label has no font asset or margins of its own to copy.
    void CopyLook(TextLabel copy)
    {
        copy.FontSize = Source.FontSize;
        copy.FontStyle = Source.FontStyle;
        copy.Color = Source.Color;
        copy.RichText = Source.RichText;
        copy.LineSpacing = Source.LineSpacing;
        copy.Text = Source.Text;
        copy.Alignment = TextAnchor.UpperLeft;
    }
}
