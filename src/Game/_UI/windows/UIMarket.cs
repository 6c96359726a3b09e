using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The market window: the catalogue's categories as tabs and the offers of the chosen one. A
/// purchase is confirmed at a quote made with the server's own rule and the captain's discount, and
/// that very quote is sent; the server sells only when its quote still matches, and refusals come
/// back as red popups. M toggles it; it initialises itself whenever it becomes visible.
/// </summary>
public sealed class UIMarket : Behaviour
{
    public const string QuantityError = "LOC:ui_market_error_quantity";

    public KeyCode hotKey = KeyCode.M;
    public SceneObject? panel;
    public UIShortcuts? shortcuts;
    public RectTransform? categoryContent;
    public Button? categoryButtonPrefab;
    public RectTransform? itemContent;
    public UIMarketSlot? itemSlotPrefab;
    public TextLabel? playerGoldText;
    public TextLabel? playerCoinText;
    public int currentCategoryIndex;
    public ScriptableMarket? marketConfig;
    public PlayerMarket? playerMarket;
    public bool wasActive;

    /// <summary>The offer's prices at a discount multiplier: the original, what one pack costs, and the whole percent off.</summary>
    public readonly record struct OfferPrice(long original, long payable, int discountPercent);

    protected override void OnEnable() => LocalizationManager.OnLanguageChanged += OnLanguageChanged;

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged -= OnLanguageChanged;

