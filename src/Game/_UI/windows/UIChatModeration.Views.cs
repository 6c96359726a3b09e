/*
 * Runs the four views of the column, from the choice of a tab to the rows on screen. SelectView
 * resets paging and selection and sends the first request; Receive later sorts the reply by its
 * kind and passes it to RenderFeed or Show, which rebuild the rows. Replies arrive at any time
 * after the request, so they are checked against viewAction and the typed target before they are
 * shown. Clicks on rows write the captain's id into the tool's target input, from which the kick,
 * ban and inventory steps read it back. Chat controls and kicks are first stored as pending and
 * sent by RunPending once the tool's confirm button is pressed.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Social;

namespace Zav.Game.UI;

// The column's views: selecting one, reading the replies into rows, paging and the confirmed controls.
public sealed partial class UIChatModeration
{
    /// <summary>
    /// The list's 330 less the padding of 6 on both sides.
    /// </summary>
    public const float RowWidth = 318;
    const string ReviewedState = "reviewed";

    /// <summary>Shows a view from its start and asks the server for it.</summary>
    public void SelectView(byte action)
    {
        // Set before any request, since Receive and Show judge replies by it.
        viewAction = action;
        Clear();
        nextInventoryOffset = 0;
        nextPage = 0;
        onlineOffset = 0;
        feedPlayerId = 0;
        displayedFeed = null;
        if (feedSelection != null) feedSelection.Text = "";
        for (var i = 0; i < viewButtons.Count; i++) TintView(viewButtons[i], Views[i] == action);
        var controls = action is FeedView or ReportsView;
        // The feed and reports show clear, close and open; kick, at index 3, appears with reports
        // alone. In the online and inventory views all four are hidden.
        for (var i = 0; i < chatControls.Count; i++) chatControls[i].SceneObject.SetActive(i < 3 ? controls : action == ReportsView);
        feedBanButton?.SceneObject.SetActive(action == FeedView);
        nextButton?.SceneObject.SetActive(action != FeedView);
        // Puts the timed refresh a full five seconds off, so the next check does not repeat the
        // request sent below.
        nextOnlineRefresh = Now + RefreshSeconds;
        if (heading != null) heading.Text = T(keysForView(action));
        if (action == InventoryView)
        {
            var id = TargetId();
            // TargetId gives 0 for empty or invalid text, and ids above int.MaxValue would not
            // survive the cast; both end in the hint to select a player.
            if (id is > 0 and <= int.MaxValue)
            {
                inventoryPlayerId = (int)id;
                Request(InventoryView, id, 0);
            }
            else Hint("chat_select_player", RowWidth);
            return;
        }
        if (action == FeedView)
        {
            if (nextButton != null) nextButton.Interactable = false;
            bound?.RequestModerationFeed("");
            return;
        }
        Request(action, 0, 0);
    }

    static void TintView(Button button, bool active)
    {
        ((Image)button.TargetGraphic!).Color = active ? TabActive : TabIdle;
        button.GetComponentInChildren<TextLabel>()!.FontStyle = active ? Engine.Text.FontStyle.Bold : Engine.Text.FontStyle.Regular;
        // The open tab cannot be pressed, so a click never restarts the view already shown.
        button.Interactable = !active;
    }

    /// <summary>One reply of the server: shown when it belongs to the current view, its error in the heading.</summary>
    public void Receive(ChatAdminReply? reply)
    {
        if (reply == null || list == null) return;
        // Feed replies are handled apart and end here, so one that arrives after a change of tab
        // is dropped together with its error.
        if (reply.kind == "feed")
        {
            if (viewAction == FeedView && string.IsNullOrEmpty(reply.error)) RenderFeed(reply.feed);
            else if (viewAction == FeedView) heading!.Text = T(reply.error);
            return;
        }
        // Drops an inventory that arrives after the target was changed: with 12 typed, a reply for
        // player 7 is ignored. If the text is no number the test does not apply and the reply goes
        // on.
        if (reply.kind == "inventory" && long.TryParse(gm?.targetIdInput?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var typed)
            && typed != reply.playerId) return;
        // Comes before the test of the kind, so a failed control, review or kick can also report
        // its error in the heading. The rows stay as they were.
        if (!string.IsNullOrEmpty(reply.error))
        {
            heading!.Text = T(reply.error);
            return;
        }
        // An online page that arrives once the inventory is open, for example, does not match and
        // is dropped.
        var expected = viewAction switch { OnlineView => "online", InventoryView => "inventory", _ => "reports" };
        if (reply.kind != expected) return;
        Show(reply);
    }

    void Show(ChatAdminReply reply)
    {
        inventoryMode = reply.kind == "inventory";
        // Serves both online and inventory paging; NextPage sends it back as the offset.
        nextInventoryOffset = reply.nextOffset;
        inventoryPlayerId = reply.playerId;
        var nextKey = reply.kind switch { "online" => "gm_next_players", "inventory" => "chat_next_items", _ => "chat_next_reports" };
        // Key and text are both set: the text changes the label now, the key keeps it right when
        // the language changes.
        nextButton!.GetComponentInChildren<LocalizedText>()!.key = nextKey;
        nextButton.GetComponentInChildren<TextLabel>()!.Text = T(nextKey);
        // Reports continue from the last id, so any row allows another try, and the last press may
        // bring an empty page. The other kinds rely on the server's more flag.
        nextButton.Interactable = reply.kind == "reports" ? reply.reports is { Count: > 0 } : reply.more;
        Clear();
        heading!.Text = inventoryMode
            ? string.Format(CultureInfo.CurrentCulture, "{0} · ID {1}", reply.name, reply.playerId) + (reply.offline ? " · " + T("chat_last_saved") : "")
            : reply.closed ? T("chat_admin_closed") : T(keysForView(viewAction));
        var shown = reply.kind switch
        {
            "online" => OnlineRows(reply),
            "inventory" => InventoryRows(reply.inventory),
            _ => ReportRows(reply.reports),
        };
        if (shown == 0) Hint("chat_no_records", RowWidth);
    }

    /// <summary>
    /// Captains come in the same list as inventory items: amount holds the player id and label the
    /// name. The caption row is not counted, so an empty list returns 0 and Show adds the hint.
    /// </summary>
    int OnlineRows(ChatAdminReply reply)
    {
        heading!.Text = reply.closed ? T("chat_admin_closed") : T("gm_online_list");
        var rows = reply.inventory ?? [];
        if (rows.Count == 0) return 0;
        Row(Label(list!, "ID         " + T("gm_player_name"), 0, 0, RowWidth, 24, 14).RectTransform, 24);
        foreach (var entry in rows)
        {
            var id = entry.amount;
            var button = Button(list!, "Player", 0, 0, RowWidth, () => PickPlayer(id, InventoryView));
            Unlocalize(button, string.Format(CultureInfo.InvariantCulture, "{0}    {1}", id, entry.label));
            Row((RectTransform)button.Transform, ButtonHeight);
        }
        return rows.Count;
    }

    int InventoryRows(List<ChatInventoryView>? rows)
    {
        foreach (var entry in rows ?? [])
        {
            var row = Node(list!, "Item", 0, 0, RowWidth, 54);
            Row(row, 54);
            // Matched by the item's internal name. An item unknown to this client still gets a
            // row, with the label the server sent and no icon.
            var definition = ScriptableItem.All.Values.FirstOrDefault(item => item.name == entry.item);
            var icon = Node(row, "Icon", 0, 2, 48, 48).SceneObject.AddComponent<Image>();
            icon.PreserveAspect = true;
            icon.Sprite = definition != null ? ItemIcons.Of(definition) : null;
            // An image without a sprite would draw as a plain filled square.
            if (icon.Sprite == null) icon.Enabled = false;
            var name = definition != null ? definition.DisplayName : entry.label;
            Label(row, string.Format(CultureInfo.CurrentCulture, "{0}  ×{1:N0}\n{2}", name, entry.amount, Location(entry)), 56, 2, 256, 50, 14);
        }
        return rows?.Count ?? 0;
    }

    static string Location(ChatInventoryView entry) => entry.location switch
    {
        "cannons" => T("gm_cannons_fitted") + ": " + entry.slot.ToString("N0", CultureInfo.CurrentCulture),
        "inventory" => T("chat_bag") + " · " + (entry.slot + 1).ToString(CultureInfo.CurrentCulture),
        _ => T("chat_equipment") + " · " + (entry.slot + 1).ToString(CultureInfo.CurrentCulture),
    };

    int ReportRows(List<ChatReportView>? reports)
    {
        nextPage = 0;
        foreach (var report in reports ?? [])
        {
            // Overwritten by each report, so it ends as the id of the last one. An empty page
            // leaves 0, and Show then disables the next button.
            nextPage = report.id;
            var row = Node(list!, "Report", 0, 0, RowWidth, 154);
            Row(row, 154);
            row.SceneObject.AddComponent<Image>().Color = RowColor;
            var label = Label(row, ReportText(report), 8, 6, 302, 102, 15);
            label.Overflow = TextOverflow.Ellipsis;
            var sender = report.senderId;
            // Only sets the target and stays in this view, where the kick button can then use it.
            Button(row, "chat_select_player", 6, 115, 150, () => PickPlayer(sender, null));
            var id = report.id;
            // Sends action 4 with the report's id. A report already reviewed keeps its button, but
            // disabled.
            Button(row, "chat_reviewed", 162, 115, 150, () => Request(4, id, 0)).Interactable = report.state != ReviewedState;
        }
        return reports?.Count ?? 0;
    }

    public static string ReportText(ChatReportView report) => string.Format(CultureInfo.CurrentCulture,
        "#{0} · {1:dd.MM HH:mm}\n{2} (ID {3}) · {4}\n{5}\n{6}: {7} (ID {8})",
        report.id, DateTimeOffset.FromUnixTimeSeconds(report.messageUtc).LocalDateTime, report.sender, report.senderId, report.channel,
        report.message, T("chat_reporter"), report.reporter, report.reporterId);

    /// <summary>Shows the feed's lines; the same lines again leave the rows (and the moderator's scroll) untouched.</summary>
    public void RenderFeed(List<ChatFeedRow>? rows)
    {
        rows ??= [];
        // Compares ids in order, not texts. The same ids five seconds later change nothing; one
        // line added or removed rebuilds all rows.
        if (displayedFeed != null && displayedFeed.Select(r => r.id).SequenceEqual(rows.Select(r => r.id))) return;
        // Read before Clear, which would change the height it is measured against; 1 is the top.
        var scroll = displayedFeed != null ? chatScroll!.VerticalNormalizedPosition : 1;
        displayedFeed = rows;
        Clear();
        foreach (var line in rows) FeedRow(line);
        if (rows.Count == 0) Hint("chat_no_records", 310);
        // The content must have its new height before the scroll is set, or the position would be
        // applied to the old one.
        LayoutRebuilder.ForceRebuildLayoutImmediate(list!);
        chatScroll!.VerticalNormalizedPosition = scroll;
    }

    void FeedRow(ChatFeedRow line)
    {
        var row = Node(list!, "Global message", 0, 0, RowWidth, 94);
        Row(row, 94);
        row.SceneObject.AddComponent<Image>().Color = RowColor;
        var (id, sender) = (line.playerId, line.sender);
        var senderButton = Button(row, "Sender", 6, 6, 188, () => PickFeedPlayer(id, sender));
        Unlocalize(senderButton, sender + " · " + id.ToString(CultureInfo.InvariantCulture));
        var rowId = line.id;
        // The call that fetches the feed also removes a line when given its row id.
        Button(row, "chat_remove_message", 202, 6, 110, () => bound?.RequestModerationFeed(rowId));
        Label(row, line.text, 8, 43, 300, 47, 15).Overflow = TextOverflow.Ellipsis;
    }

    void PickFeedPlayer(int id, string sender)
    {
        PickPlayer(id, null);
        // Set after the target was written, as CanBanFeedPlayer needs both to be equal. Typing
        // another id afterwards therefore turns the ban off.
        feedPlayerId = id;
        if (feedSelection != null) feedSelection.Text = sender + " · ID " + id.ToString(CultureInfo.InvariantCulture);
        // Off until the next half-second check has looked at the tool's own ban button again.
        if (feedBanButton != null) feedBanButton.Interactable = false;
    }

    // Fills the tool's target with the captain and inspects him; from the online list, his inventory opens.
    void PickPlayer(int id, byte? thenView)
    {
        if (gm?.targetIdInput == null) return;
        gm.targetIdInput.Text = id.ToString(CultureInfo.InvariantCulture);
        gm.inspectButton?.OnClick.Invoke();
        // Must come last: the inventory view reads the captain back from the target input filled
        // above.
        if (thenView is { } view) SelectView(view);
    }

    void Hint(string key, float width) => Row(Label(list!, T(key), 0, 0, width, 40, 14).RectTransform, 40);

    static void Row(RectTransform row, float height) => row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height;

    static void Unlocalize(Button button, string text)
    {
        var label = button.GetComponentInChildren<TextLabel>()!;
        var localized = label.SceneObject.GetComponent<LocalizedText>();
        // Left in place, it would put the translation of the button's key over this text when the
        // language changes.
        if (localized != null) EngineObject.Destroy(localized);
        label.Text = text;
    }

    void NextPage()
    {
        if (viewAction == OnlineView)
        {
            // Stored as well as sent, so the timed refresh stays on the new page.
            onlineOffset = nextInventoryOffset;
            Request(OnlineView, 0, onlineOffset);
        }
        else if (inventoryMode) Request(InventoryView, inventoryPlayerId, nextInventoryOffset);
        else Request(ReportsView, nextPage, 0);
    }

    // ---- confirmations ----

    static readonly string[] ControlConfirmKeys = ["chat_confirm_clear", "chat_confirm_close", "chat_confirm_open"];
    /// <summary>
    /// The question last shown by this column; RunPending compares the panel's label with it.
    /// </summary>
    string pendingText = "";

    /// <summary>Asks the tool's confirmation for a server-wide chat control (0 clear, 1 close, 2 open).</summary>
    public void ConfirmControl(byte action)
    {
        // The action is also the index into ControlConfirmKeys, so it must be 0, 1 or 2.
        pendingControl = action;
        pendingKickTarget = 0;
        ShowConfirmation(ControlConfirmKeys[action]);
    }

    void ConfirmKick()
    {
        var id = TargetId();
        if (id <= 0) return;
        // The target is fixed when the question is asked; editing the input while the panel is
        // open does not change who is kicked.
        pendingKickTarget = id;
        pendingControl = null;
        ShowConfirmation("chat_confirm_kick");
    }

    void ShowConfirmation(string key)
    {
        if (gm?.confirmationPanel == null) return;
        pendingText = T(key);
        if (gm.confirmationLabel != null) gm.confirmationLabel.Text = pendingText;
        gm.confirmationPanel.SetActive(true);
        // The last sibling is drawn on top, so the question covers its neighbours.
        gm.confirmationPanel.Transform.SetAsLastSibling();
    }

    // The tool's own confirmations share the panel: one of them shown since leaves the pending control unsent.
    void RunPending()
    {
        // Runs on every press of the shared confirm button. A different label means the press
        // answers another question, so what is pending here is dropped, not sent.
        if (gm?.confirmationLabel is { } label && label.Text != pendingText) DropPending();
        if (pendingControl is { } control)
        {
            // Reset before sending, so a second press finds nothing to send.
            pendingControl = null;
            Request(control, 0, 0);
        }
        else if (pendingKickTarget > 0)
        {
            var target = pendingKickTarget;
            pendingKickTarget = 0;
            Request(6, target, 0);
        }
    }

    void DropPending()
    {
        pendingControl = null;
        pendingKickTarget = 0;
    }
}
