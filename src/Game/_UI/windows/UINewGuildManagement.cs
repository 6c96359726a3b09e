/*
 * Runs a window with two views from its Update: it detects the opening of the panel, sends a due
 * search and redraws both views from the local player's PlayerGuild. Wishes to search are
 * collected in refreshPending and sent by Search once RiskyActionGate allows, so several causes
 * end in one request. The reply is noticed by a change of fleet.searchResultsRevision, not by a
 * callback. Button handlers are handed over again on each drawn frame, so they work with the
 * current fleet and row.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The fleet browser of a captain without a fleet: the browse view searches the fleets (at most 50
/// a search) and applies or withdraws, the create view founds a fleet for the creation price.
/// Searches wait for the captain's risky-action time, which the server enforces by not answering.
/// </summary>
public sealed class UINewGuildManagement : Behaviour
{
    public const string LoadingText = "Filolar yükleniyor…";
    public const string SummarySuffix = " filo gösteriliyor • En fazla 50 sonuç";
    public const string EmptyText = "Filo bulunamadı.\nAramanı değiştir veya kendi filonu kur.";
    public const string AppliedText = "Başvuru gönderildi";
    public const string OpenText = "Başvuru açık";
    public const string FullText = "Dolu";
    public const string CancelText = "İptal et";
    public const string ApplyText = "Başvur";
    public const string GuildIdPrefix = "Lonca ID: ";
    public static readonly Color AppliedColor = new(0.88f, 0.75f, 0.34f, 1);
    public static readonly Color OpenColor = new(0.40f, 0.72f, 0.52f, 1);
    public static readonly Color FullColor = new(0.70f, 0.65f, 0.62f, 1);
    /// <summary>
    /// The first window of each world; singleton reads it and treats a destroyed window as none.
    /// </summary>
    static readonly WorldLocal<UINewGuildManagement?> first = new();

    public SceneObject? panel;
    public TextLabel? createPriceText;
    public InputField? createNameInput;
    public InputField? createAbbreviationInput;
    public Button? createButton;
    public TextLabel? guildIdDisplayText;
    public InputField? searchInput;
    public Button? searchButton;
    public RectTransform? searchContent;
    public UIGuildSearchResultSlot? searchResultPrefab;
    public SceneObject? browseView;
    public SceneObject? createView;
    public Button? browseTab;
    public Button? createTab;
    public TextLabel? resultSummary;
    public TextLabel? emptyState;
    /// <summary>
    /// Set by ShowBrowse, the search button and Apply, and cleared when Search sends. Clicking
    /// three times during the throttle therefore leads to one search.
    /// </summary>
    public bool refreshPending;
    public bool waitingForResults;
    /// <summary>The answers counted when the last search was sent; a higher count means its reply came.</summary>
    public int previousResultsRevision;
    bool shownLastFrame;

    public static UINewGuildManagement? singleton => World.CurrentOrNull is { } w && first.Get(w) is { IsDestroyed: false } window ? window : null;

    protected override void Awake()
    {
        // A second window does not displace a living first one. Once the first is destroyed,
        // singleton is null and the next window to awake takes its place.
        if (singleton == null) first.Set(World!, this);
    }

    /// <summary>The browse view with a fresh search as soon as the throttle allows.</summary>
    public void ShowBrowse()
    {
        browseView?.SetActive(true);
        createView?.SetActive(false);
        refreshPending = true;
    }

    public void ShowCreate()
    {
        browseView?.SetActive(false);
        createView?.SetActive(true);
    }

    protected override void Update()
    {
        if (panel == null) return;
        var player = Player.localPlayer;
        // Without a local player or its fleet component there is nothing to draw. Clearing
        // shownLastFrame makes a later opening count as a new one.
        if (player == null || player.guild is not { } fleet)
        {
            panel.SetActive(false);
            shownLastFrame = false;
            return;
        }
        // Opening is the step from hidden to shown between two updates. It must be worked out
        // before shownLastFrame is overwritten, and it starts the browse view with a new search
        // each time the panel appears.
        var opened = panel.ActiveSelf && !shownLastFrame;
        shownLastFrame = panel.ActiveSelf;
        if (!panel.ActiveSelf) return;
        if (opened) ShowBrowse();
        var ready = RiskyActionGate.Current.Ready(player);
        BindTabs();
        Search(player, fleet);
        ShowCreateView(player, fleet);
        if (searchButton != null && searchInput != null)
        {
            searchButton.Interactable = ready;
            searchButton.OnClick.Set(() => refreshPending = true);
        }
        ShowResults(fleet, ready);
    }

    void BindTabs()
    {
        if (browseTab != null)
        {
            // The tab of the view on show is disabled, so the enabled tab is the one that leads to
            // the other view.
            browseTab.Interactable = browseView is not { ActiveSelf: true };
            browseTab.OnClick.Set(ShowBrowse);
        }
        if (createTab != null)
        {
            createTab.Interactable = createView is not { ActiveSelf: true };
            createTab.OnClick.Set(ShowCreate);
        }
    }

    void Search(Player player, PlayerGuild fleet)
    {
        if (refreshPending && RiskyActionGate.Current.Ready(player))
        {
            refreshPending = false;
            RiskyActionGate.Current.Sent();
            // The revision is noted before the request goes out, so that the reply is seen as a
            // change. If it was 4 when sending, waitingForResults stays true until it reads
            // something else, such as 5.
            previousResultsRevision = fleet.searchResultsRevision;
            waitingForResults = true;
            fleet.RequestSearchGuilds((searchInput?.Text ?? "").Trim());
        }
        if (fleet.searchResultsRevision != previousResultsRevision) waitingForResults = false;
    }

    void ShowCreateView(Player player, PlayerGuild fleet)
    {
        // Founding needs both no fleet yet and enough gold; the same value drives the inputs and
        // the button.
        var canAfford = !fleet.InGuild && player.gold >= GuildSystem.CreationPrice;
        UIGuildFounding.ShowInputs(createNameInput, createAbbreviationInput, createPriceText, canAfford);
        // An id under 1000 is not displayed, nor is the id of a captain without a fleet. For the
        // ids that pass, D4 adds no zeros, as they already have four digits.
        if (guildIdDisplayText != null)
            guildIdDisplayText.Text = fleet.InGuild && fleet.guild.guildId >= 1000 ? GuildIdPrefix + fleet.guild.guildId.ToString("D4", CultureInfo.InvariantCulture) : "";
        if (createButton == null || createNameInput == null || createAbbreviationInput == null) return;
        createButton.Interactable = canAfford && UIGuildFounding.Valid(createNameInput, createAbbreviationInput);
        createButton.OnClick.Set(() =>
        {
            // The texts are read for the request before the fields are emptied. Closing the panel
            // also resets the opening detection, so the next opening begins with the browse view.
            fleet.RequestCreate(createNameInput.Text, createAbbreviationInput.Text);
            createNameInput.Text = "";
            createAbbreviationInput.Text = "";
            panel!.SetActive(false);
        });
    }

    void ShowResults(PlayerGuild fleet, bool ready)
    {
        if (searchContent == null || searchResultPrefab == null) return;
        var results = fleet.searchResults;
        var count = results.Count;
        // While a search is running the old rows stay in place; only the summary changes to the
        // loading text. The empty notice appears just when there are no rows, and then tells a
        // running search from one without matches.
        if (resultSummary != null) resultSummary.Text = waitingForResults ? LoadingText : count.ToString(CultureInfo.InvariantCulture) + SummarySuffix;
        if (emptyState != null)
        {
            emptyState.SceneObject.SetActive(count == 0);
            emptyState.Text = waitingForResults ? LoadingText : EmptyText;
        }
        UIGuildWidgets.Rows(searchContent, searchResultPrefab, count, (i, row) => ShowResult(fleet, i, row, ready));
    }

    void ShowResult(PlayerGuild fleet, int index, UIGuildSearchResultSlot row, bool ready)
    {
        var result = fleet.searchResults[index];
        if (row.abbreviationText != null) row.abbreviationText.Text = result.abbreviation ?? "";
        if (row.nameText != null) row.nameText.Text = result.name ?? "";
        if (row.leaderText != null) row.leaderText.Text = result.master ?? "";
        if (row.membersText != null) row.membersText.Text = result.memberCount.ToString(CultureInfo.InvariantCulture) + " / " + result.capacity.ToString(CultureInfo.InvariantCulture);
        // A fleet at 30 of 30 members is full, one at 29 of 30 is open. For the status an
        // application already made comes before both.
        var open = result.memberCount < result.capacity;
        if (row.statusText != null)
        {
            row.statusText.Text = result.hasApplied ? AppliedText : open ? OpenText : FullText;
            row.statusText.Color = result.hasApplied ? AppliedColor : open ? OpenColor : FullColor;
        }
        if (row.applyButtonText != null) row.applyButtonText.Text = LocalizationManager.TranslateVisibleText(result.hasApplied ? CancelText : ApplyText);
        if (row.applyButton == null) return;
        // A full fleet accepts no new application, but one already made can still be withdrawn,
        // hence the second half of the middle condition.
        row.applyButton.Interactable = !fleet.InGuild && (open || result.hasApplied) && ready;
        var name = result.name ?? "";
        row.applyButton.OnClick.Set(() => Apply(fleet, index, name));
    }

    // The row shows the new state at once; the next search confirms or corrects it.
    void Apply(PlayerGuild fleet, int index, string name)
    {
        // The results may have been replaced between drawing the row and the click. If the fleet
        // drawn at index 2 has moved to index 5, the name no longer matches and the click does
        // nothing, instead of applying to another fleet.
        if (index >= fleet.searchResults.Count || fleet.searchResults[index].name != name) return;
        var applied = fleet.searchResults[index].hasApplied;
        if (applied) fleet.RequestCancelApplication(name);
        else fleet.RequestApplyToGuild(name);
        // Reporting the action to the gate lets the refresh requested below wait its turn in
        // Search.
        RiskyActionGate.Current.Sent();
        fleet.searchResults[index] = fleet.searchResults[index] with { hasApplied = !applied };
        refreshPending = true;
    }
}
