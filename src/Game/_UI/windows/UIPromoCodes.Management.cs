/*
 * Carries a campaign from the stored list through editing and confirmation to a request, and shows
 * what comes back. RequestList and RequestHistory ask for pages; ReceivePage replaces campaigns
 * and redraws the list. Select or NewCode then fills editing, rewards and the input fields, and
 * RefreshEditor redraws the editor from them. ReviewSave or ReviewDelete puts the outcome in
 * pendingSave and opens the confirmation, and CommitSave sends it. Requests start only when
 * BeginRequest agrees, and reviews are refused while pending is not 0 or authorized is false.
 */
using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

/// <summary>
/// The promotions window's management view for a game master: the stored campaigns page by page,
/// the editor of one campaign with its rewards from the two currencies and the selectable items,
/// a summary to confirm before a save or a deletion, and the claim history. The window only asks:
/// every answer says whether this captain may manage.
/// </summary>
public sealed partial class UIPromoCodes
{
    public const string ManageKey = "promo_manage";
    public const int ListPageSize = PromoRules.PageSize;
    public const int ItemPageSize = 8;
    public static readonly Color ConfirmationColor = new(0.035f, 0.045f, 0.05f, 0.99f);
    public static readonly Color HistoryColor = Color.FromBytes(17, 22, 24);

    public SceneObject? adminPage;
    public SceneObject? confirmation;
    public Button? adminTab;
    public InputField? code;
    public InputField? limit;
    public InputField? search;
    public InputField? amount;
    public InputField? targetPlayerId;
    public TextLabel? uses;
    public TextLabel? confirmText;
    public Button? enabledButton;
    public Button? promoType;
    public TextLabel? limitLabel;
    public TextLabel? startLabel;
    public TextLabel? endLabel;
    public Button? saveButton;
    public Button? deleteCode;
    /// <summary>
    /// Chooses which half of the editor is in force: the target player's number when true, the
    /// limit and the two dates when false. ReviewSave reads only the fields of the chosen half.
    /// </summary>
    public bool personalCode;
    /// <summary>
    /// Tells CommitSave, through PendingAction, whether pendingSave is to be deleted or stored.
    /// Both review methods set it, so a choice from an earlier review does not linger.
    /// </summary>
    public bool deleting;
    public SceneObject? historyWindow;
    public TextLabel? historyRows;
    public ScrollRect? historyScroll;
    public Button? historyPrevious;
    public Button? historyNext;
    public int historyPage;
    /// <summary>
    /// The editor's working copy of the rewards, with each item at most once when added here.
    /// Changes stay out of editing and reach a request only through the copy made in ReviewSave.
    /// </summary>
    public readonly List<PromoReward> rewards = new();
    public readonly List<SceneObject?> rewardButtons = new();
    public readonly List<SceneObject?> itemButtons = new();
    public readonly List<SceneObject?> campaignButtons = new();
    /// <summary>
    /// The campaign in the editor. An empty id marks a new one, and a uses count other than 0
    /// freezes its rewards.
    /// </summary>
    public PromoDefinition editing = new();
    /// <summary>
    /// What the open confirmation is about. Cancelling only hides the confirmation; the next review
    /// overwrites this value.
    /// </summary>
    public PromoDefinition? pendingSave;
    public PromoPage campaigns = new();
    public int itemPage;
    RectTransform? editor;

    /// <summary>The device's time zone for the claim history; tests fix it.</summary>
    public TimeZoneInfo claimTimeZone = TimeZoneInfo.Local;

    void BuildAdminTab(RectTransform window)
    {
        adminTab = Button(window, ManageKey, 262, 62, 260, 36, () => RequestList(0), true, translations);
        // Stays hidden until ReceivePage reports that the captain may manage.
        adminTab.SceneObject.SetActive(false);
    }

