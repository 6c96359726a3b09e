/*
 * Keeps one skill card selected and decides when that may change. Show accepts a card unless a
 * running upgrade attempt stands in the way, Update refreshes the accepted card every frame, and
 * Hide or a disable clears it. Show and Start both call EnsurePresentation, so the forge component
 * exists whichever runs first.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Skills;

namespace Zav.Game.UI;

/// <summary>
/// The castle window's side panel for the selected skill card: its texts, the effects table, the
/// action button and, through its forge presentation, one upgrade attempt from the charge to the
/// shown result or the notice of an unknown one. The selection holds still while an attempt runs.
/// </summary>
public sealed partial class CastleSkillUpgradeDetails : Behaviour
{
    public const float UnknownNoticeSeconds = 4;
    static readonly Color SuccessStatus = new(1, 0.85f, 0.38f, 1);
    static readonly Color WarmStatus = new(0.94f, 0.6f, 0.42f, 1);
    static readonly Color ReadyFill = new(0.57f, 0.36f, 0.10f, 1);
    static readonly Color IdleFill = new(0.18f, 0.18f, 0.16f, 1);
    static readonly Color ReadyBand = new(0.45f, 0.63f, 0.36f, 1);
    static readonly Color CompleteBand = new(0.7f, 0.55f, 0.3f, 1);
    static readonly Color LockedBand = new(0.55f, 0.3f, 0.27f, 1);
    static readonly Color ChangedNext = new(0.61f, 0.90f, 0.45f, 1);
    static readonly Color SameNext = new(0.85f, 0.83f, 0.76f, 1);

    public TextLabel? title, status, currency, nextLevel, requirement, description, actionLabel, levelText, currentHeading, nextHeading;
    public Button? action;
    public Image? icon;
    public Graphic? actionFill, statusBackground;
    public ScrollRect? bodyScroll;
    public RectTransform? comparisonContent;
    public SceneObject? comparisonRowTemplate;
    public CastleSkillUpgradeFeedback? successFeedback;

    [NotCloned] public CastleSkillUpgradeView? current;
    [NotCloned] public readonly List<SceneObject> rows = new();
    [NotCloned] public IReadOnlyList<CastleSkillStat>? displayedStats;
    /// <summary>
    /// Unscaled time at which Update ends the unknown-result notice.
    /// </summary>
    [NotCloned] public double feedbackUntil;
    [NotCloned] public int attemptedLevel;
    [NotCloned] public double resultStarted;
    [NotCloned] public CastleUpgradeResult? result;
    [NotCloned] public bool unknownResult;
    [NotCloned] public CastleUpgradePresentation? forge;

    static double Now => GameTime.UnscaledTime;

    public bool HasSelection => current != null;

    public bool IsSelected(CastleSkillUpgradeView? card) => card != null && card == current;

    protected override void Start()
    {
        EnsurePresentation();
        // The listener reads current at click time, so one registration serves whichever card is
        // selected then, and a click with no selection does nothing.
        action?.OnClick.AddListener(() => current?.Upgrade());
    }

    public void EnsurePresentation()
    {
        if (forge != null) return;
        forge = GetComponent<CastleUpgradePresentation>() ?? SceneObject.AddComponent<CastleUpgradePresentation>();
        forge.Initialize(this);
    }

    public void Show(CastleSkillUpgradeView? card)
    {
        // The last test looks at the shown card's owner, so while its attempt runs even the card
        // being upgraded cannot push another one out.
        if (card == null || PendingForOther(card) || (current != null && current != card && current.Owner?.UpgradePending == true)) return;
        EnsurePresentation();
        var changed = card != current;
        // The result and notice belong to the card that was shown. Upgrade shows its own card
        // again on each call, and that must not wipe them.
        if (changed)
        {
            feedbackUntil = 0;
            result = null;
            unknownResult = false;
            successFeedback?.Stop();
        }
        current = card;
        SceneObject.SetActive(true);
        RefreshFor(card);
        if (changed && bodyScroll != null) bodyScroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// True when the card's owner has an attempt running but reports no pending level for this
    /// card's index, as for card 5 while skill 3 is upgraded.
    /// </summary>
    static bool PendingForOther(CastleSkillUpgradeView card) =>
        card.Owner is { UpgradePending: true } owner && !owner.TryGetPendingLevel(card.SkillIndex, out _);

    public void Hide()
    {
        current = null;
        displayedStats = null;
        SceneObject.SetActive(false);
    }

    public void HideFor(CastleSkillUpgradeView? card)
    {
        // Cards call this when they are disabled; the test keeps a card that is not shown from
        // closing the panel of another.
        if (IsSelected(card)) Hide();
    }

    protected override void Update()
    {
        if (unknownResult && Now >= feedbackUntil)
        {
            unknownResult = false;
            feedbackUntil = 0;
        }
        if (current != null) RefreshFor(current);
    }

    /// <summary>
    /// Hide clears only the card and its list; turning the object off brings control here, where
    /// the result and notice go too.
    /// </summary>
    protected override void OnDisable()
    {
        current = null;
        displayedStats = null;
        feedbackUntil = 0;
        result = null;
        unknownResult = false;
    }
}
