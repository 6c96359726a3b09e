using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.GameEvents;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The top-right card of the running event that ends soonest: title, countdown, gate bar and a "!"
/// while a finished quest waits to be claimed. It pulses until the journal showed that event to the
/// captain (remembered per character and event); a tap opens the journal on its event category.
/// </summary>
public sealed class UIGameEventHud : Behaviour
{
    public const string ObjectName = "GameEventHud";
    public const string ActiveKey = "gevent_hud_active";
    public const double TextRefresh = 0.5;
    public static readonly Vector2 EmblemSize = new(220, 202);
    public static readonly Color Gold = Color.FromBytes(225, 190, 87);
    public static readonly Color MainText = Color.FromBytes(238, 236, 229);
    public static readonly Color Alert = Color.FromBytes(224, 82, 69);

    public IEventJournal? quests;
    public SceneObject? root;
    public RectTransform? body;
    public RectTransform? badge;
    public SceneObject? gatePanel;
    public TextLabel? nameText, timeText, gateText, gateCountText, gateCaption;
    public Image? gateFill;
    public string? shownEventId;
    public double nextTimeText;

    /// <summary>Builds the card under the canvas's root unless headless or one is already there.</summary>
    public static UIGameEventHud? Create(RectTransform? canvas, IEventJournal? journal) =>
        GameEventHudLayout.Build(canvas, journal);

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null) { Hide(); return; }
        GameEventClient.EnsureRequested();
        var shown = Choose(GameEventClient.Events);
        if (shown == null) { Hide(); shownEventId = null; return; }
        root?.SetActive(true);
        UpdateGate(shown);
        var now = GameTime.UnscaledTime;
        if (shown.eventId != shownEventId) { shownEventId = shown.eventId; nextTimeText = 0; }
        if (now >= nextTimeText) { nextTimeText = now + TextRefresh; RefreshTexts(shown); }
        Pulse(player, shown.eventId, now);
    }

    void Hide() => root?.SetActive(false);

    /// <summary>The first event, replaced by a later one that has an end and ends strictly earlier (or when the chosen one has none).</summary>
    public static GameEventInfoView? Choose(IReadOnlyList<GameEventInfoView> events)
    {
        GameEventInfoView? chosen = null;
        foreach (var info in events)
        {
            if (chosen == null) chosen = info;
            else if (info.endsUnix >= 1 && (chosen.endsUnix < 1 || info.endsUnix < chosen.endsUnix)) chosen = info;
        }
        return chosen;
    }

    public static string FormatLeft(long seconds) =>
        seconds < 0 ? LocalizationManager.Get(ActiveKey) : $"{seconds / 3600:00}:{seconds % 3600 / 60:00}:{seconds % 60:00}";

    void RefreshTexts(GameEventInfoView shown)
    {
        if (nameText != null) nameText.Text = LocalizationManager.ParseAndTranslate(shown.name);
        if (timeText != null) timeText.Text = FormatLeft(GameEventClient.SecondsLeft(shown));
        badge?.SceneObject.SetActive(HasReward(shown.eventId));
    }

    public static bool HasReward(string eventId) =>
        GameEventClient.Quests.Any(q => q.eventId == eventId && q.completed && !q.claimed && q.levelOk);

    void Pulse(Player player, string eventId, double now)
    {
        var t = (float)now;
        if (body != null) body.LocalScale = new Vector3(Seen(player, eventId) ? 1 : 1 + 0.045f * MathF.Sin(3.2f * t));
        if (badge != null && badge.SceneObject.ActiveSelf) badge.LocalScale = new Vector3(1 + 0.12f * MathF.Abs(MathF.Sin(4 * t)));
    }

    public void UpdateGate(GameEventInfoView shown)
    {
        gatePanel?.SetActive(shown.gateTarget > 0);
        if (shown.gateTarget <= 0) return;
        if (gateText != null) gateText.Text = LocalizationManager.Get("gevent_gate_title", GateName(shown.gateNpc));
        var culture = LocalizationManager.Culture;
        if (gateFill != null)
        {
            gateFill.FillAmount = shown.gateAlive ? 1 : Math.Clamp((float)shown.gateCurrent / shown.gateTarget, 0, 1);
            gateFill.Color = shown.gateAlive ? Alert : Gold;
        }
        if (gateCountText != null)
            gateCountText.Text = shown.gateAlive ? LocalizationManager.Get("gevent_gate_boss_active")
                : shown.gateCurrent.ToString("N0", culture) + " / " + shown.gateTarget.ToString("N0", culture);
        if (gateCaption != null) gateCaption.Text = LocalizationManager.Get(shown.gateAlive ? "gevent_gate_sink" : "gevent_gate_shared");
    }

    // The gate boss's template name is one run-together word; the card shows it as a title.
    static string GateName(string npc) => string.IsNullOrEmpty(npc) ? "?" : npc == "Quenmarvessa" ? "Queen Marvessa" : npc;

    static string SeenKey(Player player, string eventId) => "gevent_seen_" + player.Name + "_" + eventId;

    public static bool Seen(Player? player, string eventId) =>
        player != null && !string.IsNullOrEmpty(eventId) && Prefs.GetInt(SeenKey(player, eventId)) == 1;

    /// <summary>The journal calls this once it showed an event's quests: the card stops pulsing for this captain.</summary>
    public static void MarkSeen(Player? player, string eventId)
    {
        if (player == null || string.IsNullOrEmpty(eventId) || Seen(player, eventId)) return;
        Prefs.SetInt(SeenKey(player, eventId), 1);
        Prefs.Save();
    }

    public void Tap() => quests?.OpenEventJournal();
}
