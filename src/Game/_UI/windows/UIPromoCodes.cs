/*
 * Lets a captain redeem promotion codes and shows the rewards. Install puts the component on a
 * holder and Build creates the widgets once, hidden; Open then binds the local captain and Show
 * picks the page. Redeem checks the code and takes a request id from BeginRequest, and the
 * captain's PromoResponse event brings the answer to Receive, which updates the status line, the
 * tiles and the notice. The pending id ties these steps together: zero means idle, and a reply
 * with another id is dropped. Update follows captain changes, ends overdue requests, handles
 * Escape and scales the window.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Logging;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The promotions window, built in code under the menu bar's canvas: a captain types a code and
/// redeems it, one request in flight at a time under a rising id, answered by the server's reply
/// event within 12 s; granted rewards show as tiles and a notice. Its entry is the fourth tab of
/// the character window's header; a game master's entry on his panel opens the management view
/// once the server grants it. A dedicated server builds none of it.
/// </summary>
public sealed partial class UIPromoCodes : Behaviour
{
    public const string ObjectName = "Promotions UI";
    public const string WindowName = "PromotionWindow";
    public const string EntryKey = "promo_title";
    public const double RequestTimeoutSeconds = 12;
    public const float RedeemWidth = 640;
    public const float RedeemHeight = 250;
    public const float ManagementWidth = 960;
    public const float ManagementHeight = 720;
    public const float RewardRowsHeight = 250;
    /// <summary>
    /// The room the tab row takes: with it the redeem page starts at 112 instead of 68.
    /// </summary>
    public const float AuthorizedExtra = 44;
    public const float TileWidth = 296;
    public const float TileHeight = 70;
    /// <summary>
    /// A tile and a gap of 8; two columns end at 304 + 296 = 600, the width of the viewport.
    /// </summary>
    public const float TileColumnStep = 304;
    public const float TileRowStep = 78;

    public UIShortcuts? shortcuts;
    public SceneObject? panel;
    public SceneObject? redeemPage;
    public RectTransform? root;
    public InputField? redeemCode;
    public TextLabel? status;
    public TextLabel? redeemHint;
    public Button? redeemTab;
    public Button? windowClose;
    public ScrollRect? rewardViewport;
    public RectTransform? rewardResult;
    public Button? redeemButton;
    /// <summary>
    /// Handed to the widget builders and run by RefreshLanguage; a text that adds no action here
    /// keeps its old language after a switch.
    /// </summary>
    public readonly List<Action> translations = new();
    /// <summary>
    /// The captain whose PromoResponse this window listens to. Change it through Bind, or the old
    /// subscription stays behind.
    /// </summary>
    public Player? bound;
    public PromoReward[]? receivedRewards;
    /// <summary>
    /// Bind does not reset it, so a late reply cannot carry the id of a newer request.
    /// </summary>
    public int sequence;
    /// <summary>
    /// The id awaiting an answer, 0 when there is none; real ids start at 1 because the sequence is
    /// raised before use.
    /// </summary>
    public int pending;
    public double deadline;
    public bool authorized;
    public bool adminMode;
    /// <summary>
    /// The key is kept rather than the text, so RefreshLanguage can translate the current status
    /// again.
    /// </summary>
    public string statusKey = "promo_hint";

    /// <summary>The reply of a granted code: the rewards it gave.</summary>
    public sealed record RewardEnvelope(PromoReward[]? rewards);

    /// <summary>
    /// Names must match exactly: a reply that spells "rewards" with a capital gives an envelope
    /// without rewards.
    /// </summary>
    static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = false };

    /// <summary>Builds the window under the canvas that holds the menu bar; none headless or without that canvas.</summary>
    public static SceneObject? Install(UIShortcuts shortcuts)
    {
        if (HolderUnder(shortcuts, ObjectName) is not { } holder) return null;
        var window = holder.AddComponent<UIPromoCodes>();
        // Set before Build, which reads the character and game master panels from it to place the
        // two entries.
        window.shortcuts = shortcuts;
        window.Build();
        return window.panel;
    }

    /// <summary>
    /// Meant to run once per component, since each run adds another set of widgets and another
    /// language subscription.
    /// </summary>
    public void Build()
    {
        var holder = (RectTransform)Transform;
        root = Node(holder, WindowName, 0, 0, ManagementWidth, ManagementHeight);
        root.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(ManagementWidth, ManagementHeight));
        panel = root.SceneObject;
        Surface(root, WindowColor);
        LocalLabel(root, EntryKey, 22, 12, 660, 36, 26, translations);
        windowClose = Button(root, "promo_close", 880, 12, 60, 32, () => panel!.SetActive(false), true, translations);
        redeemTab = Button(root, "promo_redeem_tab", 20, 62, 230, 36, () => Show(false), true, translations);
        BuildAdminTab(root);
        BuildRedeemPage(root);
        BuildAdminPage(root);
        status = Label(root, "Status", "", 20, 664, 920, 42, 16);
        BuildConfirmation(root);
        BuildHistory(root);
        BuildCalendar(root);
        // These two are dereferenced without a check, so the build calls above must have created
        // them by now.
        confirmation!.SetActive(false);
        adminPage!.SetActive(false);
        panel.SetActive(false);
        if (shortcuts?.characterInfoPanel is { } info) Entry((RectTransform)info.Transform);
        if (shortcuts?.gameMasterPanel is { } gameMaster) ManagementEntry((RectTransform)gameMaster.Transform);
        LocalizationManager.OnLanguageChanged += RefreshLanguage;
        NewCode();
        // Also gives the first layout: through RefreshRewards it reaches ApplyWindowLayout, which
        // shrinks the root from 960 × 720 to 640 × 250.
        RefreshLanguage();
    }

    /// <summary>
    /// Most positions here are provisional, as ApplyWindowLayout places the page, hint, field and
    /// button again. The viewport keeps its own: 120 + 234 = 354, the page height used when rewards
    /// are shown.
    /// </summary>
    void BuildRedeemPage(RectTransform window)
    {
        var page = Node(window, "Redeem", 20, 112, 920, 540);
        redeemPage = page.SceneObject;
        redeemHint = LocalLabel(page, "promo_hint", 0, 0, 910, 48, 16, translations);
        redeemCode = Input(page, "promo_code", 0, 65, 680, upper: true, number: false, translations);
        // Submitting the field takes the same path as the button; BeginRequest stops a second
        // request while one is in flight.
        redeemCode.OnSubmit.AddListener(_ => Redeem());
        redeemButton = Button(page, "promo_use", 700, 65, 220, 36, Redeem, true, translations);
        var viewport = Node(page, "RewardViewport", 0, 120, 600, 234);
        viewport.SceneObject.AddComponent<Engine.UI.Image>().Color = Engine.Rendering.Color.Clear;
        viewport.SceneObject.AddComponent<RectMask>();
        rewardResult = Node(viewport, "ReceivedRewards", 0, 0, 600, 0);
        rewardViewport = viewport.SceneObject.AddComponent<ScrollRect>();
        rewardViewport.Viewport = viewport;
        rewardViewport.Content = rewardResult;
        rewardViewport.Horizontal = false;
        rewardViewport.Vertical = true;
        rewardViewport.MovementType = ScrollMovement.Clamped;
        rewardViewport.ScrollSensitivity = 24;
    }

    /// <summary>The captain's entry: a tab at the character window's bottom-right corner, moved into its header.</summary>
    public Button Entry(RectTransform parent)
    {
        var entry = Button(parent, EntryKey, 0, 0, 190, 32, () => Open(false), true, translations);
        var rect = (RectTransform)entry.Transform;
        rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-16, 14), new Vector2(190, 32));
        UIInfoHeaderTabs.Place(entry, feedback: false, info: null);
        return entry;
    }

    /// <summary>
    /// Does nothing without a local captain. Binding comes before Show because a change of captain
    /// withdraws the authorization Show reads. Even for management the redeem page appears first,
    /// and RequestList then asks the server.
    /// </summary>
    public void Open(bool management)
    {
        if (Player.localPlayer is not { } local || panel == null) return;
        Bind(local);
        shortcuts?.CloseOtherMenuPanels(panel);
        panel.SetActive(true);
        Transform.SetAsLastSibling();
        confirmation?.SetActive(false);
        Show(false);
        if (management) RequestList(0);
    }

    /// <summary>
    /// The same captain returns at once, so reopening the window keeps his rewards and his request
    /// in flight. For another one, the old subscription, request, authorization, campaigns, typed
    /// code and rewards are all dropped before the new subscription starts.
    /// </summary>
    public void Bind(Player? player)
    {
        if (player == bound) return;
        if (bound != null) bound.PromoResponse -= Receive;
        bound = player;
        pending = 0;
        authorized = false;
        adminTab?.SceneObject.SetActive(false);
        campaigns = new PromoPage();
        RefreshCampaigns();
        NewCode();
        redeemCode?.SetTextWithoutNotify("");
        receivedRewards = null;
        RefreshRewards();
        if (player != null) player.PromoResponse += Receive;
    }

    /// <summary>
    /// A management view asked for without authorization falls back to the redeem page. The layout
    /// comes last because it reads the mode set here.
    /// </summary>
    public void Show(bool management)
    {
        CloseCalendar();
        adminMode = management && authorized;
        historyWindow?.SetActive(false);
        redeemPage?.SetActive(!adminMode);
        adminPage?.SetActive(adminMode);
        confirmation?.SetActive(false);
        ApplyWindowLayout();
    }

    bool HasRewards => receivedRewards is { Length: > 0 };

    /// <summary>The height of the redeem view: 250, more with the management tab and with rewards shown.</summary>
    public float RedeemViewHeight => RedeemHeight + (authorized ? AuthorizedExtra : 0) + (HasRewards ? RewardRowsHeight : 0);

    /// <summary>
    /// Call it after a change to the mode, the authorization or the rewards. Example: authorized
    /// with rewards, the view is 250 + 44 + 250 = 544 high, the page runs from 112 to 466 and the
    /// status line starts at 544 - 60 = 484.
    /// </summary>
    public void ApplyWindowLayout()
    {
        if (root == null) return;
        var rewards = HasRewards;
        var height = RedeemViewHeight;
        root.SizeDelta = adminMode ? new Vector2(ManagementWidth, ManagementHeight) : new Vector2(RedeemWidth, height);
        if (root.Find(EntryKey) is RectTransform title) Layout(title, 20, 12, adminMode ? 660 : 500, 36);
        if (windowClose != null) Layout((RectTransform)windowClose.Transform, adminMode ? 880 : 568, 12, adminMode ? 60 : 52, 32);
        if (redeemTab != null)
        {
            Layout((RectTransform)redeemTab.Transform, 20, 62, 230, 36);
            redeemTab.SceneObject.SetActive(authorized);
        }
        if (adminTab != null)
        {
            Layout((RectTransform)adminTab.Transform, 262, 62, 260, 36);
            adminTab.SceneObject.SetActive(authorized);
        }
        if (redeemPage?.Transform is RectTransform page) Layout(page, 20, authorized ? 112 : 68, 600, rewards ? 354 : 102);
        if (redeemHint != null) Layout(redeemHint.RectTransform, 0, 0, 600, 44);
        LayoutCodeField();
        if (redeemButton != null) Layout((RectTransform)redeemButton.Transform, 460, 60, 140, 42);
        rewardViewport?.SceneObject.SetActive(rewards);
        if (status == null) return;
        if (adminMode) Layout(status.RectTransform, 20, 664, 920, 42);
        else Layout(status.RectTransform, 20, height - 60, 600, 48);
    }

    /// <summary>
    /// The field was built 680 wide and is narrowed to 444, which leaves 16 before the button at
    /// 460. Its inner nodes are found by name and stretched to follow; a missing one is passed
    /// over.
    /// </summary>
    void LayoutCodeField()
    {
        if (redeemCode?.Transform is not RectTransform field) return;
        Layout(field, 0, 60, 444, 42);
        if (field.Find("Viewport") is not RectTransform viewport) return;
        Stretch(viewport, 9, 2);
        foreach (var name in new[] { "Text", "Placeholder" })
            if (viewport.Find(name) is RectTransform text) Stretch(text, 0, 0);
    }

    /// <summary>Shows a key's text in the status line; the hint key shows an empty line.</summary>
    public void SetStatus(string key)
    {
        // Stored even while the label does not exist yet, so a later refresh can show it.
        statusKey = key;
        if (status != null) status.Text = key == "promo_hint" ? "" : T(key);
    }

    /// <summary>Starts a request: refused without a captain or while another is in flight.</summary>
    public bool BeginRequest()
    {
        if (bound == null || pending != 0) return false;
        pending = ++sequence;
        // Unscaled time, so a paused or slowed game does not lengthen the wait.
        deadline = GameTime.UnscaledTime + RequestTimeoutSeconds;
        SetStatus("promo_wait");
        return true;
    }

    /// <summary>
    /// Sends the code as TryCode returns it, not the raw text. An invalid entry uses up no id and
    /// leaves a request in flight untouched; a valid one entered during a request is ignored and
    /// the status stays.
    /// </summary>
    public void Redeem()
    {
        if (!PromoRules.TryCode(redeemCode?.Text, out var code))
        {
            SetStatus("promo_invalid");
            return;
        }
        if (BeginRequest()) bound!.RequestPromoRedeem(pending, code);
    }

    /// <summary>The server's answer: only the one to the request in flight, for the captain still at the helm.</summary>
    public void Receive(int request, bool canManage, string key, string json)
    {
        // If request 3 timed out, its late reply finds pending at 0, or at 4 once a new request
        // was sent, and is dropped.
        if (request != pending || bound == null || bound != Player.localPlayer) return;
        // Cleared before the cases below, so that a handler can start a request of its own.
        pending = 0;
        SetStatus(key);
        // A key without a case here has done its work once its text is in the status line.
        switch (key)
        {
            case "promo_received":
                receivedRewards = ReadRewards(json);
                RefreshRewards();
                UINotificationText.ShowLocalInfo(RewardNotification(receivedRewards), NoticeSeconds(receivedRewards));
                break;
            case "promo_list" or "promo_saved" or "promo_deleted":
                ReceivePage(canManage, key, json);
                break;
            case "promo_history":
                if (canManage) ShowHistory(PromoJson.Read<PromoHistoryPage>(json));
                break;
            case "promo_denied":
                ReceiveDenied();
                break;
        }
    }

    /// <summary>The rewards of a reply's envelope; none when it is empty or unreadable.</summary>
    public static PromoReward[]? ReadRewards(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonSerializer.Deserialize<RewardEnvelope>(json, ReadOptions)?.rewards; }
        catch (JsonException e)
        {
            Log.Warning("[Promotions] An unreadable reward list was shown as none: " + e.Message);
            return null;
        }
    }

    /// <summary>6 s for up to two rewards, a second more for each further one, at most 15.</summary>
    public static float NoticeSeconds(PromoReward[]? rewards) => Math.Max(6, Math.Min((rewards?.Length ?? 0) + 4, 15));

    /// <summary>
    /// Rebuilds all tiles, on a language change too, since their names are translated when they are
    /// made. The layout runs even without rewards, so that the window shrinks back.
    /// </summary>
    public void RefreshRewards()
    {
        if (rewardResult == null) return;
        Clear(rewardResult);
        ApplyWindowLayout();
        if (receivedRewards == null) return;
        for (var i = 0; i < receivedRewards.Length; i++) Tile(rewardResult, receivedRewards[i], i);
        // Two tiles to a row: five rewards need 3 rows, 3 × 78 = 234, just the viewport's height;
        // a seventh makes 312 and the list scrolls.
        rewardResult.SizeDelta = new Vector2(600, TileRowStep * (int)Math.Ceiling(receivedRewards.Length / 2.0));
    }

    /// <summary>
    /// Even indexes go left and odd ones right: index 3 lands at x 304, top 78. Without an icon the
    /// text keeps its place.
    /// </summary>
    static void Tile(RectTransform content, PromoReward reward, int index)
    {
        var tile = Node(content, "Reward", index % 2 == 1 ? TileColumnStep : 0, TileRowStep * (index / 2), TileWidth, TileHeight);
        Surface(tile, TileColor);
        if (Item(reward.item) is { } item && ItemIcons.Of(item) is { } sprite)
        {
            var icon = Node(tile, "Icon", 8, 9, 48, 48).SceneObject.AddComponent<Engine.UI.Image>();
            icon.Sprite = sprite;
            icon.PreserveAspect = true;
        }
        Label(tile, "RewardName", reward.amount.ToString(CultureInfo.InvariantCulture) + " × " + Name(reward.item), 64, 6, 224, 58, 14);
    }

    /// <summary>
    /// Items are keyed by a hash of the name, so the name is compared as well: two names can share
    /// a hash.
    /// </summary>
    static ScriptableItem? Item(string? name) =>
        !string.IsNullOrEmpty(name) && ScriptableItem.All.TryGetValue(name.GetStableHashCode(), out var item) && item.name == name ? item : null;

    /// <summary>The reward's name: the currencies in the current language, an item by its display name, else as sent.</summary>
    public static new string Name(string? item) =>
        PromoRules.IsCurrency(item) ? PromoRules.RewardName(item) : Item(item) is { } found ? found.DisplayName : item ?? "";

    /// <summary>
    /// Amounts of zero or less are left out; when nothing remains, or there are no rewards, the
    /// general message is used.
    /// </summary>
    public static string RewardNotification(PromoReward[]? rewards)
    {
        var list = string.Join(", ", (rewards ?? []).Where(r => r.amount > 0)
            .Select(r => r.amount.ToString(CultureInfo.InvariantCulture) + " × " + Name(r.item)));
        return list.Length > 0 ? LocalizationManager.Get("promo_received_items", list) : T("promo_received");
    }

    public void RefreshLanguage()
    {
        foreach (var translate in translations) translate();
        SetStatus(statusKey);
        RefreshCampaigns();
        RefreshEditor();
        RefreshRewards();
        if (calendar is { ActiveSelf: true }) RefreshCalendar();
    }

    /// <summary>
    /// Runs while the panel is hidden too, because the component sits on the holder; a captain
    /// change or a timeout is therefore noticed with the window closed.
    /// </summary>
    protected override void Update()
    {
        if (bound != Player.localPlayer) Bind(Player.localPlayer);
        if (bound == null)
        {
            if (panel is { ActiveSelf: true }) panel.SetActive(false);
            return;
        }
        if (pending != 0 && GameTime.UnscaledTime >= deadline)
        {
            pending = 0;
            SetStatus("promo_timeout");
        }
        // The buttons are set from pending each frame, so code that starts or ends a request need
        // not touch them.
        if (redeemButton != null) redeemButton.Interactable = pending == 0;
        if (saveButton != null) saveButton.Interactable = pending == 0;
        if (panel is not { ActiveSelf: true } || root == null) return;
        // Each press closes one inner layer; the window itself closes when none was left to close.
        if (InputState.Current.GetKeyDown(KeyCode.Escape) && !CloseInnermostLayer())
        {
            panel.SetActive(false);
            return;
        }
        FitToCanvas(root, 24);
    }

    /// <summary>Scales the window uniformly to fit its canvas with a margin, never above its own size.</summary>
    public static void FitToCanvas(RectTransform window, float margin)
    {
        if (window.RootCanvas?.Transform is not RectTransform canvas || window.Size.X <= 0 || window.Size.Y <= 0) return;
        // Example: a 960 × 720 window on an 800 × 600 canvas with margin 24 gives 776 / 960 = 0.81
        // and 576 / 720 = 0.8, and the smaller one is used.
        var scale = Math.Clamp(Math.Min((canvas.Size.X - margin) / window.Size.X, (canvas.Size.Y - margin) / window.Size.Y), 0.1f, 1f);
        if (window.LocalScale.X != scale) window.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>
    /// The language event is static and the captain can outlive the window; a subscription left
    /// behind would call into a destroyed component.
    /// </summary>
    protected override void OnDestroy()
    {
        if (bound != null) bound.PromoResponse -= Receive;
        LocalizationManager.OnLanguageChanged -= RefreshLanguage;
    }
}
