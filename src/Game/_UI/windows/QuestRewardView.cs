/*
 * Shows a quest's rewards as cards inside the rectangle of an existing label, which is switched
 * off but still hosts the grid. Each Show first fits the cell size to the viewport, then stops if
 * quest and language are unchanged; otherwise it fills cards from the start of a pool, hides the
 * rest and scrolls to the top. The count that sizes the grid and the code that fills it test the
 * same reward conditions and have to change together.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

/// <summary>
/// The rewards of a quest as a scrolling grid of cards in place of a plain reward label: each card
/// an icon (or a drawn glyph where there is none), a name and an amount. The grid follows the
/// viewport's size on every call; its cards are refilled only for another quest or language and
/// are hidden, never destroyed, when fewer are needed.
/// </summary>
public sealed class QuestRewardView
{
    public const float Sensitivity = 24;
    /// <summary>
    /// Viewports narrower than this get one column, others two.
    /// </summary>
    public const float TwoColumnWidth = 560;
    /// <summary>
    /// Used both as the grid's gap and in SizeGrid's arithmetic, so the cells and gaps add up to
    /// the viewport.
    /// </summary>
    const float Spacing = 8;
    public static readonly Color GoldColor = new(0.94f, 0.72f, 0.25f, 1);
    public static readonly Color ExperienceColor = new(0.40f, 0.78f, 1, 1);
    public static readonly Color PearlsColor = new(0.75f, 0.90f, 1, 1);
    public static readonly Color ShipPointsColor = new(0.76f, 0.58f, 1, 1);
    public static readonly Color ItemColor = new(0.86f, 0.71f, 0.42f, 1);
    public static readonly Color NoRewardColor = new(0.5f, 0.5f, 0.5f, 1);
    static readonly Color CardColor = new(0.025f, 0.065f, 0.085f, 0.92f);
    static readonly Color FrameColor = new(0.18f, 0.24f, 0.27f, 1);
    static readonly Color AmountColor = new(0.94f, 0.79f, 0.46f, 1);
    // Shared by every client world of the process, which may build their windows at once.
    static readonly ConcurrentDictionary<string, Sprite?> currencyIcons = new(StringComparer.Ordinal);

    /// <summary>A card of the grid.</summary>
    public sealed class Card
    {
        public required SceneObject root;
        public required Image icon;
        /// <summary>
        /// Drawn only while the card has no icon sprite.
        /// </summary>
        public required CaptainGlyph fallback;
        public required TextLabel name;
        public required TextLabel amount;
    }

    /// <summary>
    /// Kept after construction because new cards take their name colour from it.
    /// </summary>
    readonly TextLabel source;
    readonly GridLayoutGroup grid;
    readonly ScrollRect scroll;
    readonly RectTransform viewport;
    readonly LayoutElement minimumContent;
    /// <summary>
    /// The pool: it only grows here, and cards from index used onwards are hidden.
    /// </summary>
    public readonly List<Card> cards = new();
    ScriptableQuest? lastQuest;
    string? lastLanguage;
    /// <summary>
    /// Lets the first Show run through even for a null quest, which would otherwise equal the
    /// initial lastQuest.
    /// </summary>
    bool initialized;
    int used;

    public GridLayoutGroup Grid => grid;
    public RectTransform Viewport => viewport;
    public ScrollRect Scroll => scroll;
    /// <summary>The cards in use, in order.</summary>
    public IEnumerable<Card> Shown => cards.Take(used);

    public QuestRewardView(TextLabel target)
    {
        source = target;
        target.Text = "";
        // Only the label component is disabled; its scene object has to stay active because the
        // cards are its descendants.
        target.Enabled = false;
        var root = Rect("RewardCards", target.RectTransform);
        Stretch(root, 0);
        scroll = UIQuests.QuestScrollView(root, Sensitivity);
        viewport = scroll.Viewport!;
        var content = scroll.Content!;
        grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.Spacing = new Vector2(Spacing);
        grid.ChildAlignment = TextAnchor.MiddleLeft;
        minimumContent = content.SceneObject.AddComponent<LayoutElement>();
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        UIQuests.AddQuestScrollbar(root, scroll);
    }

    /// <summary>Sizes the grid for the quest's cards and refills them when the quest or the language changed.</summary>
    public void Show(ScriptableQuest? quest)
    {
        // A null quest or one without rewards still counts as one card, which gives the "no
        // rewards" card its cell and keeps the row count above zero.
        SizeGrid(quest == null ? 1 : Math.Max(1, RewardCount(quest)));
        if (initialized && lastQuest == quest && lastLanguage == LocalizationManager.CurrentLanguage) return;
        initialized = true;
        lastQuest = quest;
        lastLanguage = LocalizationManager.CurrentLanguage;
        // Fill and Add count up from here, so the reset has to come before them; a null quest
        // leaves it at 0 and the loop below hides every card.
        used = 0;
        if (quest != null) Fill(quest);
        for (var i = used; i < cards.Count; i++) cards[i].root.SetActive(false);
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Counts the cards Fill will add: one for each positive currency and one for each item entry
    /// that has an item and a positive amount. Gold 100, no other currency and two valid items give
    /// 3.
    /// </summary>
    static int RewardCount(ScriptableQuest quest) =>
        (quest.rewardGold > 0 ? 1 : 0) + (quest.rewardExperience > 0 ? 1 : 0) + (quest.rewardPearls > 0 ? 1 : 0)
        + (quest.rewardShipPoint > 0 ? 1 : 0) + quest.rewardItems.Count(r => r?.item != null && r.amount > 0);

    void SizeGrid(int cardsNeeded)
    {
        // Keeps the cell width positive while the viewport has no size yet.
        var width = Math.Max(1, viewport.Width);
        var height = viewport.Height;
        // Content at least as tall as the viewport lets the grid's middle alignment centre a few
        // cards vertically.
        minimumContent.MinHeight = height;
        var columns = width < TwoColumnWidth ? 1 : 2;
        var rows = Math.Max(1, (int)Math.Ceiling(cardsNeeded / (float)columns));
        // The rows share the height left after the gaps, within 60 to 80. With a 600 × 200
        // viewport, 5 cards make 3 rows of (200 - 16) / 3 = 61.33; 7 cards make 4 rows, whose 44
        // is raised to 60, so the grid outgrows the viewport and scrolls.
        var cellHeight = Math.Clamp((height - (rows * Spacing - Spacing)) / rows, 60, 80);
        // Two columns give up one gap between them: (600 - 8) / 2 = 296.
        var cellWidth = Math.Max(1, (columns == 2 ? width - Spacing : width) / columns);
        var cell = new Vector2(cellWidth, cellHeight);
        // Assigned only on a difference, so repeated calls at the same size leave the grid
        // untouched.
        if (grid.ConstraintCount != columns) grid.ConstraintCount = columns;
        if (grid.CellSize != cell) grid.CellSize = cell;
    }

    /// <summary>
    /// Adds cards in a fixed order: gold, experience, pearls, ship points, then items. Currency
    /// amounts go through the economy rules, item amounts are shown as they stand.
    /// </summary>
    void Fill(ScriptableQuest quest)
    {
        var rules = EconomyRules.Current;
        if (quest.rewardGold > 0) Add(LocalizationManager.Get("ui_quest_reward_gold"), rules.Reward(quest.rewardGold), CurrencyIcon("Gold"), CaptainGlyph.Symbol.Dot, GoldColor);
        if (quest.rewardExperience > 0) Add(LocalizationManager.Get("ui_quest_reward_exp"), rules.Reward(quest.rewardExperience), CurrencyIcon("Experience"), CaptainGlyph.Symbol.Sparkle, ExperienceColor);
        if (quest.rewardPearls > 0) Add(LocalizationManager.Get("ui_quest_reward_pearls"), rules.Reward(quest.rewardPearls), CurrencyIcon("Pearls"), CaptainGlyph.Symbol.Sparkle, PearlsColor);
        if (quest.rewardShipPoint > 0) Add(LocalizationManager.Get("ui_quest_reward_sp"), rules.Reward(quest.rewardShipPoint), CurrencyIcon("ShipPoints"), CaptainGlyph.Symbol.Crown, ShipPointsColor);
        foreach (var reward in quest.rewardItems)
            if (reward?.item is { } item && reward.amount > 0) Add(RewardName(item), reward.amount, ItemIcons.Of(item), CaptainGlyph.Symbol.Crate, ItemColor);
        // The amount 0 makes Add leave the amount label blank.
        if (used == 0) Add(LocalizationManager.Get("ui_quest_no_rewards"), 0, null, CaptainGlyph.Symbol.Crate, NoRewardColor);
    }

    static string RewardName(ScriptableItem item) => item.DisplayName;

    /// <summary>The sprite of "UI/Currency/" and the name, looked up once; a missing one stays missing.</summary>
    public static Sprite? CurrencyIcon(string name) => currencyIcons.GetOrAdd(name, static n => UiArt.Find("UI/Currency/" + n));

    /// <summary>
    /// Takes the next pooled card, creating one only when all are in use. A reused card still holds
    /// its former reward, so every part that varies is set again, including the empty amount.
    /// </summary>
    void Add(string title, long amount, Sprite? sprite, CaptainGlyph.Symbol symbol, Color color)
    {
        if (used == cards.Count) cards.Add(CreateCard());
        var card = cards[used++];
        card.root.SetActive(true);
        card.name.Text = title;
        card.amount.Text = amount > 0 ? amount.ToString("N0", LocalizationManager.Culture) : "";
        card.icon.Sprite = sprite;
        card.icon.Enabled = sprite != null;
        card.fallback.symbol = symbol;
        card.fallback.Color = color;
        // Exactly one of icon and glyph is enabled.
        card.fallback.Enabled = sprite == null;
        // Has the glyph's shape rebuilt for the new symbol.
        card.fallback.SetVerticesDirty();
    }

    /// <summary>
    /// Builds an empty card; Add fills it in. The grid sets the card's own size and place, so only
    /// the parts inside are laid out here.
    /// </summary>
    Card CreateCard()
    {
        var reward = Rect("Reward", grid.RectTransform);
        var back = reward.SceneObject.AddComponent<Image>();
        back.Color = CardColor;
        back.RaycastTarget = false;
        var frame = Rect("IconFrame", reward);
        // The frame is 44 square, 12 from the left edge and centred vertically. It ends at 56, so
        // the texts' left inset of 66 leaves a gap of 10.
        frame.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(44, 44));
        var frameImage = frame.SceneObject.AddComponent<Image>();
        frameImage.Color = FrameColor;
        frameImage.RaycastTarget = false;
        var iconRect = Rect("Icon", frame);
        Stretch(iconRect, 2);
        var icon = iconRect.SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var glyphRect = Rect("Fallback", frame);
        Stretch(glyphRect, 6);
        var glyph = glyphRect.SceneObject.AddComponent<CaptainGlyph>();
        var name = Label("Name", reward, 18, source.Color);
        // The name takes the upper half of the card and the amount the lower half. In a cell 60
        // high, the name gets 30 - 1 - 3 = 26.
        Offsets(name.RectTransform, new Vector2(0, 0.5f), Vector2.One, 66, 1, 12, 3);
        var amount = Label("Amount", reward, 24, AmountColor);
        amount.FontStyle = Engine.Text.FontStyle.Bold;
        Offsets(amount.RectTransform, Vector2.Zero, new Vector2(1, 0.5f), 66, 3, 12, 2);
        return new Card { root = reward.SceneObject, icon = icon, fallback = glyph, name = name, amount = amount };
    }

    /// <summary>
    /// Insets a rectangle from its anchors by positive margins. The right and top margins are
    /// negated because OffsetMax is measured from the upper right anchor, and the offsets come last
    /// because Set writes the position and size they replace.
    /// </summary>
    static void Offsets(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, float left, float bottom, float right, float top)
    {
        rect.Set(anchorMin, anchorMax, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
    }

    TextLabel Label(string name, RectTransform parent, float size, Color color)
    {
        var rect = Rect(name, parent);
        Stretch(rect, 0);
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Color = color;
        // Names are shown literally, even if they contain markup characters.
        label.RichText = false;
        label.Alignment = TextAnchor.MiddleLeft;
        label.WordWrap = true;
        label.Overflow = TextOverflow.Truncate;
        label.AutoSize = true;
        // Text shrinks only a little before it is cut off: amounts from 24 to 20, names from 18 to
        // 16.
        label.MinFontSize = size >= 24 ? 20 : 16;
        label.MaxFontSize = size;
        label.RaycastTarget = false;
        return label;
    }

    static RectTransform Rect(string name, RectTransform parent)
    {
        var rect = UIQuests.DetailRect(name, parent);
        rect.LocalScale = Vector3.One;
        return rect;
    }

    static void Stretch(RectTransform rect, float inset) => UIQuests.FillDetail(rect, inset);
}
