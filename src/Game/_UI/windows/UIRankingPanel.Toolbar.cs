/*
 * Builds the list's toolbar and turns its input into page requests. Choosing a list, submitting a
 * name or picking a suggestion ends in WantPage with a page index and the name to look for. Typing
 * only sets a deadline, which TickSuggestions must be called regularly to check before it asks for
 * names; the answer comes back through OnCaptainSuggestions and fills a drop-down panel.
 * Programmatic changes to the controls use the WithoutNotify setters, so they don't run the
 * handlers meant for the user.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using ListKind = Zav.Game.Model.RankingCategory;

namespace Zav.Game.UI;

// The list's toolbar: the chooser of the five lists, the captain search with its names suggested
// 0.3 s after the last keystroke, the search button and the server's refresh note.
public sealed partial class UIRankingPanel
{
    public const string SearchPlaceholderKey = "ui_rank_search_placeholder";
    public const string SearchMissedKey = "ui_rank_search_missed";
    public const double SuggestionDelay = 0.3;
    const float ToolbarTextSize = 19;
    static readonly Color ItemNormal = UIRankingRow.Rgb(0x17, 0x19, 0x1C);
    static readonly Color PlaceholderColor = new(0.93f, 0.92f, 0.90f, 0.45f);

    public Dropdown? listDropdown;
    public InputField? listSearch;
    public TextLabel? listRefreshText;
    public RectTransform? suggestionPanel;
    /// <summary>
    /// The first is the latest trimmed input, the second the text last asked about or picked;
    /// TickSuggestions sends nothing while they are equal.
    /// </summary>
    public string suggestionText = "", suggestionSent = "";
    /// <summary>
    /// The time, on the Now clock, when the pending request may go out; a negative value means none
    /// is pending.
    /// </summary>
    public double suggestionDueAt = -1;

    /// <summary>
    /// Left to right the row holds the chooser at 0 to 300, the search field at 312 to 580 and the
    /// button at 584 to 624; the note takes what remains from 636. Moving one means moving its
    /// neighbours and the suggestion panel.
    /// </summary>
    void BuildToolbar(RectTransform toolbar)
    {
        BuildDropdown(toolbar);
        BuildSearch(toolbar);
        var button = NewRect("SearchButton", toolbar);
        Place(button, 584, 0, 40, 40);
        var search = button.SceneObject.AddComponent<Button>();
        search.TargetGraphic = FrameImage(button, SearchHit);
        // The field is read when clicked, so the button submits what Enter would.
        search.OnClick.AddListener(() => OnSearchSubmitted(listSearch?.Text));
        Place(NewGlyph("Lens", button, CaptainGlyph.Symbol.Search, Gold).RectTransform, 0, 0, 22, 22, centre: true);
        listRefreshText = NewText("RefreshNote", toolbar, 17, Muted, TextAnchor.MiddleRight);
        var note = listRefreshText.RectTransform;
        note.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        note.OffsetMin = new Vector2(636, 0);
    }

    void BuildDropdown(RectTransform toolbar)
    {
        var sprites = new DefaultControls.Resources(Standard: listFrame, Background: listSurface, InputField: listFrame, Knob: listFrame, Mask: listSurface);
        listDropdown = DefaultControls.CreateDropdown(toolbar, "CategoryDropdown", sprites);
        var root = (RectTransform)listDropdown.Transform;
        Place(root, 0, 0, 300, 40);
        foreach (var text in root.SceneObject.GetComponentsInChildren<TextLabel>(includeInactive: true)) StyleText(text, ToolbarTextSize, Ink);
        DefaultControls.Inset(listDropdown.CaptionText!.RectTransform, 12, 34, 2, 2);
        var arrow = (RectTransform)root.Find("Arrow")!;
        // The stock arrow image is only disabled, not removed, because the chevron glyph is its
        // child and fills its rect.
        arrow.SceneObject.GetComponent<Image>()!.Enabled = false;
        var chevron = NewGlyph("Chevron", arrow, CaptainGlyph.Symbol.Down, Gold);
        Stretch(chevron.RectTransform);
        StyleTemplate(listDropdown.Template!);
        // The options follow ListCategoryKeys while OnListCategoryChanged indexes ListCategories,
        // so both arrays must keep the same order.
        listDropdown.AddOptions(ListCategoryKeys.Select(key => LocalizationManager.Get(key)));
        // A category not in the array gives -1, which is raised to the first entry. Setting it
        // silently, before the listener is added, keeps the build from requesting a page.
        listDropdown.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(ListCategories, listCategory)));
        listDropdown.OnValueChanged.AddListener(OnListCategoryChanged);
    }

    static void StyleTemplate(RectTransform template)
    {
        // Tall enough for five items of 34, which take 170 of the 180.
        template.SetSizeWithCurrentAnchors(Axis.Vertical, 180);
        template.SceneObject.GetComponent<Image>()!.Color = PanelDark;
        var item = (RectTransform)template.Find("Viewport/Content/Item")!;
        item.SetSizeWithCurrentAnchors(Axis.Vertical, 34);
        var toggle = item.SceneObject.GetComponent<Toggle>()!;
        toggle.Colors = toggle.Colors with { Normal = ItemNormal, Highlighted = BronzeShadow, Pressed = SearchHit, Selected = BronzeShadow };
        var check = (RectTransform)item.Find("Item Checkmark")!;
        check.SceneObject.GetComponent<Image>()!.Enabled = false;
        var mark = NewGlyph("Mark", item, CaptainGlyph.Symbol.Dot, Gold);
        mark.RectTransform.Set(check.AnchorMin, check.AnchorMax, new Vector2(0.5f), check.AnchoredPosition, new Vector2(8, 8));
        // With the stock checkmark disabled, the dot becomes the graphic the toggle shows for the
        // chosen item.
        toggle.Graphic = mark;
        DefaultControls.Inset((RectTransform)item.Find("Item Label")!, 28, 8, 1, 2);
    }

    void BuildSearch(RectTransform toolbar)
    {
        listSearch = DefaultControls.CreateInputField(toolbar, "CaptainSearch", new DefaultControls.Resources(InputField: listSurface));
        var root = (RectTransform)listSearch.Transform;
        Place(root, 312, 0, 268, 40);
        (listSearch.CharacterLimit, listSearch.LineType) = (Social.PlayerRankingRequest.RankingSearchMaxLength, InputLineType.SingleLine);
        StyleText(listSearch.TextComponent!, ToolbarTextSize, Ink);
        if (listSearch.Placeholder is TextLabel placeholder)
        {
            StyleText(placeholder, ToolbarTextSize, PlaceholderColor);
            (placeholder.Text, placeholder.FontStyle) = (LocalizationManager.Get(SearchPlaceholderKey), Engine.Text.FontStyle.Regular);
        }
        DefaultControls.Inset((RectTransform)root.Find("Text Area")!, 12, 12, 4, 4);
        listSearch.OnSubmit.AddListener(OnSearchSubmitted);
        listSearch.OnValueChanged.AddListener(OnSearchChanged);
    }

    static void StyleText(TextLabel text, float size, Color color)
    {
        (text.FontSize, text.Color, text.WordWrap, text.Overflow) = (size, color, false, TextOverflow.Ellipsis);
    }

    void BuildSuggestionPanel(RectTransform page)
    {
        suggestionPanel = NewRect("CaptainSuggestions", page);
        var corner = new Vector2(0, 1);
        // Lines up with the search field and spans it, the gap and the button: 268 + 4 + 40 = 312.
        // It starts 2 below the 40-high toolbar, and its height stays 0 until SizeSuggestions sets
        // it.
        suggestionPanel.Set(corner, corner, corner, new Vector2(312, -42), new Vector2(312, 0));
        var image = suggestionPanel.SceneObject.AddComponent<Image>();
        (image.Sprite, image.Type, image.Color) = (listSurface, ImageType.Sliced, PanelDark);
        suggestionPanel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Drops the old list's page and search before asking for the new list's first page. The field
    /// is emptied silently, since OnSearchChanged could otherwise request a page of its own.
    /// </summary>
    public void OnListCategoryChanged(int index)
    {
        if (index < 0 || index >= ListCategories.Length) return;
        listCategory = ListCategories[index];
        pageLoading = hasPage = false;
        listSearch?.SetTextWithoutNotify("");
        HideSuggestions();
        UpdateListTitle();
        WantPage(0, "", false);
    }

    void TickSuggestions()
    {
        // The deadline is left standing while there is no request object, so the names are asked
        // for once one exists.
        if (suggestionDueAt < 0 || Now < suggestionDueAt || PageRequests is not { } requests) return;
        suggestionDueAt = -1;
        // Typing a letter and deleting it again ends at the text already sent, which needs no
        // second request.
        if (suggestionText.Length == 0 || suggestionText == suggestionSent) return;
        suggestionSent = suggestionText;
        requests.RequestCaptainSuggestions(listCategory, suggestionText);
    }

    /// <summary>
    /// Each change moves the deadline: keystrokes at 10.0 and 10.2 lead to one request, at 10.5 or
    /// the first tick after it.
    /// </summary>
    public void OnSearchChanged(string? text)
    {
        suggestionText = (text ?? "").Trim();
        if (suggestionText.Length > 0)
        {
            suggestionDueAt = Now + SuggestionDelay;
            return;
        }
        HideSuggestions();
        // Emptying the field reloads the first page only if the shown page highlights a captain;
        // otherwise there is nothing to undo.
        if (hasPage && !string.IsNullOrEmpty(shownPage.highlightName)) WantPage(0, "", false);
    }

    public void OnSearchSubmitted(string? text)
    {
        var search = (text ?? "").Trim();
        HideSuggestions();
        // An empty search goes to the first page; a name is sent along with the page now shown, or
        // 0 when there is none.
        WantPage(search.Length == 0 ? 0 : ShownPageIndex, search, false);
    }

    int ShownPageIndex => hasPage ? shownPage.page : 0;

    public void OnCaptainSuggestions(ListKind category, string query, string[] names, int[] positions)
    {
        // Answers can arrive late. One for another list, or for text that no longer matches the
        // field, is dropped so that it can't replace newer suggestions.
        if (category != listCategory || listSearch == null || query != listSearch.Text.Trim()) return;
        if (names.Length == 0)
        {
            ShowSuggestionMessage(LocalizationManager.Get(SearchMissedKey));
            return;
        }
        ClearSuggestions();
        // Positions may be shorter than names; a name without one is listed with 0.
        for (var i = 0; i < names.Length; i++) AddSuggestion(i, names[i], i < positions.Length ? positions[i] : 0);
        SizeSuggestions(names.Length);
    }

    void AddSuggestion(int index, string name, int position)
    {
        var row = NewRect("Suggestion", suggestionPanel!);
        // Rows stack from a margin of 4, so index 2 starts at 4 + 30 * 2 = 64.
        SuggestionBand(row, 4, 4, 4 + SuggestionRowHeight * index);
        var image = row.SceneObject.AddComponent<Image>();
        image.Color = Color.Clear;
        var button = row.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = button.Colors with { Normal = Color.Clear, Highlighted = BronzeShadow, Pressed = SearchHit, Selected = Color.Clear };
        button.OnClick.AddListener(() => PickSuggestion(name));
        var text = NewText("Text", row, 18, Ink, TextAnchor.MiddleLeft);
        Stretch(text.RectTransform);
        text.RectTransform.OffsetMin = new Vector2(10, 0);
        // The position gets the culture's digit grouping, 1234 becoming 1,234 in English. The
        // noparse pair makes formatting tags inside a captain's name appear as plain text.
        text.Text = string.Format(LocalizationManager.Culture, "<color=#E1BE57>{0:N0}.</color>  <noparse>{1}</noparse>", position, name);
    }

    static void SuggestionBand(RectTransform rect, float left, float right, float top)
    {
        rect.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, SuggestionRowHeight));
        // With left and right 4 and top 64, the band runs from (4, -94) to (-4, -64), which is 30
        // high.
        rect.OffsetMin = new Vector2(left, -top - SuggestionRowHeight);
        rect.OffsetMax = new Vector2(-right, -top);
    }

    public void SizeSuggestions(int rows)
    {
        if (suggestionPanel == null) return;
        // The extra 8 is the margin of 4 above the first row and below the last: three rows give
        // 98.
        suggestionPanel.SetSizeWithCurrentAnchors(Axis.Vertical, rows * SuggestionRowHeight + 8);
        suggestionPanel.SceneObject.SetActive(true);
        // As the page's last child the panel is drawn over the list it covers.
        suggestionPanel.SetAsLastSibling();
    }

    public void ShowSuggestionMessage(string message)
    {
        if (suggestionPanel == null) return;
        ClearSuggestions();
        var text = NewText("Message", suggestionPanel, 17, Muted, TextAnchor.MiddleLeft);
        SuggestionBand(text.RectTransform, 10, 10, 4);
        text.Text = message;
        // The message takes the place of a single row.
        SizeSuggestions(1);
    }

    /// <summary>
    /// The name is put in silently and recorded as sent, so picking it doesn't open suggestions for
    /// the same name again.
    /// </summary>
    public void PickSuggestion(string name)
    {
        HideSuggestions();
        listSearch?.SetTextWithoutNotify(name);
        suggestionSent = name;
        WantPage(ShownPageIndex, name, false);
    }

    public void ClearSuggestions() => ClearChildren(suggestionPanel);

    public void HideSuggestions()
    {
        // Cancels a request still waiting for its delay, even when the panel was never built;
        // otherwise the next due tick would ask for names after the panel closed.
        suggestionDueAt = -1;
        if (suggestionPanel == null) return;
        ClearSuggestions();
        suggestionPanel.SceneObject.SetActive(false);
    }
}
