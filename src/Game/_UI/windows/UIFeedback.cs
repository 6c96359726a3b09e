/*
 * Sends one message at a time for the bound player and turns the outcome into a status line. Send
 * cleans the text, sets pendingId and starts a deadline; Receive, or the deadline in Update,
 * clears it again. pendingId blocks a second send while one is in flight, and cooldownUntil blocks
 * sending after certain answers. The status is kept as a key with its arguments, so a language
 * change can write it anew. Times are unscaled game time in seconds.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Ops;
using Zav.Game.Players;
using static Zav.Game.UI.UIPromoCodes;

namespace Zav.Game.UI;

/// <summary>
/// The feedback window, built in code with the promotions window's blocks: up to 1500 characters,
/// cleaned by the server's own rules before they leave, sent under an id that stays the same for
/// the same text, answered with a report number, a cooldown or the daily limit. Its entry is the
/// fifth tab of the character window's header.
/// </summary>
public sealed class UIFeedback : Behaviour
{
    public const string ObjectName = "Feedback UI";
    public const string WindowName = "FeedbackWindow";
    public const string EntryKey = "feedback_title";
    public const float Width = 760;
    public const float Height = 500;
    public const double RequestTimeoutSeconds = 12;
    public const double PauseAfterReceivedSeconds = 120;
    public const float NoticeSeconds = 6;
    public static readonly Color Warn = Color.FromBytes(230, 128, 96);
    /// <summary>
    /// These keys are drawn in the plain ink colour; others, such as a cooldown or a timeout, get
    /// the warning colour.
    /// </summary>
    static readonly HashSet<string> CalmKeys = ["feedback_received", "feedback_privacy", "feedback_wait"];

    public UIShortcuts? shortcuts;
    public SceneObject? panel;
    public RectTransform? root;
    public InputField? input;
    public TextLabel? status;
    public TextLabel? counter;
    public Button? sendButton;
    /// <summary>
    /// Each entry rewrites one text in the current language; the widgets add theirs while being
    /// built and RefreshLanguage runs them all.
    /// </summary>
    public readonly List<Action> translations = new();
    public Player? bound;
    /// <summary>
    /// requestId and requestText form a pair that outlives a timeout, while pendingId is set only
    /// as long as an answer is awaited.
    /// </summary>
    public string? requestId;
    public string? requestText;
    public string? pendingId;
    public double deadline;
    public double cooldownUntil;
    public string statusKey = "feedback_privacy";
    public object[] statusArgs = [];

    public static SceneObject? Install(UIShortcuts shortcuts)
    {
        if (HolderUnder(shortcuts, ObjectName) is not { } holder) return null;
        var window = holder.AddComponent<UIFeedback>();
        window.shortcuts = shortcuts;
        window.Build();
        return window.panel;
    }

    public void Build()
    {
        root = Node((RectTransform)Transform, WindowName, 0, 0, Width, Height);
        // Anchors and pivot at 0.5 with no offset centre the window on its parent.
        root.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(Width, Height));
        panel = root.SceneObject;
        Surface(root, WindowColor);
        LocalLabel(root, EntryKey, 22, 12, 620, 36, 26, translations);
        Button(root, "promo_close", 680, 12, 60, 32, Close, true, translations);
        LocalLabel(root, "feedback_hint", 22, 58, 716, 50, 16, translations);
        input = MessageBox(root);
        counter = Label(root, "Counter", "", 540, 392, 200, 24, 14);
        counter.Alignment = TextAnchor.UpperRight;
        status = Label(root, "Status", "", 22, 420, 470, 64, 15);
        sendButton = Button(root, "feedback_send", 510, 432, 230, 44, Send, true, translations);
        panel.SetActive(false);
        if (shortcuts?.characterInfoPanel is { } info) Entry((RectTransform)info.Transform);
        // The event keeps a reference to this window, so OnDestroy has to remove the handler
        // again.
        LocalizationManager.OnLanguageChanged += RefreshLanguage;
        // The first call also writes the initial status and counter, which were built with empty
        // text.
        RefreshLanguage();
    }

    InputField MessageBox(RectTransform window)
    {
        var box = Node(window, "Message", 20, 116, 720, 270);
        var background = Surface(box, InputColor);
        var viewport = Node(box, "Viewport", 10, 8, 700, 254);
        viewport.SceneObject.AddComponent<RectMask>();
        var text = Label(viewport, "Text", "", 0, 0, 700, 254, 17);
        text.Alignment = TextAnchor.UpperLeft;
        var hint = Label(viewport, "Placeholder", T("feedback_placeholder"), 0, 0, 700, 254, 15);
        hint.Color = PlaceholderColor;
        hint.Alignment = TextAnchor.UpperLeft;
        // The placeholder is a plain Label, so it has to register its own translation.
        translations.Add(() => hint.Text = T("feedback_placeholder"));
        var field = box.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.LineType = InputLineType.MultiLineNewline;
        field.CharacterLimit = FeedbackRules.MaxChars;
        field.OnValueChanged.AddListener(_ => RefreshCounter());
        return field;
    }

    /// <summary>The fifth tab of the character window's header, with its envelope.</summary>
    public Button Entry(RectTransform parent)
    {
        var entry = Button(parent, EntryKey, 0, 0, 190, 32, Open, true, translations);
        ((RectTransform)entry.Transform).Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-216, 14), new Vector2(190, 32));
        UIInfoHeaderTabs.Place(entry, feedback: true, info: null);
        return entry;
    }

    public void Open()
    {
        if (Player.localPlayer is not { } local || panel == null) return;
        Bind(local);
        shortcuts?.CloseOtherMenuPanels(panel);
        panel.SetActive(true);
        Transform.SetAsLastSibling();
        // The privacy line returns on opening unless a request is pending, a cooldown runs or the
        // last message was received, so the report number stays readable.
        if (pendingId == null && !CoolingDown && statusKey != "feedback_received") SetStatus("feedback_privacy");
        if (input != null) UiSystem.Of(World!).Events.SetSelected(input.SceneObject);
    }

    public void Close() => panel?.SetActive(false);

    bool CoolingDown => GameTime.UnscaledTime < cooldownUntil;

    public void Bind(Player? player)
    {
        // Open calls this each time; leaving early for the same player keeps his draft, request id
        // and cooldown.
        if (player == bound) return;
        if (bound != null) bound.FeedbackResponse -= Receive;
        // Ids, draft and cooldown belong to one player. Clearing them keeps the next one from
        // sending this text or waiting out this pause.
        requestId = requestText = pendingId = null;
        bound = player;
        cooldownUntil = 0;
        // Setting the text without notifying skips the OnValueChanged listener, so the counter is
        // refreshed by hand.
        input?.SetTextWithoutNotify("");
        RefreshCounter();
        SetStatus("feedback_privacy");
        if (player != null) player.FeedbackResponse += Receive;
    }

    public void Send()
    {
        if (bound == null || pendingId != null || CoolingDown) return;
        if (!FeedbackRules.TryNormalize(input?.Text, out var text, out var error))
        {
            SetError(error);
            return;
        }
        // The same text again keeps its id, so the server knows a repeat from a new message.
        if (requestId == null || text != requestText) (requestId, requestText) = (FeedbackRules.NewRequestId(), text);
        // Id and deadline are set before the request goes out, because Receive drops an answer
        // that finds no matching pendingId.
        pendingId = requestId;
        deadline = GameTime.UnscaledTime + RequestTimeoutSeconds;
        SetStatus("feedback_wait");
        bound.RequestFeedback(requestId, text!);
    }

    public void SetError(string? key)
    {
        // The two length errors carry their limit as an argument for the text; a missing key falls
        // back to the general invalid message.
        switch (key)
        {
            case "feedback_too_short": SetStatus(key, FeedbackRules.MinChars); break;
            case "feedback_too_long": SetStatus(key, FeedbackRules.MaxChars); break;
            case null or "": SetStatus("feedback_invalid"); break;
            default: SetStatus(key); break;
        }
    }

    public void SetStatus(string key, params object[] args)
    {
        // Stored before the label test, so a status set without a label is still there for the
        // next language refresh.
        statusKey = key;
        statusArgs = args;
        if (status == null) return;
        status.Text = LocalizationManager.Get(key, args);
        status.Color = CalmKeys.Contains(key) ? Ink : Warn;
    }

    public void Receive(string id, string key, long reportId, int wait)
    {
        // An answer after the timeout is dropped because pendingId is null. If the same text has
        // been sent again by then, the id is the same and the late answer counts for the repeat.
        if (pendingId == null || id != pendingId || bound == null || bound != Player.localPlayer) return;
        pendingId = null;
        var now = GameTime.UnscaledTime;
        switch (key)
        {
            case "feedback_received":
                // Forgetting the pair makes the same words, typed again later, a new message with
                // a new id.
                requestId = requestText = null;
                input?.SetTextWithoutNotify("");
                RefreshCounter();
                cooldownUntil = now + PauseAfterReceivedSeconds;
                SetStatus(key, reportId);
                UINotificationText.ShowLocalInfo(LocalizationManager.Get(key, reportId), NoticeSeconds);
                break;
            case "feedback_cooldown":
                // A wait of zero or less still blocks sending for one second.
                cooldownUntil = now + Math.Max(wait, 1);
                SetStatus(key, wait);
                break;
            case "feedback_daily_limit":
                cooldownUntil = now + Math.Max(wait, 60);
                // The wait is in seconds but shown in minutes, rounded up: 90 becomes 2.
                SetStatus(key, (int)Math.Ceiling(wait / 60.0));
                break;
            default:
                SetError(key);
                break;
        }
    }

    public void RefreshCounter()
    {
        if (counter == null || input == null) return;
        // Outer spaces are not counted here, though they do use up the input's own character
        // limit.
        var count = input.Text.Trim().Length;
        counter.Text = count + " / " + FeedbackRules.MaxChars;
        // An empty box stays calm; the warning colour starts at the first character and ends at
        // MinChars.
        counter.Color = count is >= 1 and < FeedbackRules.MinChars ? Warn : Ink;
    }

    public void RefreshLanguage()
    {
        foreach (var translate in translations) translate();
        SetStatus(statusKey, statusArgs);
        RefreshCounter();
    }

    protected override void Update()
    {
        // Follows a change of the local player even while the window is closed, so answers reach
        // the right one.
        if (bound != Player.localPlayer) Bind(Player.localPlayer);
        if (bound == null)
        {
            if (panel is { ActiveSelf: true }) panel.SetActive(false);
            return;
        }
        var now = GameTime.UnscaledTime;
        if (pendingId != null && now >= deadline)
        {
            // Only pendingId is cleared: requestId stays, so sending the unchanged text again
            // repeats the same id.
            pendingId = null;
            SetStatus("feedback_timeout");
        }
        // Placed before the panel test below, so the countdown also runs while the window is
        // closed.
        if (statusKey == "feedback_cooldown") CountDown(now);
        if (sendButton != null) sendButton.Interactable = !CoolingDown && pendingId == null;
        if (panel is not { ActiveSelf: true } || root == null) return;
        if (InputState.Current.GetKeyDown(KeyCode.Escape))
        {
            Close();
            return;
        }
        FitToCanvas(root, 24);
    }

    void CountDown(double now)
    {
        if (now >= cooldownUntil)
        {
            SetStatus("feedback_privacy");
            return;
        }
        var left = (int)Math.Ceiling(cooldownUntil - now);
        // The text is rewritten only when the whole second changes: 4.2 seconds left shows 5 and
        // stays so until 4 or less remain. Arguments that are not a single int also force a
        // rewrite.
        if (statusArgs is not [int shown] || shown != left) SetStatus("feedback_cooldown", left);
    }

    protected override void OnDestroy()
    {
        if (bound != null) bound.FeedbackResponse -= Receive;
        LocalizationManager.OnLanguageChanged -= RefreshLanguage;
    }
}