    void BuildAdminPage(RectTransform window)
    {
        var page = Node(window, "Admin", 20, 112, 920, 540);
        adminPage = page.SceneObject;
        LocalLabel(page, "promo_codes", 0, 0, 280, 34, 16, translations);
        // The handlers read campaigns when clicked, not when built, so they follow the page last
        // received. On page 0 this one asks for page 0 again, while the next button does nothing
        // unless the answer said there is more.
        Button(page, "promo_previous", 0, 470, 130, 34, () => RequestList(Math.Max(0, campaigns.page - 1)), true, translations);
        Button(page, "promo_next", 142, 470, 130, 34, () => { if (campaigns.more) RequestList(campaigns.page + 1); }, true, translations);
        Button(page, "promo_history", 0, 514, 130, 32, () => RequestHistory(0), true, translations);
        deleteCode = Button(page, "promo_delete", 142, 514, 130, 32, ReviewDelete, true, translations);
        BuildEditor(page);
    }

    void BuildEditor(RectTransform page)
    {
        editor = Node(page, "Editor", 300, 0, 620, 540);
        code = Input(editor, "promo_code", 0, 0, 300, upper: true, number: false, translations);
        Button(editor, "promo_new", 312, 0, 140, 36, NewCode, true, translations);
        // The toggle changes editing itself, and ReviewSave later copies the flag from there.
        enabledButton = Button(editor, "promo_enabled", 464, 0, 156, 36, () => { editing.enabled = !editing.enabled; RefreshEditor(); }, true, translations);
        limitLabel = LocalLabel(editor, "promo_limit", 0, 43, 155, 22, 13, translations);
        limit = Input(editor, "promo_limit_hint", 0, 67, 155, upper: false, number: true, translations);
        startLabel = LocalLabel(editor, "promo_start", 170, 43, 215, 22, 13, translations);
        starts = DateField(editor, 170, 67, 215);
        endLabel = LocalLabel(editor, "promo_end", 400, 43, 220, 22, 13, translations);
        ends = DateField(editor, 400, 67, 220);
        // Shares its place with the limit and start fields. RefreshEditor shows either this field
        // or those, never both.
        targetPlayerId = Input(editor, "promo_target_id", 0, 67, 215, upper: false, number: true, translations);
        // Ten digits are enough for the largest int, 2147483647. A larger ten-digit number still
        // fails to parse in ReviewSave.
        targetPlayerId.CharacterLimit = 10;
        // The calendar is closed first because switching the type may hide the date field it would
        // write to.
        promoType = Button(editor, "promo_general_type", 400, 108, 220, 28, () => { CloseCalendar(); personalCode = !personalCode; RefreshEditor(); }, false, translations);
        uses = Label(editor, "UseCount", "", 0, 109, 390, 29, 14);
        Button(editor, "promo_gold", 0, 253, 210, 32, () => AddCurrency(PromoRules.GoldReward), true, translations);
        Button(editor, "promo_pearls", 226, 253, 210, 32, () => AddCurrency(PromoRules.PearlReward), true, translations);
        search = Input(editor, "promo_search", 0, 292, 440, upper: false, number: false, translations);
        // A new search starts at the first page, since the old page number belonged to another
        // result list.
        search.OnValueChanged.AddListener(_ => { itemPage = 0; RefreshItems(); });
        amount = Input(editor, "promo_amount", 454, 292, 166, upper: false, number: true, translations);
        amount.SetTextWithoutNotify("1");
        Button(editor, "promo_previous", 0, 484, 140, 32, () => { itemPage = Math.Max(0, itemPage - 1); RefreshItems(); }, true, translations);
        // Counts up without a check here; RefreshItems brings the number back to the last page.
        Button(editor, "promo_next", 152, 484, 140, 32, () => { itemPage++; RefreshItems(); }, true, translations);
        saveButton = Button(editor, "promo_save", 320, 484, 300, 32, ReviewSave, true, translations);
    }

    void BuildConfirmation(RectTransform window)
    {
        var overlay = Node(window, "Confirmation", 0, 0, ManagementWidth, ManagementHeight);
        confirmation = overlay.SceneObject;
        Surface(overlay, ConfirmationColor);
        LocalLabel(overlay, "promo_confirm", 60, 70, 840, 45, 26, translations);
        confirmText = Label(overlay, "Summary", "", 60, 130, 840, 420, 18);
        Button(overlay, "promo_confirm_save", 500, 610, 360, 44, CommitSave, true, translations);
        // Leaves the editor and its rewards as they were, so the user can go on editing.
        Button(overlay, "promo_cancel", 100, 610, 340, 44, () => confirmation!.SetActive(false), true, translations);
    }