    void OnLanguageChanged()
    {
        if (panel is { ActiveSelf: true } && Player.localPlayer is { } player) InitializeMarketData(player);
    }

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null || panel == null) return;
        if (InputState.Current.GetKeyDown(hotKey) && !UIUtils.AnyInputActive) Toggle();
        var visible = panel.ActiveSelf;
        if (visible && !wasActive) InitializeMarketData(player);
        wasActive = visible;
        if (visible && playerMarket != null) ShowBalances(player);
    }

    // Through the bar when there is one, so that opening closes its other windows.
    void Toggle()
    {
        if (shortcuts != null) shortcuts.ToggleMenuPanel(panel);
        else panel!.SetActive(!panel.ActiveSelf);
    }

    void ShowBalances(Player player)
    {
        if (playerGoldText != null) playerGoldText.Text = UIMarketSlot.Amount(player.gold);
        if (playerCoinText != null && player.itemMall is { } mall) playerCoinText.Text = UIMarketSlot.Amount(mall.coins);
    }

    public void InitializeMarketData(Player player)
    {
        playerMarket = player.GetComponent<PlayerMarket>();
        marketConfig = playerMarket?.marketConfig;
        if (marketConfig == null) return;
        if (categoryContent != null && categoryButtonPrefab != null)
            UIUtils.BalancePrefabs(categoryButtonPrefab.SceneObject, marketConfig.categories.Length, categoryContent);
        RefreshCategoryButtons();
        RefreshItems();
    }

    /// <summary>The shown name of a category: the known ones by key, any other as it is.</summary>
    public static string CategoryName(string categoryName) => categoryName switch
    {
        "Cannonbals" or "Cannonballs" => LocalizationManager.Get("ui_market_category_cannonballs"),
        "Harpoon" => LocalizationManager.Get("ui_market_category_harpoons"),
        "Equipment" => LocalizationManager.Get("ui_market_category_equipment"),
        "Special" => LocalizationManager.Get("ui_market_category_special"),
        PlayerMarket.TemporaryShopCategory => LocalizationManager.Get("ui_market_category_temporary"),
        _ => categoryName,
    };

    void RefreshCategoryButtons()
    {
        if (categoryContent == null || marketConfig == null) return;
        for (var i = 0; i < marketConfig.categories.Length && i < categoryContent.ChildCount; i++)
        {
            var index = i;
            var tab = categoryContent.GetChild(i).SceneObject;
            tab.GetComponent<UIMenuButton>()?.SetSelected(i == currentCategoryIndex);
            if (tab.GetComponent<Button>() is not { } button) continue;
            button.Interactable = i != currentCategoryIndex;
            button.OnClick.Set(() => SelectCategory(index));
            if (tab.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label) label.Text = CategoryName(marketConfig.categories[i].categoryName);
        }
    }

    public void SelectCategory(int index)
    {
        currentCategoryIndex = index;
        RefreshItems();
        RefreshCategoryButtons();
        if (itemContent?.SceneObject.GetComponentInParent<ScrollRect>() is not { } scroll) return;
        Canvas.ForceUpdateCanvases();
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>The captain's market discount multiplier: 1 without a captain or premium bonuses.</summary>
    public static float DiscountMultiplier() => Player.localPlayer?.premiumBonuses?.GetMarketDiscountMultiplier() ?? 1;

    /// <summary>
    /// One pack's prices at the multiplier, the payable one by the server's own quote (the original
    /// when none can be made); the percent rounds half to even.
    /// </summary>
    public static OfferPrice Price(MarketItem entry, float multiplier)
    {
        var original = entry.EffectivePrice;
        var payable = entry.TryCreateQuote(multiplier, 1, out var quote) ? quote.totalCost : original;
        var percent = (int)Math.Round((double)((1 - multiplier) * 100), MidpointRounding.ToEven);
        return new OfferPrice(original, payable, percent);
    }

    public void RefreshItems()
    {
        if (marketConfig == null || currentCategoryIndex < 0 || currentCategoryIndex >= marketConfig.categories.Length) return;
        if (itemContent == null || itemSlotPrefab == null) return;
        var entries = marketConfig.categories[currentCategoryIndex].items;
        UIUtils.BalancePrefabs(itemSlotPrefab.SceneObject, entries.Count, itemContent);
        var multiplier = DiscountMultiplier();
        for (var i = 0; i < entries.Count; i++)
            if (itemContent.GetChild(i).SceneObject.GetComponent<UIMarketSlot>() is { } slot) ShowOffer(slot, entries[i], i, multiplier);
    }

    void ShowOffer(UIMarketSlot slot, MarketItem entry, int index, float multiplier)
    {
        slot.BindItem(entry.item);
        if (slot.image != null) slot.image.Sprite = ItemIcons.Of(entry.item);
        if (slot.nameText != null) slot.nameText.Text = entry.item?.DisplayName ?? "";
        var coins = entry.currencyType == CurrencyType.Coins;
        var price = Price(entry, multiplier);
        slot.SetPrice(price.original, price.payable, price.discountPercent, coins ? slot.coinColor : slot.goldColor);
        if (slot.currencyIcon != null) slot.currencyIcon.Sprite = UiArt.Find(coins ? marketConfig!.coinIcon : marketConfig!.goldIcon);
        if (slot.amountText != null) slot.amountText.Text = "x" + entry.packSize.ToString(UIMarketSlot.NumberCulture);
        if (slot.descriptionText != null) slot.descriptionText.Text = Description(entry.item);
        BindAmountControls(slot);
        var category = currentCategoryIndex;
        slot.buyButton?.OnClick.Set(() => Buy(slot, category, index));
    }

    /// <summary>A fresh item's tooltip without its bold title line; empty without an item.</summary>
    public static string Description(ScriptableItem? item)
    {
        if (item == null) return "";
        var tip = new Item(item).ToolTip();
        var title = tip.IndexOf("</b>\n", StringComparison.Ordinal);
        return title >= 0 ? tip[(title + "</b>\n".Length)..] : tip;
    }

    static void BindAmountControls(UIMarketSlot slot)
    {
        if (slot.amountInput is not { } input) return;
        if (input.Text.Length == 0) input.Text = "1";
        slot.plusButton?.OnClick.Set(() => input.Text = Increased(input.Text));
        slot.minusButton?.OnClick.Set(() => input.Text = Decreased(input.Text));
    }

    /// <summary>Plus: one more than the typed number, an unreadable text counting as 0; no upper bound.</summary>
    public static string Increased(string text) => (ParsedPacks(text) + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Minus: one less from 2 up; 1, 0 and unreadable texts stay as they are.</summary>
    public static string Decreased(string text) =>
        ParsedPacks(text) is var packs and >= 2 ? (packs - 1).ToString(CultureInfo.InvariantCulture) : text;

    static long ParsedPacks(string text) => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    void Buy(UIMarketSlot slot, int category, int index)
    {
        var quantity = 1;
        if (slot.amountInput is { } input && !(int.TryParse(input.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out quantity) && quantity > 0))
        {
            UIPopup.singleton?.ShowLocalized(QuantityError, true);
            return;
        }
        RequestPurchaseConfirmation(category, index, quantity);
    }

    /// <summary>Asks the captain to confirm the quote; confirming sends that quote, if he and the open market are still there.</summary>
    public void RequestPurchaseConfirmation(int categoryIndex, int itemIndex, int quantity)
    {
        if (Player.localPlayer is not { } buyer || playerMarket is not { } market || marketConfig == null || UIConfirmation.singleton is not { } dialog) return;
        if (categoryIndex < 0 || categoryIndex >= marketConfig.categories.Length) return;
        var entries = marketConfig.categories[categoryIndex].items;
        if (itemIndex < 0 || itemIndex >= entries.Count) return;
        if (!market.TryQuote(categoryIndex, itemIndex, quantity, out var quote))
        {
            UIPopup.singleton?.ShowLocalized(QuantityError, true);
            return;
        }
        dialog.ShowLocalized(ConfirmationText(quote, entries[itemIndex].item!, quantity), () =>
        {
            if (Player.localPlayer == buyer && !market.IsDestroyed && panel is { ActiveSelf: true })
                market.RequestBuy(categoryIndex, itemIndex, quantity, quote);
        });
    }

    /// <summary>The confirmation's markup: total items, item name, total cost, currency name and packs.</summary>
    public static string ConfirmationText(MarketPurchaseQuote quote, ScriptableItem item, int packs) => string.Join("|",
        "LOC:ui_market_purchase_confirm",
        UIMarketSlot.Amount(quote.totalItems),
        CannonLocalization.MessageName(item),
        UIMarketSlot.Amount(quote.totalCost),
        "LOC:" + (quote.currency == CurrencyType.Coins ? "ui_market_currency_coin" : "ui_market_currency_gold"),
        UIMarketSlot.Amount(packs));
}
