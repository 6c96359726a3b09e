using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.UI;

namespace ZAV.UI;

/// <summary>
/// The HUD's four balances in a 2 × 2 grid: gold, pearls (the item-mall coins), mojo and chest keys.
/// At creation it restyles its cells to match the menu bar's inventory button; then it polls the
/// local captain four times a second of real time and rewrites only the numbers that changed.
/// Gold and pearls are 64-bit balances and are shown whole, never below 0.
/// </summary>
public sealed class GoldCoinUI : Behaviour
{
    public const string InventoryButtonName = "ButtonInventory";
    public const string CurrencyIconFolder = "UI/Currency/";
    public const float CellWidth = 114, CellHeight = 30;
    public static readonly Color UnframedCellColor = new(0.1f, 0.11f, 0.11f, 1);

    /// <summary>The cells in display order: the icon's name under "UI/Currency/" and the number's colour.</summary>
    public static readonly (string icon, Color color)[] Cells =
    [
        ("Gold", new Color(1, 0.83f, 0.39f, 1)),
        ("Pearls", new Color(0.82f, 0.94f, 1, 1)),
        ("Mojo", new Color(0.57f, 0.94f, 0.66f, 1)),
        ("Key", new Color(0.93f, 0.78f, 0.48f, 1)),
    ];

    public TextLabel? goldText;
    public TextLabel? coinsText;
    public TextLabel? mojoText;
    public TextLabel? keyText;
    public long initialGold;
    public long initialCoins;
    public int initialMojo;
    public int initialKey;
    public string mojoItemName = "Mojo";
    public string keyItemName = "ChestKey";
    public bool autoUpdateFromPlayer = true;
    public float refreshInterval = 0.25f;
    public float refreshTimer;
    public Player? cachedPlayer;

    public long Gold { get; private set; }
    public long Coins { get; private set; }
    public int Mojo { get; private set; }
    public int Key { get; private set; }

    protected override void Start()
    {
        ApplyCurrencyPresentation(null);
        SetGold(initialGold, force: true);
        SetCoins(initialCoins, force: true);
        SetMojo(initialMojo, force: true);
        SetKey(initialKey, force: true);
    }

    protected override void Update()
    {
        if (!autoUpdateFromPlayer) return;
        refreshTimer -= GameTime.UnscaledDeltaTime;
        if (refreshTimer > 0) return;
        refreshTimer = refreshInterval;
        if (cachedPlayer == null || cachedPlayer.IsDestroyed) cachedPlayer = Player.localPlayer;
        if (cachedPlayer is not { } player) return;
        if (player.gold != Gold) SetGold(player.gold);
        var coins = player.itemMall?.coins ?? 0;
        if (coins != Coins) SetCoins(coins);
        var mojo = GetMojoAmount(player);
        if (mojo != Mojo) SetMojo(mojo);
        var keys = GetKeyAmount(player);
        if (keys != Key) SetKey(keys);
    }

    public void SetGold(long value, bool force = false) => Set(goldText, Gold, value, force, v => Gold = v);
    public void SetCoins(long value, bool force = false) => Set(coinsText, Coins, value, force, v => Coins = v);
    public void SetMojo(int value, bool force = false) => Set(mojoText, Mojo, value, force, v => Mojo = (int)v);
    public void SetKey(int value, bool force = false) => Set(keyText, Key, value, force, v => Key = (int)v);

    public void AddGold(long delta) => SetGold(Gold + delta);
    public void AddCoins(long delta) => SetCoins(Coins + delta);

    static void Set(TextLabel? text, long shown, long value, bool force, Action<long> store)
    {
        if (!force && value == shown) return;
        var kept = Math.Max(value, 0);
        store(kept);
        if (text != null) text.Text = FormatNumber(kept);
    }

    /// <summary>The whole number with the current language's group separators ("3.000.000.000" in Turkish).</summary>
    public static string FormatNumber(long value) => value.ToString("N0", LocalizationManager.Culture);

    public int GetMojoAmount(Player? player) => CountStacks(player, mojoItemName);
    public int GetKeyAmount(Player? player) => CountStacks(player, keyItemName);

