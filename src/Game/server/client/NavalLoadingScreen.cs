/*
 * Decides every frame from the network state whether the loading cover shows, and what it says.
 * LateUpdate asks ModeOf for the phase, hides the panel when there is none, and otherwise takes a
 * stage text and target from StageOf, moves the bar with Advance and turns tips and dots with
 * ShowTipAndDots. Reset runs on each change from hidden to visible, so every connection starts
 * from an empty bar. All timing uses unscaled time.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Social;

namespace Zav.Game.Server.Client;

/// <summary>
/// Covers the client from the moment it starts connecting until its ship is in the world and the
/// ranking lists are preloaded: a bar that only moves forward, the stage, the percentage, rotating
/// tips, animated dots and a cancel button that aborts the connection or a running reconnect.
/// </summary>
public sealed class NavalLoadingScreen : Behaviour
{
    public static readonly string[] DotFrames = ["● ○ ○ ○", "○ ● ○ ○", "○ ○ ● ○", "○ ○ ○ ●"];
    /// <summary>
    /// Titles, EnglishTitles, Bodies and EnglishBodies share one index, and the length of Titles
    /// sets the wrap; a new tip needs an entry in all four.
    /// </summary>
    public static readonly string[] Titles = ["Girdap rotaları", "Yardımcı kaptan", "Tamire çekilme", "Özel haritalar"];
    public static readonly string[] EnglishTitles = ["Whirlpool routes", "Assistant captain", "Retreat and repair", "Special maps"];
    public static readonly string[] Bodies =
    [
        "Bir girdaba yaklaştığında hedef haritayı kontrol et.\nRotanı belirleyerek yolculuğuna devam et.",
        "Avlamak istediğin NPC türlerini seçebilirsin.\nYardımcı kaptan seçili türler arasından en yakın hedefi arar.",
        "Otomatik tamir için bir can eşiği belirle.\nYardımcı kaptan bu eşikte güvenli bir konuma çekilir.",
        "Özel haritalarda dalgaları tamamla.\nİlerlemeni ve kalan haklarını harita panelinden takip et.",
    ];
    public static readonly string[] EnglishBodies =
    [
        "Check the destination map as you approach a whirlpool.\nPlan your route before continuing your journey.",
        "Select the NPC types you want to hunt.\nYour assistant captain searches for the nearest eligible target.",
        "Choose a health threshold for automatic repair.\nYour assistant captain retreats when health drops below it.",
        "Complete the waves in special maps.\nTrack your progress and remaining lives in the map panel.",
    ];
    public const float SmoothTime = 0.24f;
    public const double HideAfterCompleteSeconds = 0.3;
    const double TipSeconds = 7;
    const double DotSeconds = 0.35;

    public NetworkManagerMMO? manager;
    public UICharacterCreation? characterCreation;
    public SceneObject? panel;
    public RectTransform? fill;
    public TextLabel? stageLabel;
    public TextLabel? stageCount;
    public TextLabel? tipTitle;
    public TextLabel? tipBody;
    public TextLabel? dots;
    public Button? cancel;

    public bool wasVisible;
    public double shownAt;
    public float displayedProgress;
    public float progressVelocity;
    /// <summary>
    /// Time at which the bar reached its end; a negative value means not yet.
    /// </summary>
    public double completedAt = -1;
    /// <summary>
    /// Tip and dot frame now on screen; -1 matches no index and so forces the first write.
    /// </summary>
    public int shownTip = -1;
    public int shownDot = -1;
    public string shownLanguage = "";

    enum Mode { Hidden, Connecting, Preloading, Finishing }

    /// <summary>
    /// A manager that was destroyed is passed over in favour of the current singleton.
    /// </summary>
    NetworkManagerMMO? Manager => manager != null && !manager.IsDestroyed ? manager : NetworkManagerMMO.singleton;
    double Now => World!.Clock.UnscaledTime;

    public bool IsVisible => panel is { ActiveSelf: true };

    protected override void Start()
    {
        if (ClientOnly.IsActive(this)) return;
        panel?.SetActive(false);
        Enabled = false;
    }

    protected override void LateUpdate()
    {
        var m = Manager;
        if (m == null || panel == null) return;
        var mode = ModeOf(m);
        // Clearing wasVisible makes the next appearance call Reset, and it also keeps ModeOf from
        // choosing Finishing until the cover has shown for another reason.
        if (mode == Mode.Hidden)
        {
            panel.SetActive(false);
            wasVisible = false;
            return;
        }
        if (!wasVisible) Reset();
        wasVisible = true;
        panel.SetActive(true);
        var (stage, target) = StageOf(m, mode);
        if (stageLabel != null) stageLabel.Text = stage;
        Advance(target);
        ShowTipAndDots();
        // Assigned each frame so that the button acts on the manager in use now.
        cancel?.OnClick.Set(() => Cancel(m));
    }

    /// <summary>
    /// The lobby counts as waiting unless the creation screen is open, so the cover gives way to
    /// the player's input there. A missing creation screen counts as not open.
    /// </summary>
    bool LobbyWaiting(NetworkManagerMMO m) => m.state == NetworkState.Lobby && characterCreation is not { IsVisible: true };

    static PlayerRankingRequest? RankingOf(NetworkManagerMMO m) => m.Client.localPlayer?.GetComponent<PlayerRankingRequest>();

    /// <summary>No ranking component, nothing planned, or every planned list arrived.</summary>
    static bool PreloadComplete(PlayerRankingRequest? ranking) =>
        ranking == null || ranking.PreloadTotalCategories <= 0 || ranking.PreloadCompletedCategories >= ranking.PreloadTotalCategories;

    /// <summary>
    /// The order of the tests is the rule: a running preload wins even with a player present,
    /// connecting needs the player to be absent, and finishing only follows a cover that was
    /// already up.
    /// </summary>
    Mode ModeOf(NetworkManagerMMO m)
    {
        var ranking = RankingOf(m);
        if (ranking is { isPreloading: true } && m.Client.active) return Mode.Preloading;
        var hasPlayer = m.Client.localPlayer != null;
        var waiting = m.state == NetworkState.Handshake || m.Client.isConnecting || LobbyWaiting(m) || m.reconnecting;
        if (!hasPlayer && waiting) return Mode.Connecting;
        // Finishing holds the cover while the bar runs to the end and for 0.3 seconds after
        // completedAt, so the full bar can be seen before the panel goes.
        if (wasVisible && hasPlayer && m.Client.active && PreloadComplete(ranking) && !(completedAt >= 0 && Now - completedAt >= HideAfterCompleteSeconds))
            return Mode.Finishing;
        return Mode.Hidden;
    }

    /// <summary>The lobby's 0.4 and the rest of the bar shared out over the planned lists.</summary>
    public static float PreloadTarget(int completed, int total)
    {
        // At least one planned list avoids a division by zero, and the count is clamped to the
        // plan. 3 of 6 gives 0.4 + 0.6 * 3 / 6 = 0.7; 0 of 0 gives 0.4.
        var planned = Math.Max(total, 1);
        return 0.4f + 0.6f * Math.Clamp(completed, 0, planned) / planned;
    }

    (string stage, float target) StageOf(NetworkManagerMMO m, Mode mode)
    {
        if (mode == Mode.Finishing) return (LocalizationManager.Get("ui_text_864dd16e28eb"), 1f);
        if (mode == Mode.Preloading && RankingOf(m) is { } ranking)
            return (ranking.PreloadStatusText ?? "", PreloadTarget(ranking.PreloadCompletedCategories, ranking.PreloadTotalCategories));
        var lobbyWaiting = LobbyWaiting(m);
        var handshake = m.state == NetworkState.Handshake;
        // Fixed marks for the phases before the preload: 0.1 connecting, 0.3 handshake, 0.4 lobby,
        // where PreloadTarget takes over. A reconnect changes only the text below, not the mark.
        var target = lobbyWaiting ? 0.4f : handshake ? 0.3f : 0.1f;
        if (m.reconnecting) return (m.ReconnectStatusText, target);
        if (handshake && !lobbyWaiting) return (LocalizationManager.TranslateVisibleText(m.HandshakeStatusText), target);
        if (lobbyWaiting) return (LocalizationManager.Get("ui_text_b73f6c019178"), target);
        return (LocalizationManager.Get("ui_text_08fc52697152"), target);
    }

    void Reset()
    {
        displayedProgress = 0;
        progressVelocity = 0;
        completedAt = -1;
        shownTip = -1;
        shownDot = -1;
        shownAt = Now;
    }

    /// <summary>Critically damped towards the target, which never lies below what is shown: the bar never goes back.</summary>
    void Advance(float target)
    {
        target = Math.Max(Math.Clamp(target, 0f, 1f), displayedProgress);
        // A long frame counts as at most 0.1 seconds, so the bar does not leap after a stall.
        var dt = (float)Math.Min(World!.Clock.UnscaledDeltaTime, 0.1);
        displayedProgress = SmoothDamp(displayedProgress, target, ref progressVelocity, SmoothTime, dt);
        // The damping only creeps up on its target, so the last 0.001 is closed by hand; this is
        // also how the bar gets to exactly 1, which starts the hide delay.
        if (Math.Abs(target - displayedProgress) < 0.001f)
        {
            displayedProgress = target;
            progressVelocity = 0;
        }
        if (fill != null) fill.LocalScale = new Vector3(displayedProgress, 1, 1);
        if (stageCount != null)
            stageCount.Text = (Math.Floor(displayedProgress * 100 + 0.0001) / 100).ToString("P0", LocalizationManager.Culture);
        if (displayedProgress >= 1 && completedAt < 0) completedAt = Now;
    }

    /// <summary>The usual critically damped spring step (no speed limit).</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // No time has passed, so nothing moves; this also leaves the velocity as it was.
        if (dt <= 0) return current;
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when a rising value has passed its target; it is then put on the target and
        // stopped, so the bar does not swing.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    void ShowTipAndDots()
    {
        var elapsed = Now - shownAt;
        // Whole periods since the cover appeared, wrapped by the number of tips: 15 seconds gives
        // 2, the third tip, and 30 seconds gives 4 % 4 = 0.
        var tip = (int)Math.Floor(elapsed / TipSeconds) % Titles.Length;
        var language = LocalizationManager.CurrentLanguage;
        // Texts are written only when the tip or the language changes. The cancel caption is set
        // here too, so it appears with the first tip and follows a language switch.
        if (tip != shownTip || language != shownLanguage)
        {
            shownTip = tip;
            shownLanguage = language;
            if (tipTitle != null) tipTitle.Text = LocalizationManager.TranslatePair(Titles[tip], EnglishTitles[tip]);
            if (tipBody != null) tipBody.Text = LocalizationManager.TranslatePair(Bodies[tip], EnglishBodies[tip]);
            if (cancel?.GetComponentInChildren<TextLabel>() is { } label) label.Text = LocalizationManager.Get("ui_text_5947182c61be");
        }
        var dot = (int)Math.Floor(elapsed / DotSeconds) % DotFrames.Length;
        if (dot == shownDot) return;
        shownDot = dot;
        if (dots != null) dots.Text = DotFrames[dot];
    }

    static void Cancel(NetworkManagerMMO m)
    {
        // A reconnect is tested first, because it has its own way to stop. After that, server and
        // client active together means this process is the host, and both must end; otherwise only
        // the client stops.
        if (m.reconnecting) m.CancelAutomaticReconnect();
        else if (m.Server.active && m.Client.active) m.StopHost();
        else m.StopClient();
    }
}
