/*
 * Builds and fills the card that tells the captain where he stands in the shown list. BuildCard
 * creates the parts once and keeps them in fields; RenderCard then rewrites them from each page
 * that RenderPage draws. Position, scores and rivals come from the page, while the tier comes from
 * the captain's own ranking and the scene's tier assets, so it can be shown even when he is not
 * listed. A click runs JumpToMine, which only records a wish through WantPage; the list's tick
 * sends it.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

// The captain's own card at the foot of the list, whatever page is shown: his position, value and
// tier, what he needs to pass the captain above, his lead over the one below, and a bar towards
// the one above. A click asks for his own page.
public sealed partial class UIRankingPanel
{
    public const string YouSuffixKey = "ui_rank_you_suffix";
    public const string RivalBehindKey = "ui_rank_rival_behind";
    public const string NotListedKey = "ui_rank_not_listed";
    public const string TopOfListKey = "ui_rank_top_of_list";
    public const string TopRivalKey = "ui_rank_top_rival";
    public const string PassRivalKey = "ui_rank_pass_rival";
    const string Dash = "–";
    static readonly Color CardTint = new(1, 0.925f, 0.804f, 1);
    static readonly Color BarBack = UIRankingRow.Rgb(0x17, 0x19, 0x1C);

    public Button? cardButton;
    public Image? cardRankIcon, cardProgressFill;
    public RectTransform? cardProgress;
    public TextLabel? cardPosition, cardName, cardScore, cardRankName, cardAbove, cardBelow;

    /// <summary>A name in gold, never read as markup.</summary>
    public static string Bold(string? name) => "<color=#E1BE57><noparse>" + name + "</noparse></color>";

    void BuildCard(RectTransform footer)
    {
        var card = NewRect("CaptainCard", footer);
        AnchorBand(card, top: false, CardHeight);
        var image = FrameImage(card, CardTint);
        cardButton = card.SceneObject.AddComponent<Button>();
        cardButton.TargetGraphic = image;
        // White for the disabled state keeps the card of an unlisted captain from being greyed
        // out; only the click is taken away.
        cardButton.Colors = cardButton.Colors with { Highlighted = new Color(1.25f, 1.18f, 1.05f, 1), Pressed = new Color(1.4f, 1.3f, 1.1f, 1), Disabled = Color.White };
        cardButton.OnClick.AddListener(JumpToMine);
        cardRankIcon = NewRect("RankIcon", card).SceneObject.AddComponent<Image>();
        (cardRankIcon.PreserveAspect, cardRankIcon.RaycastTarget) = (true, false);
        TopLeft(cardRankIcon.RectTransform, 14, 12, 58, 58);
        // Tier names differ in length, so the label shrinks from 14 down to 9 to fit its 86 units
        // under the icon.
        cardRankName = CardText(card, "RankName", 14, Muted, TextAnchor.MiddleCenter);
        (cardRankName.AutoSize, cardRankName.MinFontSize, cardRankName.MaxFontSize) = (true, 9, 14);
        TopLeft(cardRankName.RectTransform, 2, 72, 86, 26);
        cardPosition = CardText(card, "Position", 26, Gold, TextAnchor.MiddleLeft, bold: true);
        TopLeft(cardPosition.RectTransform, 92, 8, 100, 34);
        cardName = CardText(card, "Name", 24, Ink, TextAnchor.MiddleLeft);
        Span(cardName.RectTransform, 192, 420, 8, 34);
        cardScore = CardText(card, "Score", 26, Gold, TextAnchor.MiddleRight, bold: true);
        TopRight(cardScore.RectTransform, 44, 8, 220, 34);
        TopRight(NewGlyph("FindMe", card, CaptainGlyph.Symbol.Compass, Gold).RectTransform, 12, 14, 22, 22);
        cardAbove = CardText(card, "PassRival", 17, Ink, TextAnchor.MiddleLeft);
        Span(cardAbove.RectTransform, 92, 560, 46, 24);
        cardBelow = CardText(card, "RivalBehind", 17, Muted, TextAnchor.MiddleRight);
        TopRight(cardBelow.RectTransform, 14, 46, 440, 24);
        BuildProgress(card);
    }

    /// <summary>
    /// The labels take no pointer input, so the card's image stays the target of hover and click
    /// over its whole area.
    /// </summary>
    static TextLabel CardText(RectTransform card, string name, float size, Color color, TextAnchor alignment, bool bold = false)
    {
        var label = NewText(name, card, size, color, alignment);
        label.RaycastTarget = false;
        if (bold) label.FontStyle = Engine.Text.FontStyle.Bold;
        return label;
    }

    void BuildProgress(RectTransform card)
    {
        cardProgress = NewRect("Progress", card);
        Span(cardProgress, 92, 14, 80, 10);
        var back = cardProgress.SceneObject.AddComponent<Image>();
        (back.Color, back.RaycastTarget) = (BarBack, false);
        cardProgressFill = NewRect("Fill", cardProgress).SceneObject.AddComponent<Image>();
        (cardProgressFill.Color, cardProgressFill.RaycastTarget) = (Gold, false);
        // Starts empty; the fill must already be assigned, since SetProgress does nothing without
        // it.
        SetProgress(0);
    }

    /// <summary>The fill's right edge at the fraction of the bar, inset a pixel all round.</summary>
    public void SetProgress(double value)
    {
        if (cardProgressFill == null) return;
        var fill = cardProgressFill.RectTransform;
        // The fraction goes into the right anchor, not into a width, so the fill keeps its share
        // when the bar is resized. A value of 0.25 ends it at a quarter of the bar, and values
        // outside 0 to 1 are clamped.
        fill.Set(Vector2.Zero, new Vector2((float)Math.Clamp(value, 0, 1), 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        // The offsets come after Set, which writes position and size and would otherwise undo the
        // inset.
        fill.OffsetMin = new Vector2(1, 1);
        fill.OffsetMax = new Vector2(-1, -1);
    }

    /// <summary>
    /// Does nothing until BuildCard has run, for which the button stands as the sign.
    /// </summary>
    public void RenderCard(RankingPage page)
    {
        if (cardButton == null) return;
        // Positions count from 1; zero or less means the captain is not in this list.
        var listed = page.myPosition > 0;
        Set(cardPosition, listed ? string.Format(LocalizationManager.Culture, "{0:N0}.", page.myPosition) : Dash);
        // Only the name is wrapped in noparse, as the suffix after it needs its size and colour
        // tags read.
        Set(cardName, "<noparse>" + (Player.localPlayer?.Name ?? "") + "</noparse> <size=70%><color=#C19A62>" + LocalizationManager.Get(YouSuffixKey) + "</color></size>");
        Set(cardScore, listed ? N0(page.myScore) : Dash);
        cardButton.Interactable = listed;
        ShowTier(OwnRankData());
        // The last captain in the list has nobody below him, so an empty name leaves this line
        // blank.
        Set(cardBelow, !listed || string.IsNullOrEmpty(page.belowName) ? "" : LocalizationManager.Get(RivalBehindKey, Bold(page.belowName), N0(page.gapBelow)));
        if (!listed)
        {
            Set(cardAbove, LocalizationManager.Get(NotListedKey));
            cardProgress?.SceneObject.SetActive(false);
            return;
        }
        // An earlier page may have hidden the bar, for instance in a category where he was not
        // listed, so it is switched on again.
        cardProgress?.SceneObject.SetActive(true);
        // Nobody is above the first captain: the upper line gives his lead instead, the lower one
        // is cleared so the same gap is not told twice, and the bar is full.
        if (page.myPosition == 1)
        {
            Set(cardAbove, string.IsNullOrEmpty(page.belowName) ? LocalizationManager.Get(TopOfListKey) : LocalizationManager.Get(TopRivalKey, N0(page.gapBelow)));
            Set(cardBelow, "");
            SetProgress(1);
            return;
        }
        Set(cardAbove, LocalizationManager.Get(PassRivalKey, Bold(page.aboveName), N0(page.pointsToNext)));
        // The own score as a share of the score above, so equal scores fill the bar; a score above
        // of zero gives an empty bar instead of a division by zero.
        SetProgress(page.aboveScore > 0 ? page.myScore / page.aboveScore : 0);
    }

    /// <summary>
    /// Without a tier the icon is switched off and the name emptied, so nothing stays from an
    /// earlier render.
    /// </summary>
    void ShowTier(RankData? tier)
    {
        if (cardRankIcon != null)
        {
            if (tier != null) ShowIcon(cardRankIcon, tier);
            else cardRankIcon.Enabled = false;
        }
        Set(cardRankName, tier?.rankName ?? "");
    }

    /// <summary>The own captain's tier asset, none without his ranking or the scene's tiers.</summary>
    public RankData? OwnRankData()
    {
        if (OwnRanked() is not { } ranked || Ranked.Find() is not { rankDataList: { } tiers }) return null;
        // Rank numbers below 1 count as the first tier. A number that no asset carries gives null,
        // which ShowTier handles.
        var tier = Math.Max(1, ranked.rankNumber);
        return tiers.FirstOrDefault(t => t != null && t.rankNumber == tier);
    }

    public void JumpToMine()
    {
        // The search box is cleared without notifying, so emptying it does not count as typing.
        // The page number 0 only goes along with the jump flag, which also makes the arriving page
        // centre his row.
        HideSuggestions();
        listSearch?.SetTextWithoutNotify("");
        WantPage(0, "", true);
    }
}
