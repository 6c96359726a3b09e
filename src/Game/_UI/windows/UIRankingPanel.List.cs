/*
 * Fetches the captain ranking page by page and draws it. User actions only record a wish through
 * WantPage; TickListPaging sends it when no request is open and the spacing has passed. The answer
 * arrives in OnRankingPageReceived, is kept in shownPage and drawn by RenderPage, which also
 * refreshes chips and card. If no answer comes, TimeOutPage frees the way for one more try. The
 * flags pageDirty, pageLoading and hasPage carry this state, so a change to one of them has to
 * respect the tick's order.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;
using ListKind = Zav.Game.Model.RankingCategory;

namespace Zav.Game.UI;

// The captain list: one page of 100 at a time from the server, one request in flight, spaced
// requests, a silent time-out, and the page drawn into rows with the found captain centred.
public sealed partial class UIRankingPanel
{
    public const int PageSize = PlayerRankingRequest.RankingPageSize;
    /// <summary>
    /// Seconds of unscaled time, both counted from the moment a request is sent.
    /// </summary>
    public const double PageSpacing = 0.35;
    public const double PageTimeout = 4;
    public const string RefreshKey = "ui_rank_refresh_every";
    public const string NoDataKey = PlayerRankingRequest.NoDataKey;
    public const string ErrorKey = "ui_rank_error";
    public const string ErrorName = "ErrorText";
    public static readonly ListKind[] ListCategories = [ListKind.RankPoint, ListKind.GlobalExp, ListKind.GlobalShipPoint, ListKind.FamilyExp, ListKind.FamilyShipPoint];
    /// <summary>
    /// Runs parallel to ListCategories: UpdateListTitle uses the index from one array in the other,
    /// so both must keep the same order and length.
    /// </summary>
    public static readonly string[] ListCategoryKeys = [TitleRankPointsKey, "ui_rank_title_global_exp", "ui_rank_title_global_sp", "ui_rank_title_family_exp", "ui_rank_title_family_sp"];

    public ListKind listCategory = ListKind.RankPoint;
    /// <summary>
    /// pageDirty means a wish not yet sent, pageLoading a request without an answer, and hasPage
    /// that shownPage holds an answer.
    /// </summary>
    public bool pageDirty, pageLoading, hasPage, wantJumpToMine, rankingPageSubscribed;
    /// <summary>The wanted page was asked again after a request that timed out (the server drops one inside its spacing).</summary>
    public bool pageAskedAgain;
    public int wantPage;
    public string wantSearch = "";
    public double pageSentAt, nextPageSendAllowed;
    public RankingPage shownPage;
    /// <summary>Where page and name requests go; the own captain's request component unless a caller sets another.</summary>
    public IRankingPageRequests? pageRequests;

    /// <summary>
    /// A destroyed request component counts as none, so the wish stays dirty and waits.
    /// </summary>
    IRankingPageRequests? PageRequests => pageRequests ?? (rankingRequest is { IsDestroyed: false } held ? held : null);

    static string N0(double value) => value.ToString("N0", LocalizationManager.Culture);

    /// <summary>
    /// A new wish overwrites the one not yet sent: if pages 3 and 4 are clicked while a request is
    /// open, only 4 is asked for afterwards. The retry is granted afresh, and a page already on
    /// show stays until the answer comes.
    /// </summary>
    public void WantPage(int page, string? search, bool jumpToMine)
    {
        wantJumpToMine = jumpToMine;
        wantPage = Math.Max(0, page);
        wantSearch = search ?? "";
        pageDirty = true;
        pageAskedAgain = false;
        if (!hasPage) ShowLoadingState();
    }

    public void GoToPage(int page)
    {
        HideSuggestions();
        WantPage(page, "", false);
    }

    partial void TickList() => TickListPaging();

    public void TickListPaging()
    {
        // Subscribing comes before sending, so the answer finds a listener.
        SubscribePages();
        TickSuggestions();
        // Checked before the send below, so a retry can leave in the same tick.
        if (pageLoading && Now - pageSentAt > PageTimeout) TimeOutPage();
        // With nothing to show, the first page is asked for again even after both tries have timed
        // out; once a page is there, giving up simply leaves it in place.
        if (!hasPage && !pageLoading && !pageDirty) WantPage(0, "", false);
        if (!pageDirty || pageLoading || PageRequests is not { } requests || Now < nextPageSendAllowed) return;
        pageDirty = false;
        pageLoading = true;
        pageSentAt = Now;
        nextPageSendAllowed = Now + PageSpacing;
        requests.RequestRankingPage(listCategory, wantPage, wantSearch, wantJumpToMine);
    }

    /// <summary>
    /// The server drops a page request that reaches it inside its spacing after the one before (two
    /// sent apart can arrive together after a stall): the first time-out asks for the same page once
    /// more, the second gives up without a word.
    /// </summary>
    void TimeOutPage()
    {
        pageLoading = false;
        // A request sent at 0 s is repeated just after 4 s, and the repeat is dropped just after 8
        // s.
        if (pageAskedAgain) return;
        pageAskedAgain = true;
        pageDirty = true;
    }

    void SubscribePages()
    {
        // Called on each tick, so it waits for the component to appear; the flag keeps the
        // handlers from being added twice.
        if (rankingPageSubscribed || rankingRequest is not { IsDestroyed: false } request) return;
        request.OnRankingPageReceived += OnRankingPageReceived;
        request.OnCaptainSuggestions += OnCaptainSuggestions;
        rankingPageSubscribed = true;
    }

    partial void BindListEvents(PlayerRankingRequest request, bool subscribe)
    {
        if (subscribe)
        {
            request.OnRankingError += OnRankingError;
            return;
        }
        request.OnRankingError -= OnRankingError;
        // Page events are bound later than the error event, by SubscribePages, and may not be
        // bound yet.
        if (!rankingPageSubscribed) return;
        request.OnRankingPageReceived -= OnRankingPageReceived;
        request.OnCaptainSuggestions -= OnCaptainSuggestions;
        rankingPageSubscribed = false;
    }

    public void OnRankingPageReceived(RankingPage page)
    {
        // An answer for another category is dropped before the flags are touched, so the wait for
        // the right one goes on.
        if (page.category != listCategory) return;
        pageLoading = false;
        pageAskedAgain = false;
        // Has to be read before the two wishes are cleared below.
        var focus = wantJumpToMine || wantSearch.Length > 0;
        wantJumpToMine = false;
        wantSearch = "";
        shownPage = page;
        hasPage = true;
        // The page is stored even while another tab is open; OpenListMode draws it on return.
        if (IsListPage(currentCategory)) RenderPage(page, focus);
    }

    public void RenderPage(RankingPage page, bool focus)
    {
        ClearContent();
        var rows = EnrichWithLocalData(page.rows ?? []);
        var localName = Player.localPlayer?.Name ?? "";
        if (rows.Length == 0) ShowListMessage(LocalizationManager.Get(NoDataKey));
        RectTransform? target = null;
        for (var i = 0; i < rows.Length; i++)
        {
            var isLocal = string.Equals(rows[i].playerName, localName, StringComparison.Ordinal);
            // A found captain takes the focus; the own row gets it only when the page names
            // nobody. Positions run on across pages: at 100 a page, the fifth row of page index 2
            // is number 205.
            var isHit = !string.IsNullOrEmpty(page.highlightName) && page.highlightName == rows[i].playerName;
            var row = AddRow(rows[i], page.page * PageSize + i + 1, isLocal, isHit);
            if (row != null && focus && (isHit || (isLocal && string.IsNullOrEmpty(page.highlightName)))) target = row;
        }
        if (listRefreshText != null) listRefreshText.Text = LocalizationManager.Get(RefreshKey, page.refreshMinutes);
        RenderChips(page);
        RenderCard(page);
        if (page.searchMissed) ShowSuggestionMessage(LocalizationManager.Get(SearchMissedKey));
        // Comes last, as the rows must exist before they can be measured.
        ScrollToRow(target);
    }

    RectTransform? AddRow(RankingInfo info, int position, bool isLocal, bool isHit)
    {
        if (contentArea == null) return null;
        if (detailedRowPrefab != null)
        {
            var row = EngineObject.Instantiate(detailedRowPrefab.SceneObject, contentArea).GetComponent<UIRankingRowDetailed>()!;
            row.SetupRow(position, info.playerName ?? "", info.score, isLocal);
            row.SetInfo(info);
            // The own row keeps its own colour even when it is the hit. The plain row below has a
            // single highlight, which serves both cases.
            if (isHit && !isLocal && row.backgroundImage != null) row.backgroundImage.Color = SearchHit;
            return (RectTransform)row.Transform;
        }
        if (rowPrefab == null) return null;
        var plain = EngineObject.Instantiate(rowPrefab.SceneObject, contentArea).GetComponent<UIRankingRow>()!;
        plain.SetupRow(position, info.playerName ?? "", N0(info.score), isLocal || isHit);
        return (RectTransform)plain.Transform;
    }

    /// <summary>The rows with their family names from the scene's families; the name travels to the profile page.</summary>
    public static RankingInfo[] EnrichWithLocalData(RankingInfo[] rows)
    {
        var copy = (RankingInfo[])rows.Clone();
        // Without the scene's families the rows keep the names they came with.
        if (Ranked.Find() is not { pirateFamilyDataList: not null } ranked) return copy;
        for (var i = 0; i < copy.Length; i++)
        {
            // The scene's name wins over the one in the row; a numbered name such as Family 3 is
            // used only when both are missing.
            if (ranked.FindFamily(copy[i].familyNumber) is { } family) copy[i].familyName = family.familyName;
            else if (string.IsNullOrEmpty(copy[i].familyName)) copy[i].familyName = string.Format(CultureInfo.InvariantCulture, "Family {0}", copy[i].familyNumber);
        }
        return copy;
    }

    /// <summary>Centres the row where the list allows it; without one the list returns to the top.</summary>
    public void ScrollToRow(RectTransform? row)
    {
        if (scrollRect == null) return;
        // Rows added just now have no final place until the layout has run, so it is forced before
        // measuring.
        UiSystem.Of(World!).UpdateCanvases();
        var content = scrollRect.Content;
        var viewport = (scrollRect.Viewport ?? (RectTransform)scrollRect.Transform).ScreenRect;
        // The distance the content can scroll. At zero or less everything fits, and the early
        // return also avoids dividing by it.
        var range = content == null ? 0 : content.ScreenRect.Height - viewport.Height;
        if (row == null || content == null || range <= 0)
        {
            scrollRect.VerticalNormalizedPosition = 1;
            return;
        }
        // Measured on screen (y up), where the row's place below the content's top does not depend on pivots.
        var y = content.ScreenRect.YMax - row.ScreenRect.Center.Y - viewport.Height / 2;
        // Position 1 is the top and 0 the bottom. With content 3200 high, a viewport of 600 and a
        // row centre 1600 below the top, y is 1300 of a range of 2600, giving 0.5. Rows near
        // either end are clamped and so not centred.
        scrollRect.VerticalNormalizedPosition = 1 - Math.Clamp(y, 0, range) / range;
    }

    partial void OpenListMode()
    {
        SetListVisible(true);
        UpdateListTitle();
        // Redraws the kept page at once, without a new request and without centring a row.
        if (hasPage) RenderPage(shownPage, focus: false);
        else if (!pageLoading) WantPage(0, "", false);
    }

    public void UpdateListTitle()
    {
        var index = Array.IndexOf(ListCategories, listCategory);
        // A category missing from the array gives -1, which falls back to the first title.
        var title = LocalizationManager.Get(ListCategoryKeys[Math.Max(0, index)]);
        SetTitle(listCategory is ListKind.FamilyExp or ListKind.FamilyShipPoint ? UpdateFamilyCategoryTitle(title) : title);
    }

    public void OnRankingError(string message)
    {
        // The profile and fleet pages use the same content area, so a list error must not wipe
        // them.
        if (currentCategory is RankingCategory.Profile or RankingCategory.Guild) return;
        Log.Error("[UIRankingPanel] Ranking hatası: " + message);
        pageLoading = false;
        ClearContent();
        var label = AddContentText(ErrorName, LocalizationManager.Get(ErrorKey, message), 16, new Color(1, 0, 0, 1), 50);
        // The message is put into the text as it came, so markup in it is not read.
        if (label != null) label.RichText = false;
    }

    partial void ResetList() => OnRankingListEnabled();

    public void OnRankingListEnabled()
    {
        // Clearing hasPage makes the next tick ask for the first page. The send time in
        // nextPageSendAllowed is left alone, so reopening the list cannot get round the spacing.
        pageDirty = pageLoading = hasPage = wantJumpToMine = false;
        wantSearch = suggestionText = suggestionSent = "";
        listSearch?.SetTextWithoutNotify("");
        HideSuggestions();
    }
}
