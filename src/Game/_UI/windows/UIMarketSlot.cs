using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// One offer of the market window: icon, name, pack size, description, the captain's owned count,
/// the price (a discounted one in green over the struck-out original), the number of packs with
/// its minus and plus, and the buy button. The window fills it; the row keeps only its item and
/// refreshes the owned count itself.
/// </summary>
public sealed class UIMarketSlot : Behaviour
{
    public const float Width = 680;
    public const float Height = 128;
    public const string PriceGroupName = "PriceGroup";
    public const string OriginalPriceName = "OriginalPrice";
    public const string StrikeName = "Strike";
    public const float OwnedRefreshSeconds = 0.25f;
    public static readonly Color DiscountColor = new(0.5451f, 0.8157f, 0.6157f, 1);
    public static readonly CultureInfo NumberCulture = CultureInfo.GetCultureInfo("tr-TR");
    const float InfoWidth = 150;
    const float OwnedHeight = 22;

    public Image? image;
    public TextLabel? nameText;
    public TextLabel? priceText;
    public TextLabel? originalPriceText;
    public Image? originalPriceStrike;
    public TextLabel? amountText;
    public TextLabel? descriptionText;
    public TextLabel? ownedAmountText;
    public Image? currencyIcon;
    public Button? buyButton;
    public InputField? amountInput;
    public Button? plusButton;
    public Button? minusButton;
    public ScriptableItem? boundItem;
    public double nextOwnedRefresh;
    public Color goldColor = new(1, 0.9216f, 0.0157f, 1);
    public Color coinColor = new(0, 1, 1, 1);

    /// <summary>An amount as every market text groups it: "N0" in "tr-TR" (1.000).</summary>
    public static string Amount(long value) => value.ToString("N0", NumberCulture);

    /// <summary>A row is shown discounted only when the percent is above 0 and the payable price is below the original.</summary>
    public static bool IsDiscounted(long original, long payable, int discountPercent) => discountPercent > 0 && payable < original;

    /// <summary>The row template under a parent (a hidden holder): frame, texts, price group, amount controls.</summary>
    public static UIMarketSlot Create(RectTransform parent)
    {
        var rect = UIOfferRowParts.Frame(parent, "MarketSlot", Width, Height);
        var slot = rect.SceneObject.AddComponent<UIMarketSlot>();
        slot.Build(rect);
        return slot;
    }

    void Build(RectTransform rect)
    {
        image = UIOfferRowParts.Icon(rect, "Image");
        amountText = UIWindowBuilder.Text(rect, "AmountText", 12, -88, 72, 24, 16);
        amountText.Alignment = TextAnchor.MiddleCenter;
        amountText.Color = NavalUiWidgets.GoldColor;
        nameText = UIWindowBuilder.Text(rect, "NameText", 96, -8, 300, 26, 18);
        nameText.FontStyle = Engine.Text.FontStyle.Bold;
        descriptionText = UIOfferRowParts.Description(rect, 84);
        BuildInfo(rect);
        BuildControls(rect);
    }

