/*
 * Builds one auction row in code and keeps it in step with the listing, the player's holdings and
 * the language. Create and Build lay out the template; the auction window copies it and hands each
 * copy a listing through UpdateDisplay, which stores it and sets hasAuction. ValidateBid then
 * decides whether the bid controls work, and runs again on typing and on a timer. A click repeats
 * the main checks before PlaceBid passes the bid to the player's PlayerAuctionRequest.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// One listing of the auction window: icon, name with its amount, current bidder and last winner,
/// description, the captain's owned count and a bid field whose button only lights for a whole
/// number he can pay. A ship design he already owns dims the row and takes no bid.
/// </summary>
public sealed class UIAuctionItem : Behaviour
{
    public const float Width = 760;
    public const float Height = 112;
    public const float OwnedDesignOpacity = 0.55f;
    public const double ValidateSeconds = 0.25;
    /// <summary>
    /// A lastWinner equal to this text is treated as no name, so the row shows the localized
    /// no-bids line instead of this literal.
    /// </summary>
    public const string NoBidsText = "Teklif Yok";
    public static readonly Color NameColor = new(0.882f, 0.745f, 0.341f, 1);
    public static readonly Color EmptyColor = new(0.56f, 0.6f, 0.6f, 1);
    public static readonly Color BidTextColor = new(0.9333f, 0.9255f, 0.8980f, 1);

    public Image? itemIcon;
    public TextLabel? itemNameText;
    public TextLabel? itemAmountText;
    public TextLabel? currentBidderText;
    public TextLabel? lastWinnerText;
    public InputField? bidInput;
    public Button? bidButton;
    public TextLabel? ownedAmountText;
    public CanvasGroup? ownershipGroup;
    public TextLabel? descriptionText;
    public SceneObject? amountBadge;
    public ScriptableItem? itemData;
    /// <summary>
    /// Item name the description was last built for; it spares rebuilding the text when the same
    /// listing is shown again.
    /// </summary>
    public string? descriptionFor;
    /// <summary>
    /// Unscaled time of the next timed ValidateBid; it starts at 0, so the first Update with a
    /// listing validates at once.
    /// </summary>
    public double nextOwnershipRefresh;
    public AuctionItem currentAuction;
    /// <summary>
    /// False until the first UpdateDisplay; while false, currentAuction holds nothing usable and no
    /// bid can be sent.
    /// </summary>
    public bool hasAuction;

    /// <summary>The row template under a parent (a hidden holder).</summary>
    public static UIAuctionItem Create(RectTransform parent)
    {
        var rect = UIOfferRowParts.Frame(parent, "AuctionItem", Width, Height);
        var row = rect.SceneObject.AddComponent<UIAuctionItem>();
        row.Build(rect);
        return row;
    }

    void Build(RectTransform rect)
    {
        ownershipGroup = rect.SceneObject.AddComponent<CanvasGroup>();
        itemIcon = UIOfferRowParts.Icon(rect, "ItemIcon");
        var badge = NavalUiWidgets.Solid(rect, "AmountBadge", 40, -66, 44, 18, new Color(0, 0, 0, 0.7f));
        amountBadge = badge.SceneObject;
        itemAmountText = UIWindowBuilder.Text(badge.RectTransform, "ItemAmountText", 0, 0, 42, 18, 12);
        itemAmountText.Alignment = TextAnchor.MiddleRight;
        itemNameText = UIWindowBuilder.Text(rect, "ItemNameText", 96, -8, 300, 26, 18);
        itemNameText.FontStyle = Engine.Text.FontStyle.Bold;
        descriptionText = UIOfferRowParts.Description(rect, 70);
        ownedAmountText = UIWindowBuilder.Text(rect, "OwnedAmountText", 12, -88, 84, 20, 12);
        ownedAmountText.Alignment = TextAnchor.MiddleCenter;
        ownedAmountText.Color = NavalUiWidgets.MutedColor;
        BuildPeople(rect);
        BuildBid(rect);
    }

    void BuildPeople(RectTransform rect)
    {
        Caption(rect, "CurrentBidderCaption", "ui_auction_current_bidder", -10);
        currentBidderText = UIWindowBuilder.Text(rect, "CurrentBidderText", 408, -30, 180, 22, 15);
        Caption(rect, "LastWinnerCaption", "ui_auction_last_winner", -56);
        lastWinnerText = UIWindowBuilder.Text(rect, "LastWinnerText", 408, -76, 180, 22, 15);
    }

    /// <summary>
    /// The text is set at once from the key, and the same key goes to LocalizedText on the label.
    /// </summary>
    static void Caption(RectTransform rect, string name, string key, float y)
    {
        var caption = UIWindowBuilder.Text(rect, name, 408, y, 180, 20, 12);
        caption.Text = LocalizationManager.Get(key);
        caption.Color = NavalUiWidgets.MutedColor;
        caption.SceneObject.AddComponent<LocalizedText>().key = key;
    }

    void BuildBid(RectTransform rect)
    {
        // With a row width of 760 the field starts at 596 and ends at 748, leaving 12 at the right
        // edge; the button below shares that column.
        bidInput = NavalUiWidgets.Input(rect, "BidInput", LocalizationManager.Get("ui_auction_bid_placeholder"), Width - 164, -14, 152, 36);
        // Eighteen digits stay below the largest long (about 9.2 × 10^18), so a number typed in
        // full cannot overflow the parse.
        bidInput.CharacterLimit = 18;
        bidButton = NavalUiWidgets.Button(rect, "BidButton", LocalizationManager.Get("ui_auction_bid"), Width - 164, -58, 152, 40, primary: true);
        bidButton.GetComponentInChildren<TextLabel>(includeInactive: true)!.SceneObject.AddComponent<LocalizedText>().key = "ui_auction_bid";
    }

    // Each copy of the template binds its own controls: listeners added to the template would call the template.
    protected override void Awake()
    {
        if (bidInput != null)
        {
            bidInput.OnValueChanged.RemoveAllListeners();
            bidInput.OnValueChanged.AddListener(_ => ValidateBid());
        }
        bidButton?.OnClick.Set(OnBidClicked);
    }

    /// <summary>
    /// The event is static and would keep holding the row, so OnDisable must remove exactly this
    /// handler.
    /// </summary>
    protected override void OnEnable() => LocalizationManager.OnLanguageChanged += OnLanguageChanged;

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged -= OnLanguageChanged;

    /// <summary>
    /// The item name is unchanged after a language switch, so descriptionFor is cleared first;
    /// otherwise UpdateDisplay would skip the description and leave it in the old language.
    /// </summary>
    void OnLanguageChanged()
    {
        descriptionFor = null;
        if (hasAuction) UpdateDisplay(currentAuction);
    }

    /// <summary>
    /// Gold and holdings can change without any event reaching this row, so the bid state is polled
    /// four times a second, on unscaled time.
    /// </summary>
    protected override void Update()
    {
        if (!hasAuction || GameTime.UnscaledTime < nextOwnershipRefresh) return;
        nextOwnershipRefresh = GameTime.UnscaledTime + ValidateSeconds;
        ValidateBid();
    }

    /// <summary>An amount as every auction text groups it: "N0" in "tr-TR" (12.345).</summary>
    public static string Amount(long value) => UIMarketSlot.Amount(value);

    /// <summary>
    /// Runs for every list update and for the window's periodic redraw of cached listings, so it
    /// leaves a half-typed bid in the field untouched.
    /// </summary>
    public void UpdateDisplay(AuctionItem auction)
    {
        currentAuction = auction;
        hasAuction = true;
        if (bidInput?.Placeholder is TextLabel placeholder) placeholder.Text = LocalizationManager.Get("ui_auction_bid_placeholder");
        // Null when no item has the listing's name; the title then falls back to the name the
        // server sent.
        itemData = ScriptableItem.All.Values.FirstOrDefault(item => item.name == auction.itemName);
        if (itemIcon != null) itemIcon.Sprite = ItemIcons.Of(itemData);
        if (itemNameText != null) itemNameText.Text = NameLine(itemData?.DisplayName ?? auction.itemName ?? "", auction.itemAmount);
        if (itemAmountText != null) itemAmountText.Text = Amount(auction.itemAmount);
        // A single item hides the badge on the icon, though the name line still ends in ×1.
        amountBadge?.SetActive(auction.itemAmount > 1);
        if (descriptionText != null && auction.itemName != descriptionFor)
        {
            descriptionFor = auction.itemName;
            descriptionText.Text = UIMarket.Description(itemData);
        }
        SetNameValue(currentBidderText, auction.currentBidder);
        SetNameValue(lastWinnerText, auction.lastWinner == NoBidsText ? "" : auction.lastWinner);
        ValidateBid();
    }

    /// <summary>The name followed by " ×" and the amount, small and gold.</summary>
    public static string NameLine(string name, int amount) => name + " <size=80%><color=#E1BE57>×" + Amount(amount) + "</color></size>";

    /// <summary>A captain's name bold in gold, or the grey italic "no bids" for none.</summary>
    public static void SetNameValue(TextLabel? label, string? name)
    {
        if (label == null) return;
        var empty = string.IsNullOrEmpty(name);
        label.Text = empty ? LocalizationManager.Get("ui_auction_no_bids") : name!;
        label.Color = empty ? EmptyColor : NameColor;
        label.FontStyle = empty ? Engine.Text.FontStyle.Italic : Engine.Text.FontStyle.Bold;
    }

    bool DesignOwned(Player player) => ItemOwnership.BlocksDesignBid(player, itemData);

    /// <summary>
    /// True only for ammunition marked unlimited or retired; any other item, or none, gives false.
    /// Such a row refuses bids but is not dimmed.
    /// </summary>
    bool AmmoUnavailable => itemData is AmmoItem { IsUnlimited: true } or AmmoItem { IsRetired: true };

    /// <summary>
    /// Without a local player only the button is switched off; the other controls keep their last
    /// state until a player exists.
    /// </summary>
    public void ValidateBid()
    {
        if (bidInput == null || bidButton == null) return;
        if (Player.localPlayer is not { } player)
        {
            bidButton.Interactable = false;
            return;
        }
        var owned = DesignOwned(player);
        var blocked = owned || AmmoUnavailable;
        bidInput.Interactable = !blocked;
        bidInput.ReadOnly = blocked;
        if (ownershipGroup != null) ownershipGroup.Alpha = owned ? OwnedDesignOpacity : 1;
        if (ownedAmountText != null)
            ownedAmountText.Text = owned ? LocalizationManager.Get("ui_auction_design_owned")
                : LocalizationManager.Get("ui_product_owned", Amount(ItemOwnership.Count(player, itemData)));
        bidButton.Interactable = !blocked && hasAuction && PayableBid(player, bidInput.Text) > 0;
        if (bidInput.TextComponent is { } typed)
        {
            typed.FontStyle = Engine.Text.FontStyle.Bold;
            typed.Color = BidTextColor;
        }
    }

    /// <summary>The typed bid when it is a whole number above 0 the captain can pay, else 0.</summary>
    public static long PayableBid(Player player, string? text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bid) && bid > 0 && player.gold >= bid ? bid : 0;

    /// <summary>
    /// The button's state can be up to a quarter second old, so ownership and gold are checked
    /// again here against current values.
    /// </summary>
    public void OnBidClicked()
    {
        if (Player.localPlayer is not { } player || !hasAuction || DesignOwned(player)) return;
        if (bidInput == null || string.IsNullOrWhiteSpace(bidInput.Text)) return;
        if (player.GetComponent<PlayerAuctionRequest>() is not { } request) return;
        var bid = PayableBid(player, bidInput.Text.Trim());
        if (bid <= 0) return;
        // The bid names the listing by its auctionId, not by row position, because rows are reused
        // for other listings.
        request.PlaceBid(currentAuction.auctionId, bid);
        // Emptying the field makes an immediate second click stop at the blank-text check instead
        // of sending the bid twice.
        bidInput.Text = "";
    }
}
