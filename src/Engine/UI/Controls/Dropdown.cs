/*
 * Holds a list of options and a chosen index, and writes the choice into the caption. A click runs
 * Show, which puts a ModalBlocker and then a copy of the template on the root canvas; FillItems
 * makes one row per option from the toggle in that copy. A row's toggle calls Choose, which stores
 * the index through Value and then closes the list, while a click on the blocker goes straight to
 * Hide. ClearOptions puts the index back to 0 without raising OnValueChanged.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// A choice among options. The caption shows the chosen option. A click opens the list: a copy of
/// the (inactive) template moved to the top of the root canvas, with one copy of the template's
/// item (the node with a toggle) per option, and an invisible blocker behind it that closes it.
/// Choosing an item sets the value and closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    readonly List<DropdownOption> options = new();
    /// <summary>
    /// An index into options. The public list can shrink under it, so RefreshShownValue compares it
    /// with the count before reading.
    /// </summary>
    int value;
    [NotCloned] SceneObject? openList;
    [NotCloned] ModalBlocker? blocker;

    /// <summary>The inactive list template; it holds an item node with a <see cref="Toggle"/>.</summary>
    public RectTransform? Template { get; set; }
    public TextLabel? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }
    /// <summary>The item's label inside the template.</summary>
    public TextLabel? ItemText { get; set; }
    public Image? ItemImage { get; set; }
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>
    /// The live list: a caller that edits it directly has to call RefreshShownValue to bring the
    /// caption up to date.
    /// </summary>
    public List<DropdownOption> Options => options;
    public bool IsExpanded => openList != null && !openList.IsDestroyed;
    /// <summary>The open list's node while shown.</summary>
    public SceneObject? OpenList => IsExpanded ? openList : null;

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. An empty list is handled apart because
        // Clamp throws when its upper bound is -1.
        v = options.Count == 0 ? 0 : System.Math.Clamp(v, 0, options.Count - 1);
        // An unchanged index raises no event, but the caption is written again because the option
        // behind it may differ.
        if (v == value) { RefreshShownValue(); return; }
        value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> items)
    {
        options.AddRange(items);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        var option = options.Count > 0 && value < options.Count ? options[value] : null;
        if (CaptionText != null && !CaptionText.IsDestroyed) CaptionText.Text = option?.Text ?? "";
        if (CaptionImage != null && !CaptionImage.IsDestroyed)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image != null;
        }
    }

    protected internal override void Start() => RefreshShownValue();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || Template == null || Template.IsDestroyed || !IsInteractable()) return;
        var canvas = ((RectTransform)Transform).RootCanvas;
        if (canvas == null) return;
        var world = World!;
        using var scope = world.Enter();

        // The blocker is created before the list becomes the last sibling, so the list lies above
        // it and its rows receive the clicks.
        blocker = ModalBlocker.Create(canvas.RectTransform, Color.Clear, "Dropdown Blocker");
        blocker.OnClick.AddListener(Hide);

        var wasActive = Template.SceneObject.ActiveSelf;
        var list = EngineObject.Instantiate(Template.SceneObject, Template.Parent);
        list.Name = "Dropdown List";
        // The copy is made beside the template to start from the same placement, then keeps its
        // world position while it changes parent.
        list.Transform.SetParent(canvas.RectTransform, worldPositionStays: true);
        list.Transform.SetAsLastSibling();
        list.SetActive(true);
        openList = list;

        var item = list.GetComponentInChildren<Toggle>(includeInactive: true);
        if (item != null) FillItems(list, item);
        if (!wasActive) Template.SceneObject.SetActive(false);
        // This waits until the rows exist and the list is active, since it measures the finished
        // list.
        KeepOnScreen((RectTransform)list.Transform, canvas);
    }

    /// <summary>A list that would run off the bottom of the screen opens above the drop-down instead.</summary>
    void KeepOnScreen(RectTransform list, Canvas canvas)
    {
        UiSystem.Of(World!).UpdateCanvases();
        var listRect = list.ScreenRect;
        if (listRect.Y >= 0) return;
        var own = ((RectTransform)Transform).ScreenRect;
        var scale = canvas.ScaleFactor <= 0 ? 1 : canvas.ScaleFactor;
        // The screen distance that puts the list's bottom on the drop-down's top edge, turned into
        // canvas units. With own top 100, list height 150, list top 70 and scale 2, it is (100 +
        // 150 - 70) / 2 = 90.
        var lift = (own.YMax + listRect.Height - listRect.YMax) / scale;
        // When the raised list would pass the top of the screen, it stays below.
        if (own.YMax + listRect.Height > UiSystem.Of(World!).ScreenSize.Y) return;
        list.AnchoredPosition += new Vector2(0, lift);
    }

    void FillItems(SceneObject list, Toggle item)
    {
        var itemRect = (RectTransform)item.Transform;
        var itemParent = (RectTransform)itemRect.Parent!;
        var labelPath = ItemText != null ? RelativePath(Template!, ItemText.Transform, item.Transform) : null;
        var imagePath = ItemImage != null ? RelativePath(Template!, ItemImage.Transform, item.Transform) : null;
        var placedByLayout = itemParent.SceneObject.GetComponent<LayoutGroup>() != null;
        var itemHeight = itemRect.Height;
        for (var i = 0; i < options.Count; i++)
        {
            var row = EngineObject.Instantiate(item.SceneObject, itemParent);
            row.Name = $"Item {i}: {options[i].Text}";
            row.SetActive(true);
            var rowRect = (RectTransform)row.Transform;
            // Without a layout group the rows are stacked by hand: at height 20, row 2 sits 40
            // units below the item.
            if (!placedByLayout) rowRect.AnchoredPosition = itemRect.AnchoredPosition - new Vector2(0, itemHeight * i);
            if (labelPath != null && rowRect.Find(labelPath)?.SceneObject.GetComponent<TextLabel>() is { } label) label.Text = options[i].Text;
            if (imagePath != null && rowRect.Find(imagePath)?.SceneObject.GetComponent<Image>() is { } image)
            {
                image.Sprite = options[i].Image;
                image.Enabled = options[i].Image != null;
            }
            var toggle = row.GetComponent<Toggle>()!;
            toggle.Group = null;
            // Set without notifying, so marking the current row does not count as a choice.
            toggle.SetIsOnWithoutNotify(i == value);
            // Each row needs its own variable: the lambdas would otherwise share the loop's i and
            // see its final value.
            var index = i;
            // The toggle's new state is ignored, so clicking the row that is already on still
            // closes the list.
            toggle.OnValueChanged.AddListener(_ => Choose(index));
        }
        // The item is the source of the rows, so it is hidden only after the last copy is made.
        item.SceneObject.SetActive(false);
        if (!placedByLayout && itemParent.SceneObject.GetComponent<ContentSizeFitter>() == null && itemParent != list.Transform)
        {
            var height = itemHeight * options.Count;
            // The second term keeps the gap above a top-anchored item. Height 20, pivot 0.5 and
            // position -14 leave 14 - 10 = 4, so three options need 64.
            itemParent.SetSizeWithCurrentAnchors(Axis.Vertical, height + System.Math.Max(0, -itemRect.AnchoredPosition.Y - itemHeight * (1 - itemRect.Pivot.Y)));
        }
    }

    /// <summary>The path of a node below the item, as found again in a copy; null when it is not under the item.</summary>
    static string? RelativePath(RectTransform template, Transform node, Transform itemInCopy)
    {
        // Names are gathered from the node up to the nearest toggle and then reversed, giving a
        // path such as "Row/Label" that Find can follow in each row.
        var names = new List<string>();
        for (var t = node; t != null && t != template; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Toggle>() != null) return string.Join("/", Enumerable.Reverse(names));
            names.Add(t.SceneObject.Name);
        }
        return null;
    }

    void Choose(int index)
    {
        // The value goes first, so OnValueChanged listeners run while the list is still open.
        Value = index;
        Hide();
    }

    public void Hide()
    {
        if (openList != null && !openList.IsDestroyed) EngineObject.Destroy(openList);
        if (blocker != null && !blocker.IsDestroyed) EngineObject.Destroy(blocker.SceneObject);
        openList = null;
        blocker = null;
    }

    protected internal override void OnDisable()
    {
        // The list and blocker hang under the root canvas, not under this node, so they would stay
        // on screen if they were not removed here.
        Hide();
        base.OnDisable();
    }
}
