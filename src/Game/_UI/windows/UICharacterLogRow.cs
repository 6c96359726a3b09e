using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// One line of the captain's log: its time stamp, its message and a background that alternates
/// between two shades. The row is its own layout element and is as tall as its wrapped message.
/// </summary>
public sealed class UICharacterLogRow : Behaviour, ILayoutElement
{
    public static readonly Color EvenColor = new(36 / 255f, 39 / 255f, 43 / 255f, 1);
    public static readonly Color OddColor = new(32 / 255f, 35 / 255f, 38 / 255f, 1);

    public TextLabel? timeText;
    public TextLabel? messageText;
    public Image? background;
    public float minimumRowHeight = 64;
    public float verticalPadding = 20;
    [NotCloned] public float rowHeight = 64;
    [NotCloned] float lastWidth = -1;

    public void Bind(string time, string message, Color timeColor, int index)
    {
        if (timeText != null)
        {
            timeText.Color = timeColor;
            timeText.Text = time;
        }
        if (messageText != null)
        {
            messageText.RichText = true;
            messageText.Text = message;
        }
        if (background != null) background.Color = index % 2 == 1 ? OddColor : EvenColor;
        MarkForRebuild();
    }

    public void CalculateLayoutInput(Axis axis)
    {
        if (axis != Axis.Vertical || messageText == null) return;
        var width = Math.Max(1, messageText.RectTransform.Size.X);
        rowHeight = Math.Max(minimumRowHeight, MathF.Ceiling(messageText.GetPreferredHeight(width) + verticalPadding));
    }

    public float MinSize(Axis axis) => axis == Axis.Vertical ? minimumRowHeight : -1;
    public float PreferredSize(Axis axis) => axis == Axis.Vertical ? rowHeight : -1;
    public float FlexibleSize(Axis axis) => axis == Axis.Vertical ? 0 : -1;
    public int LayoutPriority => 1;

    // A wider or narrower row wraps its message anew.
    protected override void LateUpdate()
    {
        if (Transform is not RectTransform rect || Math.Abs(rect.Size.X - lastWidth) < 0.1f) return;
        lastWidth = rect.Size.X;
        MarkForRebuild();
    }

    void MarkForRebuild() => (Transform as RectTransform)?.MarkLayoutDirty();
}
