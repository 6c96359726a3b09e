/*
 * Widens the game-master window and builds a column of tabs, rows and buttons in the space gained.
 * Install attaches the component and runs Build, which creates the widgets before it selects the
 * first view. From then on Update, twice a second, follows the local player's current chat,
 * restarts the view when the panel becomes visible and otherwise lets Refresh ask again. Requests
 * leave through the bound chat and their answers come back through its AdminChatReply event to
 * Receive, which replaces the rows under list. viewAction, the offsets and the ids kept here tie a
 * request to the answer that follows it.
 */
using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

// The chat column of the game-master panel: its state, its building and its periodic check. Every
// view is filled by the server's reply to a request; the server checks the rights of each request.
public sealed partial class UIChatModeration
{
    public const string ColumnName = "Chat moderation";
    public const float ColumnWidth = 350;
    public const float ColumnHeight = 530;
    public const float Widening = 384;
    public const double CheckSeconds = 0.5;
    public const double RefreshSeconds = 5;
    /// <summary>
    /// The reports, online and inventory values double as the action byte passed to Request, so
    /// changing one changes what is sent. The feed has its own call, and its 8 only marks the view
    /// here. Request also sends 0 to 2 for the chat controls, 4 for a reviewed report and 6 for a
    /// kick, so a new view must avoid those.
    /// </summary>
    public const byte FeedView = 8, ReportsView = 3, OnlineView = 7, InventoryView = 5;
    /// <summary>
    /// The order is shared with ViewKeys and viewButtons: index i must mean the same view in all
    /// three.
    /// </summary>
    public static readonly byte[] Views = [FeedView, ReportsView, OnlineView, InventoryView];
    public static readonly Color TabIdle = Color.FromBytes(24, 30, 33);
    public static readonly Color TabActive = Color.FromBytes(83, 66, 39);
    public static readonly Color ColumnColor = Color.FromBytes(17, 23, 26);
    public static readonly Color ViewportColor = Color.FromBytes(12, 17, 19);
    public static readonly Color RowColor = Color.FromBytes(26, 32, 35);
    public static readonly Color DangerColor = Color.FromBytes(81, 43, 41);
    static readonly string[] ViewKeys = ["chat_live_feed", "chat_reports", "gm_online_list", "chat_bag"];

    public UIGameMasterTool? gm;
    public PlayerChat? bound;
    public RectTransform? list;
    public TextLabel? heading, feedSelection;
    public ScrollRect? chatScroll;
    public readonly List<Button> viewButtons = new();
    /// <summary>
    /// Null until the first feed reply after a view is selected, which tells RenderFeed to start at
    /// the top instead of restoring a scroll position.
    /// </summary>
    public List<ChatFeedRow>? displayedFeed;
    public int feedPlayerId;
    /// <summary>
    /// The id of the last report on the page, sent by NextPage as the point to continue from;
    /// reports do not page by offset.
    /// </summary>
    public long nextPage;
    public bool wasVisible;
    /// <summary>
    /// Null means nothing is pending, as 0 is a real control (clear). Setting this resets
    /// pendingKickTarget and the reverse, so one confirmation never sends both.
    /// </summary>
    public byte? pendingControl;
    public long pendingKickTarget;
    public bool inventoryMode;
    public byte viewAction = FeedView;
    /// <summary>
    /// Paces the feed as well as the online list.
    /// </summary>
    public double nextOnlineRefresh;
    /// <summary>
    /// The offset of the online page last asked for; the timed refresh repeats it, so the list does
    /// not jump back to the first page.
    /// </summary>
    public int onlineOffset;
    /// <summary>
    /// Indexes 0 to 2 are clear, close and open, and 3 is kick; SelectView decides by index which
    /// are shown, so the order of adding matters.
    /// </summary>
    public readonly List<Button> chatControls = new();
    public int nextInventoryOffset;
    /// <summary>
    /// The captain last asked for or last named in a shown reply. Refresh compares the target with
    /// it to avoid asking for the same inventory at every check.
    /// </summary>
    public int inventoryPlayerId;
    public Button? nextButton, feedBanButton;
    public double nextBind;