    // The owned count on top, the price group under it; the original price is made beside them when first needed.
    void BuildInfo(RectTransform rect)
    {
        var info = NavalUiWidgets.Rect(rect, "Info", 404, -10, InfoWidth, Height - 20);
        var owned = NavalUiWidgets.Rect(info, "OwnedGroup", 0, 0, 0, 0);
        owned.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(InfoWidth, OwnedHeight));
        ownedAmountText = UIWindowBuilder.Text(owned, "OwnedAmountText", 0, 0, InfoWidth, OwnedHeight, 14);
        ownedAmountText.Alignment = TextAnchor.MiddleCenter;
        ownedAmountText.Color = NavalUiWidgets.MutedColor;
        var group = NavalUiWidgets.Rect(info, PriceGroupName, 0, 0, 0, 0);
        group.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -(OwnedHeight + 2)), new Vector2(InfoWidth, 44));
        var row = group.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 6;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        group.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 44;
        currencyIcon = NavalUiWidgets.Rect(group, "CurrencyIcon", 0, 0, 22, 22).SceneObject.AddComponent<Image>();
        currencyIcon.RaycastTarget = false;
        currencyIcon.PreserveAspect = true;
        priceText = UIWindowBuilder.Text(group, "PriceText", 0, 0, 100, 28, 22);
        priceText.FontStyle = Engine.Text.FontStyle.Bold;
        priceText.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
    }

    void BuildControls(RectTransform rect)
    {
        const float x = Width - 124;
        minusButton = NavalUiWidgets.Button(rect, "MinusButton", "-", x, -16, 28, 32, primary: false);
        amountInput = NavalUiWidgets.Input(rect, "AmountInput", "", x + 32, -16, 48, 32);
        amountInput.TextComponent!.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-8, 0));
        amountInput.TextComponent.Alignment = TextAnchor.MiddleCenter;
        amountInput.CharacterLimit = 9;
        plusButton = NavalUiWidgets.Button(rect, "PlusButton", "+", x + 84, -16, 28, 32, primary: false);
        buyButton = NavalUiWidgets.Button(rect, "BuyButton", LocalizationManager.Get("ui_market_buy"), x, -60, 112, 40, primary: true);
        buyButton.GetComponentInChildren<TextLabel>(includeInactive: true)!.SceneObject.AddComponent<LocalizedText>().key = "ui_market_buy";
    }

    /// <summary>The row's item; its owned count is refreshed at once.</summary>
    public void BindItem(ScriptableItem? item)
    {
        boundItem = item;
        RefreshOwned();
    }

    protected override void Update()
    {
        if (GameTime.UnscaledTime < nextOwnedRefresh) return;
        RefreshOwned();
    }

    void RefreshOwned()
    {
        nextOwnedRefresh = GameTime.UnscaledTime + OwnedRefreshSeconds;
        if (ownedAmountText == null) return;
        ownedAmountText.Text = LocalizationManager.Get("ui_product_owned", Amount(ItemOwnership.Count(Player.localPlayer, boundItem)));
    }

    /// <summary>The payable price, and the struck-out original above it when discounted; the price group moves to make room.</summary>
    public void SetPrice(long original, long payable, int discountPercent, Color currencyColor)
    {
        if (priceText == null) return;
        EnsurePricePresentation();
        priceText.RichText = false;
        priceText.WordWrap = false;
        priceText.Overflow = TextOverflow.Overflow;
        var discounted = IsDiscounted(original, payable, discountPercent);
        priceText.Text = Amount(payable);
        priceText.Color = discounted ? DiscountColor : currencyColor;
        ShowOriginal(original, discounted);
        PlacePriceGroup(discounted);
    }

    void ShowOriginal(long original, bool discounted)
    {
        if (originalPriceText == null) return;
        originalPriceText.Text = discounted ? Amount(original) : "";
        originalPriceText.Color = goldColor;
        originalPriceText.SceneObject.SetActive(discounted);
        if (originalPriceStrike == null) return;
        originalPriceStrike.Color = goldColor;
        originalPriceStrike.RectTransform.SizeDelta = new Vector2(originalPriceText.PreferredWidth + 4, 1.3f);
    }

    void PlacePriceGroup(bool discounted)
    {
        if (priceText!.RectTransform.Parent is not RectTransform { Name: PriceGroupName } group || ownedAmountText?.RectTransform.Parent is not RectTransform owned) return;
        var height = discounted ? 30 : 44;
        group.AnchoredPosition = new Vector2(group.AnchoredPosition.X, owned.AnchoredPosition.Y - (owned.Size.Y + (discounted ? 27 : 2)));
        group.SizeDelta = new Vector2(group.SizeDelta.X, height);
        if (group.SceneObject.GetComponent<LayoutElement>() is { } element) element.PreferredHeight = height;
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
    }

    /// <summary>Finds or makes the original-price text beside the owned-count group (in the price text's layer; the interface has one font), and its strike.</summary>
    public void EnsurePricePresentation()
    {
        if (priceText == null || ownedAmountText?.RectTransform.Parent is not RectTransform owned || owned.Parent is not RectTransform info) return;
        originalPriceText ??= info.Find(OriginalPriceName)?.SceneObject.GetComponent<TextLabel>() ?? CreateOriginalPrice(info);
        StyleOriginalPrice(owned);
        originalPriceStrike ??= originalPriceText.RectTransform.Find(StrikeName)?.SceneObject.GetComponent<Image>()
            ?? NavalUiWidgets.Rect(originalPriceText.RectTransform, StrikeName, 0, 0, 0, 0).SceneObject.AddComponent<Image>();
        originalPriceStrike.RaycastTarget = false;
        originalPriceStrike.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 1), originalPriceStrike.RectTransform.Size);
    }

    TextLabel CreateOriginalPrice(RectTransform info)
    {
        var label = NavalUiWidgets.Label(info, OriginalPriceName, "", 0, 0, 0, 0, 20);
        label.SceneObject.Layer = priceText!.SceneObject.Layer;
        return label;
    }

    void StyleOriginalPrice(RectTransform owned)
    {
        var label = originalPriceText!;
        label.FontSize = 20;
        label.AutoSize = false;
        label.FontStyle = Engine.Text.FontStyle.Bold;
        label.Color = goldColor;
        label.Alignment = TextAnchor.MiddleCenter;
        label.WordWrap = false;
        label.Overflow = TextOverflow.Overflow;
        label.RaycastTarget = false;
        var inset = IconInset();
        var anchor = new Vector2(0.5f, owned.AnchorMax.Y);
        label.RectTransform.Set(anchor, anchor, new Vector2(0.5f, 1),
            owned.AnchoredPosition + new Vector2(inset, -(owned.Size.Y + 3)), new Vector2(owned.Size.X - 2 * inset, 24));
    }

    // Half of the currency icon and the group's gap: the original price centres over the figure, not over icon and figure.
    float IconInset()
    {
        if (currencyIcon == null) return 0;
        var spacing = priceText!.RectTransform.Parent?.SceneObject.GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0;
        return (currencyIcon.RectTransform.Size.X + spacing) / 2;
    }
}