    /// <summary>The amounts of the inventory stacks whose item is named exactly so (letter case counts).</summary>
    static int CountStacks(Player? player, string itemName)
    {
        if (player?.inventory?.slots is not { } slots) return 0;
        long total = 0;
        foreach (var slot in slots)
            if (slot.amount > 0 && string.Equals(slot.item.name, itemName, StringComparison.Ordinal)) total += slot.amount;
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>Lays the four cells out in code, framed like the menu bar's inventory button (dark without one); nothing headless.</summary>
    public void ApplyCurrencyPresentation(Image? shortcutFrame)
    {
        if (World!.IsHeadless) return;
        shortcutFrame ??= FindShortcutFrame(this);
        if (GetComponent<GridLayoutGroup>() is { } grid) grid.Enabled = false;
        TextLabel?[] texts = [goldText, coinsText, mojoText, keyText];
        var cells = texts.Select(t => t?.Transform.Parent).ToArray();
        foreach (var child in Transform.Children.ToArray())
            if (child.SceneObject.Name.Contains("Container", StringComparison.Ordinal) && !cells.Contains(child)) child.SceneObject.SetActive(false);
        for (var i = 0; i < texts.Length; i++)
            if (texts[i] is { } text && text.Transform.Parent is RectTransform cell) StyleCell(cell, text, i, shortcutFrame);
    }

    /// <summary>The target picture of the first "ButtonInventory" of the menu bar under this object's canvas, or none.</summary>
    public static Image? FindShortcutFrame(Component from)
    {
        var canvas = from.GetComponentInParent<Canvas>(includeInactive: true);
        var bar = canvas?.GetComponentsInChildren<UIShortcuts>(includeInactive: true).FirstOrDefault();
        var root = bar?.panel ?? bar?.SceneObject;
        var button = root?.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.SceneObject.Name == InventoryButtonName);
        return button?.TargetGraphic as Image;
    }

    void StyleCell(RectTransform cell, TextLabel text, int index, Image? frame)
    {
        cell.SceneObject.SetActive(true);
        PlaceCurrency(cell, index % 2 == 0 ? 9 : 127, 6 + 34 * (index / 2), CellWidth, CellHeight);
        foreach (var group in cell.SceneObject.GetComponents<LayoutGroup>()) group.Enabled = false;
        var background = cell.SceneObject.GetComponent<Image>() ?? cell.SceneObject.AddComponent<Image>();
        if (frame != null)
        {
            background.Sprite = frame.Sprite;
            background.Type = frame.Type;
            background.Color = frame.Color;
            background.PreserveAspect = false;
        }
        else background.Color = UnframedCellColor;
        background.RaycastTarget = false;
        var (iconName, colour) = Cells[index];
        var icon = UiArt.Find(CurrencyIconFolder + iconName);
        foreach (var image in cell.SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image == background || image.SceneObject.Name == "Accent") continue;
            if (icon != null) image.Sprite = icon;
            image.Color = Color.White;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            PlaceCurrency(image.RectTransform, 2, 2, 26, 26);
        }
        StyleNumber(text, colour);
        if (cell.Find("CurrencyLabel") is { } label) label.SceneObject.SetActive(false);
    }

    static void StyleNumber(TextLabel text, Color colour)
    {
        if (text.SceneObject.GetComponent<ContentSizeFitter>() is { } fitter) fitter.Enabled = false;
        PlaceCurrency(text.RectTransform, 31, 0, 78, 30);
        text.FontSize = 15;
        text.MaxFontSize = 15;
        text.MinFontSize = 10;
        text.AutoSize = true;
        text.FontStyle = Zav.Engine.Text.FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleRight;
        text.WordWrap = false;
        text.Color = colour;
        text.RaycastTarget = false;
    }

    /// <summary>Pivot and both anchors at the top-left corner, (x, y) down from it, of that size.</summary>
    public static void PlaceCurrency(RectTransform rect, float x, float y, float width, float height)
    {
        var corner = new Vector2(0, 1);
        rect.Set(corner, corner, corner, new Vector2(x, -y), new Vector2(width, height));
    }
}