    /// <summary>Fits the column to the game-master panel once, on a client with graphics only.</summary>
    public static UIChatModeration? Install(UIGameMasterTool owner)
    {
        // The last test keeps a second call from widening the window again.
        if (!ClientOnly.IsActive(owner) || owner.panel == null || owner.GetComponent<UIChatModeration>() != null) return null;
        var column = owner.SceneObject.AddComponent<UIChatModeration>();
        column.gm = owner;
        column.Build();
        return column;
    }

    /// <summary>
    /// Unscaled time, so the checks do not depend on the game's time scale.
    /// </summary>
    double Now => World!.Clock.UnscaledTime;

    /// <summary>The id the tool's target input holds, when it is an integer above 0.</summary>
    long TargetId() =>
        long.TryParse(gm?.targetIdInput?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id > 0 ? id : 0;

    void Build()
    {
        var window = (RectTransform)gm!.panel!.Transform;
        // Read before the resize, because the column is placed from the old right edge: a 16 gap,
        // 350 of column and 18 left over make up the 384 added.
        var width = window.Width;
        window.SetSizeWithCurrentAnchors(Axis.Horizontal, width + Widening);
        if (window.Find("WindowAddon") is RectTransform addon)
        {
            addon.SetSizeWithCurrentAnchors(Axis.Horizontal, width + Widening);
            if (addon.Find("ButtonClose") is RectTransform close) close.AnchoredPosition += new Vector2(Widening, 0);
        }
        if (gm.confirmationPanel?.Transform is RectTransform confirmation) confirmation.SetSizeWithCurrentAnchors(Axis.Horizontal, width + Widening);

        var column = Node(window, ColumnName, width + 16, 62, ColumnWidth, ColumnHeight);
        column.SceneObject.AddComponent<Image>().Color = ColumnColor;
        heading = Label(column, T("chat_moderation"), 10, 8, 330, 30, 19);
        heading.FontStyle = Engine.Text.FontStyle.Bold;
        BuildViewButtons(column);
        chatControls.Add(Button(column, "chat_clear", 10, 488, 102, () => ConfirmControl(0)));
        ((Image)chatControls[0].TargetGraphic!).Color = DangerColor;
        chatControls.Add(Button(column, "chat_close", 124, 488, 102, () => ConfirmControl(1)));
        chatControls.Add(Button(column, "chat_open", 238, 488, 102, () => ConfirmControl(2)));
        BuildScroll(column);
        chatControls.Add(Button(column, "chat_kick_player", 10, 449, 160, ConfirmKick));
        nextButton = Button(column, "chat_next_reports", 178, 449, 162, NextPage);
        // Takes the same rectangle as nextButton; SelectView shows the ban button in the feed and
        // the next button in the other views, never both.
        feedBanButton = Button(column, "chat_feed_ban", 178, 449, 162, BanFeedPlayer);
        ((Image)feedBanButton.TargetGraphic!).Color = DangerColor;
        feedBanButton.SceneObject.SetActive(false);
        feedSelection = Label(column, "", 10, 422, 330, 26, 14);
        feedSelection.Overflow = TextOverflow.Ellipsis;

        gm.confirmButton?.OnClick.AddListener(RunPending);
        gm.cancelButton?.OnClick.AddListener(DropPending);
        // Rows of the previous captain must not stand under a new target id. The new inventory is
        // asked for by Refresh at a later check, not at each typed character.
        gm.targetIdInput?.OnValueChanged.AddListener(_ =>
        {
            if (viewAction == InventoryView) Clear();
        });
        // No chat is bound yet, so this sets up the tabs and buttons but sends nothing; the first
        // Update that binds a chat and finds the panel visible selects the view again.
        SelectView(viewAction);
    }

    void BuildViewButtons(RectTransform column)
    {
        for (var i = 0; i < Views.Length; i++)
        {
            // Copied per pass, because the click handler would otherwise share i, which is 4 once
            // the loop ends. The buttons form two columns: i = 3 lands at x 178, y 82.
            var view = Views[i];
            viewButtons.Add(Button(column, ViewKeys[i], i % 2 == 0 ? 10 : 178, i < 2 ? 44 : 82, 162, () => SelectView(view)));
        }
    }

    void BuildScroll(RectTransform column)
    {
        var root = Node(column, "Scroll", 10, 126, 330, 292);
        var scroll = root.SceneObject.AddComponent<ScrollRect>();
        var viewport = Node(root, "Viewport", 0, 0, 330, 292);
        viewport.SceneObject.AddComponent<Image>().Color = ViewportColor;
        viewport.SceneObject.AddComponent<RectMask>();
        // Starts with no height; the fitter below grows it with its rows, which gives the scroll
        // its range.
        var content = Node(viewport, "Content", 0, 0, 330, 0);
        var rows = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        rows.Padding = new Padding(6, 6, 6, 6);
        rows.Spacing = 8;
        rows.ChildControlWidth = true;
        rows.ChildControlHeight = false;
        rows.ChildForceExpandWidth = true;
        rows.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovement.Clamped;
        chatScroll = scroll;
        list = content;
    }

    protected override void Update()
    {
        if (gm == null || Now < nextBind) return;
        nextBind = Now + CheckSeconds;
        var chat = Player.localPlayer?.chat;
        // Covers a local player who appears, leaves or is replaced, since each changes the chat
        // reference.
        if (chat != bound) Bind(chat);
        if (feedBanButton != null) feedBanButton.Interactable = CanBanFeedPlayer();
        var visible = gm.panel is { ActiveInHierarchy: true } && Player.localPlayer is { isGameMaster: true };
        // Becoming visible restarts the view with a fresh request, while staying visible only
        // refreshes it. Bind resets wasVisible, so a new chat also takes the first branch in the
        // same pass.
        if (visible && !wasVisible) SelectView(viewAction);
        else if (visible) Refresh();
        wasVisible = visible;
    }

    void Bind(PlayerChat? chat)
    {
        // The old chat is released first, so its late replies cannot fill the rows of the new one.
        if (bound != null) bound.AdminChatReply -= Receive;
        bound = chat;
        if (bound != null) bound.AdminChatReply += Receive;
        Clear();
        wasVisible = false;
    }

    void Refresh()
    {
        // The inventory is asked for when the target changes, not on a timer. The id is stored
        // before sending, so a request without an answer is not repeated every half second.
        if (viewAction == InventoryView)
        {
            var id = TargetId();
            if (id > 0 && id <= int.MaxValue && id != inventoryPlayerId)
            {
                inventoryPlayerId = (int)id;
                Request(InventoryView, id, 0);
            }
            return;
        }
        // The reports view returns here and is never reloaded by time, which keeps the moderator's
        // page in place. The feed and online list go on once five seconds have passed.
        if (viewAction != FeedView && viewAction != OnlineView || Now < nextOnlineRefresh) return;
        nextOnlineRefresh = Now + RefreshSeconds;
        if (viewAction == FeedView) bound?.RequestModerationFeed("");
        else Request(OnlineView, 0, onlineOffset);
    }

    protected override void OnDestroy()
    {
        // The chat may outlive this column, and its event would keep calling Receive on a
        // destroyed component.
        if (bound != null) bound.AdminChatReply -= Receive;
        bound = null;
    }

    /// <summary>Sends one moderation request through the local captain's chat; nothing without one.</summary>
    public void Request(byte action, long value, int offset) => bound?.RequestChatAdministration(action, value, offset);

    /// <summary>The title of a view.</summary>
    public static string keysForView(byte action) => action switch
    {
        ReportsView => "chat_reports",
        OnlineView => "gm_online_list",
        FeedView => "chat_live_feed",
        _ => "chat_inventory",
    };

    /// <summary>The feed's pick may be banned: the tool's ban button is usable and its target is the pick.</summary>
    public bool CanBanFeedPlayer() =>
        feedPlayerId > 0 && gm?.chatBanButton is { Interactable: true } && TargetId() == feedPlayerId;

    void BanFeedPlayer()
    {
        // Checked again at the click, as the button's own state is up to half a second old.
        if (CanBanFeedPlayer()) gm!.OpenChatBanControls();
    }

    /// <summary>Removes every row of the current view.</summary>
    public void Clear()
    {
        if (list == null) return;
        // Runs backwards because detaching a row shifts the indexes of those after it.
        for (var i = list.ChildCount - 1; i >= 0; i--)
        {
            var row = list.GetChild(i).SceneObject;
            row.SetActive(false);
            // Detached before Destroy, so the list is empty for the new rows no matter when the
            // destruction takes effect.
            row.Transform.SetParent(null, worldPositionStays: false);
            EngineObject.Destroy(row);
        }
    }
}