    void BuildHistory(RectTransform window)
    {
        var history = Node(window, "PromoHistory", 0, 0, ManagementWidth, ManagementHeight);
        historyWindow = history.SceneObject;
        Surface(history, HistoryColor);
        LocalLabel(history, "promo_history", 20, 12, 720, 44, 24, translations);
        Button(history, "promo_close", 840, 12, 100, 32, () => historyWindow!.SetActive(false), true, translations);
        var viewport = Node(history, "ClaimsViewport", 20, 62, 920, 558);
        // The clear image gives the viewport a surface for pointer input without painting over the
        // history's background, and the mask beside it cuts off rows that scroll out.
        viewport.SceneObject.AddComponent<Image>().Color = Color.Clear;
        viewport.SceneObject.AddComponent<RectMask>();
        historyRows = Label(viewport, "Claims", "", 0, 0, 918, 558, 17);
        historyScroll = viewport.SceneObject.AddComponent<ScrollRect>();
        historyScroll.Viewport = viewport;
        // The text label itself is the scrolled content, so ShowHistory has to set its height for
        // each page.
        historyScroll.Content = historyRows.RectTransform;
        historyScroll.Horizontal = false;
        historyScroll.MovementType = ScrollMovement.Clamped;
        // Stepping below page 0 is harmless to ask for: RequestHistory drops negative pages.
        historyPrevious = Button(history, "promo_previous", 20, 646, 150, 34, () => RequestHistory(historyPage - 1), true, translations);
        historyNext = Button(history, "promo_next", 182, 646, 150, 34, () => RequestHistory(historyPage + 1), true, translations);
        historyWindow.SetActive(false);
    }

    /// <summary>The game master's entry at the top-right corner of the game-master panel.</summary>
    public Button ManagementEntry(RectTransform parent)
    {
        // Built at 0, 0 and then anchored to the parent's top right corner, 60 in from the right
        // and 12 down, so it stays there whatever the parent's size.
        var entry = Button(parent, ManageKey, 0, 0, 220, 32, () => Open(true), true, translations);
        ((RectTransform)entry.Transform).Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-60, -12), new Vector2(220, 32));
        return entry;
    }

    // ---- requests ----

    /// <summary>Asks for a page of campaigns; the first one is how the window learns the captain's rights.</summary>
    public void RequestList(int page)
    {
        // Does not test authorized, because the answer to this request is what sets it. Nothing is
        // sent when BeginRequest refuses.
        if (BeginRequest()) bound!.RequestPromoAdmin(pending, "list", "", page);
    }

    public void RequestHistory(int page)
    {
        // The page and the right are tested before BeginRequest, so a refused call does not begin
        // a request that would never be sent.
        if (page >= 0 && authorized && BeginRequest()) bound!.RequestPromoAdmin(pending, "history", "", page);
    }

    // ---- the campaign list and the editor ----

    public void RefreshCampaigns()
    {
        // Old rows are removed before the page is looked up, so they go even when there is nowhere
        // to draw new ones.
        Clear(campaignButtons);
        if (adminPage?.Transform is not RectTransform page) return;
        for (var i = 0; i < campaigns.codes.Count; i++)
        {
            // Declared inside the loop so that each row's handler keeps its own campaign.
            var definition = campaigns.codes[i];
            var row = Button(page, "promo_codes", 0, 40 + 51 * i, 272, 44, () => Select(definition), false, translations);
            row.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text = CampaignLine(definition);
            campaignButtons.Add(row.SceneObject);
        }
    }

    /// <summary>"CODE  ·  uses" for a general code, "CODE  ·  ID 42" for a personal one, "  —" after a disabled one.</summary>
    public static string CampaignLine(PromoDefinition definition) =>
        (definition.code ?? "") + "  ·  "
        + (definition.targetPlayerId > 0 ? "ID " + definition.targetPlayerId.ToString(CultureInfo.InvariantCulture) : definition.uses.ToString(CultureInfo.InvariantCulture))
        + (definition.enabled ? "" : "  —");

    /// <summary>
    /// Loads a listed campaign into the editor. Fields are set without notifying, and RefreshEditor
    /// comes last because it reads personalCode, editing and rewards, which must all belong to the
    /// same campaign by then.
    /// </summary>
    public void Select(PromoDefinition definition)
    {
        CloseCalendar();
        personalCode = definition.targetPlayerId > 0;
        targetPlayerId?.SetTextWithoutNotify(personalCode ? definition.targetPlayerId.ToString(CultureInfo.InvariantCulture) : "");
        editing = definition;
        rewards.Clear();
        // Copies each reward and skips null entries, so that adding or removing in the editor
        // leaves the listed campaign's rewards alone. A missing list counts as empty.
        rewards.AddRange((definition.rewards ?? []).Where(r => r != null).Select(r => new PromoReward { item = r!.item, amount = r.amount }));
        code?.SetTextWithoutNotify(definition.code ?? "");
        limit?.SetTextWithoutNotify(definition.limit.ToString(CultureInfo.InvariantCulture));
        starts?.SetTextWithoutNotify(DateText(definition.starts));
        ends?.SetTextWithoutNotify(DateText(definition.ends));
        RefreshEditor();
    }

    public void NewCode()
    {
        CloseCalendar();
        personalCode = false;
        targetPlayerId?.SetTextWithoutNotify("");
        // The empty id makes IsStored false, which unlocks the code, the type and the target
        // player and disables deletion.
        editing = new PromoDefinition { id = "", enabled = true, rewards = new() };
        rewards.Clear();
        code?.SetTextWithoutNotify("");
        // A number has to stand here, because ReviewSave rejects a general code whose limit does
        // not parse.
        limit?.SetTextWithoutNotify("0");
        starts?.SetTextWithoutNotify("");
        ends?.SetTextWithoutNotify("");
        RefreshEditor();
    }

    bool IsStored => !string.IsNullOrEmpty(editing.id);

    public void RefreshEditor()
    {
        if (enabledButton == null) return;
        SetLabel(enabledButton, T(editing.enabled ? "promo_enabled" : "promo_disabled"));
        if (uses != null) uses.Text = LocalizationManager.Get("promo_uses", editing.uses);
        // Code, type and target player can be set only before the campaign is stored, and deletion
        // works only after. The limit and dates stay editable in both cases; the rewards depend on
        // the uses count instead.
        var editable = !IsStored;
        if (code != null) code.ReadOnly = !editable;
        if (deleteCode != null) deleteCode.Interactable = !editable;
        if (promoType != null)
        {
            SetLabel(promoType, T(personalCode ? "promo_personal_type" : "promo_general_type"));
            promoType.Interactable = editable;
        }
        if (targetPlayerId != null)
        {
            targetPlayerId.SceneObject.SetActive(personalCode);
            targetPlayerId.ReadOnly = !editable;
        }
        // Hides the limit, the dates and their labels for a personal code. Their text is kept, so
        // switching back brings it into view again.
        foreach (var general in new Component?[] { limit, starts, ends, limitLabel, startLabel, endLabel }) general?.SceneObject.SetActive(!personalCode);
        RefreshRewardRows();
        RefreshItems();
    }

    static void SetLabel(Button button, string text)
    {
        // Looks for a child called "Label" and does nothing if there is none. The calendar uses
        // this for its day cells too.
        if (button.Transform.Find("Label")?.SceneObject.GetComponent<TextLabel>() is { } label) label.Text = text;
    }

    void RefreshRewardRows()
    {
        Clear(rewardButtons);
        if (editor == null) return;
        // Rewards can be changed only while the campaign has no uses; RemoveReward and AddReward
        // test the same condition again.
        var unused = editing.uses == 0;
        for (var i = 0; i < rewards.Count; i++)
        {
            // A copy for the handler, which would otherwise see the loop's final value. It stays
            // right because each change to the list rebuilds the rows through RefreshEditor.
            var index = i;
            // Four rewards to a row: index 5 lands in column 1 of row 1, at x 156 and y 168. Four
            // rows end at y 249, just above the currency buttons at 253.
            var row = Button(editor, "promo_remove", 156 * (i % 4), 140 + 28 * (i / 4), 150, 25, () => RemoveReward(index), false, translations);
            var label = row.GetComponentInChildren<TextLabel>(includeInactive: true)!;
            label.Text = rewards[i].amount.ToString(CultureInfo.InvariantCulture) + " × " + Name(rewards[i].item);
            label.FontSize = 12;
            row.Interactable = unused;
            rewardButtons.Add(row.SceneObject);
        }
    }

    void RemoveReward(int index)
    {
        if (editing.uses != 0 || index >= rewards.Count) return;
        rewards.RemoveAt(index);
        RefreshEditor();
    }

    /// <summary>The selectable items the search finds, by display name then asset name in the language's order.</summary>
    public List<ScriptableItem> ItemCandidates()
    {
        // An empty search matches all items that can be stacked at all. Matching ignores case by
        // ordinal rules, while sorting follows the language; the asset name settles equal display
        // names, which keeps the pages in a steady order.
        var text = search?.Text ?? "";
        var culture = LocalizationManager.Culture.CompareInfo;
        return PromoRules.SelectableItems
            .Where(i => i != null && i.maxStack > 0 && (text.Length == 0 || i.DisplayName.Contains(text, StringComparison.OrdinalIgnoreCase) || i.name.Contains(text, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(i => i.DisplayName, Comparer<string>.Create((a, b) => culture.Compare(a, b)))
            .ThenBy(i => i.name, Comparer<string>.Create((a, b) => culture.Compare(a, b)))
            .ToList();
    }

    public void RefreshItems()
    {
        if (search == null || editor == null) return;
        Clear(itemButtons);
        var candidates = ItemCandidates();
        // The last page is (count - 1) / 8: 17 items give pages 0 to 2, 16 give 0 to 1. With no
        // items the division yields 0, so the page is 0 and the list stays empty.
        itemPage = Math.Clamp(itemPage, 0, Math.Max(0, (candidates.Count - 1) / ItemPageSize));
        var shown = candidates.Skip(itemPage * ItemPageSize).Take(ItemPageSize).ToList();
        for (var i = 0; i < shown.Count; i++) itemButtons.Add(ItemRow(editor, shown[i], i).SceneObject);
    }

    Button ItemRow(RectTransform parent, ScriptableItem item, int index)
    {
        // Two columns filled row by row: index 3 goes to x 314, y 375. The eighth item ends at y
        // 476, above the page buttons at 484.
        var row = Button(parent, "promo_add", index % 2 == 0 ? 0 : 314, 340 + 35 * (index / 2), 306, 31, () => AddReward(item.name), false, translations);
        var icon = Node((RectTransform)row.Transform, "ItemIcon", 4, 3, 25, 25).SceneObject.AddComponent<Image>();
        icon.Sprite = ItemIcons.Of(item);
        icon.PreserveAspect = true;
        // The icon lies on top of the row, so it must not take the click meant for the button.
        icon.RaycastTarget = false;
        var label = row.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        Place(label.RectTransform, 36, 0, 264, 31);
        label.Alignment = TextAnchor.MiddleLeft;
        label.FontSize = 13;
        label.Text = item.DisplayName;
        row.Interactable = editing.uses == 0;
        return row;
    }

    /// <summary>
    /// A currency is a reward like an item: it uses the same amount field, the same limits and the
    /// same rule against duplicates.
    /// </summary>
    public void AddCurrency(string currency) => AddReward(currency);

    void AddReward(string item)
    {
        // The cheap tests come first, and the amount must be a whole number from 1 to
        // PromoRules.MaxAmount. Empty, overflowing or negative input fails here and leaves the
        // rewards untouched.
        if (editing.uses != 0 || rewards.Count >= PromoRules.MaxRewards
            || !int.TryParse(amount?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) || count is < 1 or > PromoRules.MaxAmount)
        {
            SetStatus("promo_invalid");
            return;
        }
        // Keeps each item to one entry. To change an amount, the user removes the reward and adds
        // it again.
        if (rewards.Any(r => r.item == item))
        {
            SetStatus("promo_duplicate_item");
            return;
        }
        rewards.Add(new PromoReward { item = item, amount = count });
        RefreshEditor();
    }

    // ---- confirmation ----

    public void ReviewSave()
    {
        // Checks the input and freezes it into pendingSave; nothing is sent before CommitSave.
        if (!authorized || pending != 0) return;
        deleting = false;
        // The values of the half that is not in force stay 0: a personal code is saved without
        // limit and dates, a general code without a target player.
        long start = 0, end = 0;
        int limitValue = 0, target = 0;
        if (personalCode)
        {
            if (!int.TryParse(targetPlayerId?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out target) || target <= 0)
            {
                SetStatus("promo_target_invalid");
                return;
            }
        }
        else if (!int.TryParse(limit?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out limitValue) || !Date(starts?.Text, out start) || !Date(ends?.Text, out end))
        {
            SetStatus("promo_invalid");
            return;
        }
        // Builds a separate object with copied rewards, so the confirmed content does not follow
        // later edits. The id and revision come from the campaign being edited, and uses is sent
        // as 0 rather than the count shown.
        pendingSave = new PromoDefinition
        {
            id = editing.id ?? "", code = code?.Text ?? "", enabled = editing.enabled, starts = start, ends = end, limit = limitValue,
            uses = 0, revision = editing.revision, targetPlayerId = target,
            rewards = rewards.Select(r => (PromoReward?)new PromoReward { item = r.item, amount = r.amount }).ToList(),
        };
        // The single fields parse by now; this tests the definition as a whole, and the
        // confirmation opens only if it passes.
        if (!PromoRules.ValidDefinition(pendingSave))
        {
            SetStatus("promo_invalid");
            return;
        }
        ShowConfirmation(Summary(pendingSave));
    }

    string Summary(PromoDefinition definition)
    {
        // The dates are quoted from the fields, not converted back from seconds, so the user
        // confirms the text just entered. An empty date leaves its line blank after the colon.
        var details = definition.targetPlayerId > 0
            ? T("promo_target_id") + ": " + definition.targetPlayerId.ToString(CultureInfo.InvariantCulture)
            : T("promo_limit") + ": " + definition.limit.ToString(CultureInfo.InvariantCulture) + "\n"
              + T("promo_start") + ": " + (starts?.Text ?? "") + "\n" + T("promo_end") + ": " + (ends?.Text ?? "");
        var rewardLines = string.Join("\n", (definition.rewards ?? []).Select(r => r!.amount.ToString(CultureInfo.InvariantCulture) + " × " + Name(r.item)));
        return definition.code + "\n" + T(definition.enabled ? "promo_enabled" : "promo_disabled") + "\n" + details + "\n\n" + rewardLines;
    }

    public void ReviewDelete()
    {
        if (!authorized || pending != 0 || !IsStored) return;
        // A deletion passes the stored campaign itself, not the state of the input fields, so
        // unsaved edits to the code, limit, dates or rewards play no part.
        pendingSave = editing;
        deleting = true;
        ShowConfirmation(T("promo_delete_confirm") + "\n" + editing.code);
    }

    void ShowConfirmation(string summary)
    {
        if (confirmText != null) confirmText.Text = summary;
        confirmation?.SetActive(true);
        // Moves the overlay behind its siblings in order, so that it is drawn over them.
        confirmation?.Transform.SetAsLastSibling();
    }

    public void CommitSave()
    {
        // pendingSave is tested before BeginRequest, so no request begins with nothing to send. If
        // BeginRequest refuses, the confirmation stays open and can be pressed again.
        if (!authorized || pendingSave == null || !BeginRequest()) return;
        confirmation?.SetActive(false);
        // Sends the whole definition as JSON, for a deletion too, together with the number of the
        // list page on show.
        bound!.RequestPromoAdmin(pending, PendingAction, PromoJson.Write(pendingSave), campaigns.page);
    }

    /// <summary>What the confirmation sends: a deletion, a personal code's save or a general one's.</summary>
    public string PendingAction => deleting ? "delete" : pendingSave?.targetPlayerId > 0 ? "save_personal" : "save";

    // ---- claim history ----

    public void ShowHistory(PromoHistoryPage? page)
    {
        if (page == null || historyWindow == null || historyRows == null) return;
        // The page number comes from the answer, so the two buttons step from what is shown and
        // not from what was last asked for.
        historyPage = page.page;
        if (historyPrevious != null) historyPrevious.Interactable = page.page > 0;
        if (historyNext != null) historyNext.Interactable = page.more;
        historyRows.Text = string.Join("\n\n", page.rows.Select(ClaimLine));
        historyWindow.SetActive(true);
        historyWindow.Transform.SetAsLastSibling();
        // Has to follow the new text, which decides the preferred height. A short page still fills
        // the viewport's 558; a text 1200 high makes the label 1200 and leaves 642 to scroll.
        historyRows.RectTransform.SizeDelta = new Vector2(918, Math.Max(558, historyRows.PreferredHeight));
        // Returns to the top, since the scroll position belonged to the previous page.
        historyRows.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>"dd.MM.yyyy HH:mm · character · code" in the device's zone, then the granted rewards.</summary>
    public string ClaimLine(PromoClaimDisplay claim)
    {
        // The claim's time is in Unix seconds. A value of 0 shown in a zone two hours ahead of UTC
        // reads 01.01.1970 02:00.
        var at = TimeZoneInfo.ConvertTimeFromUtc(DateTimeOffset.FromUnixTimeSeconds(claim.utc).UtcDateTime, claimTimeZone);
        // Falls back to the campaign when the claim carries no code, so the line still names what
        // was claimed.
        var what = string.IsNullOrEmpty(claim.code) ? claim.campaign : claim.code;
        // Rewards that cannot be read as a list, where ReadRewards gives null, leave the second
        // line empty and do not lose the claim.
        var granted = string.Join(", ", (ReadRewards(claim.rewardsJson) ?? []).Select(r => r.amount.ToString(CultureInfo.InvariantCulture) + " × " + Name(r.item)));
        return at.ToString("dd.MM.yyyy HH:mm", CultureInfo.InvariantCulture) + " · " + claim.character + " · " + what + "\n" + granted;
    }

    // ---- replies ----

    void ReceivePage(bool canManage, string key, string json)
    {
        authorized = canManage;
        adminTab?.SceneObject.SetActive(canManage);
        // A null result becomes an empty page, so the page buttons and the list can use campaigns
        // without a null test.
        campaigns = PromoJson.Read<PromoPage>(json) ?? new PromoPage();
        Show(canManage);
        RefreshCampaigns();
        // A plain list answer leaves the editor alone, so turning pages does not discard unsaved
        // input. An answer with another key starts a blank campaign.
        if (key != "promo_list") NewCode();
    }

    void ReceiveDenied()
    {
        // Withdraws the right and empties both list and editor, so no campaign data stays in the
        // window after a refusal.
        authorized = false;
        adminTab?.SceneObject.SetActive(false);
        campaigns = new PromoPage();
        RefreshCampaigns();
        NewCode();
        Show(false);
    }

    /// <summary>Closes the innermost open layer: the calendar, the confirmation, the history, else the window.</summary>
    bool CloseInnermostLayer()
    {
        // Closes one layer per call, tested from the top down. The calendar goes through
        // CloseCalendar because its target must be cleared as well; false tells the caller that
        // only the window itself is left.
        if (calendar is { ActiveSelf: true }) CloseCalendar();
        else if (confirmation is { ActiveSelf: true }) confirmation.SetActive(false);
        else if (historyWindow is { ActiveSelf: true }) historyWindow.SetActive(false);
        else return false;
        return true;
    }
}
