/*
 * Drives the form on which a player picks a family and asks the server for a character. Start
 * wires the buttons: a card leads to SelectFamily, the begin button to SubmitCreation, which marks
 * the request pending, sends it and hides the panel. The wait ends through OnCreationConfirmed,
 * HandleCreationError, a lost lobby or the timeout, and Update watches for the last two even while
 * the panel is hidden. Refresh redraws the form from selectedIndex, pending and the manager's
 * state; it runs on each Update while the panel is visible in the lobby, so a widget changed
 * elsewhere is soon overwritten.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Server.Auth;
using Zav.Game.Social;
using Zav.Game.UI;

namespace Zav.Game.Server.Client;

/// <summary>
/// The captain's name is the account's, so creating a character means choosing a pirate family:
/// one card per family, then <see cref="CharacterCreateMsg"/>, answered within 25 seconds by the
/// next character list (the manager then enters the world) or by an error shown beside the form.
/// </summary>
public sealed class UICharacterCreation : Behaviour
{
    /// <summary>
    /// The log text in WatchPendingRequest spells out 25 by itself, so a new value has to be
    /// entered there too.
    /// </summary>
    public const double AnswerTimeoutSeconds = 25;
    public const double SuccessNoticeSeconds = 3;
    public static readonly Color NameColor = new(0.83f, 0.81f, 0.74f);
    /// <summary>
    /// Matched to the cards by position, not by familyNumber, so the order must follow the sorted
    /// list from LoadFamilies. A fourth card would get an empty description.
    /// </summary>
    static readonly (string tr, string en)[] Descriptions =
    [
        ("Kan, barut ve özgürlük.", "Blood, gunpowder and freedom."),
        ("İmparatorluk, disiplin ve hâkimiyet.", "Empire, discipline and dominion."),
        ("Simya, zehir ve gölgeler.", "Alchemy, venom and shadows."),
    ];
    static readonly (string tr, string en)[] StepCaptions =
    [
        ("✓ E-posta", "✓ Email"), ("✓ Doğrulama", "✓ Verification"), ("✓ Hesap", "✓ Account"), ("4  Taraf seçimi", "4  Faction"),
    ];

    public NetworkManagerMMO? manager;
    public SceneObject? panel;
    public TextLabel? characterNameText;
    public Toggle? gameMasterToggle;
    public Button? cancelButton;
    /// <summary>
    /// Position i ties together button i, family i and entry i of the border, badge, name,
    /// description and emblem lists. Those lists may be shorter than this one; RefreshCards checks
    /// their lengths one by one.
    /// </summary>
    public readonly List<Button> familySelectButtons = new();
    public UIRegister? registration;
    public Button? beginButton;
    public TextLabel? selectedFamilyText;
    public TextLabel? statusText;
    public TextLabel? successText;
    public SceneObject? successNotice;
    public readonly List<SceneObject> selectionBorders = new();
    public readonly List<TextLabel> selectionBadges = new();
    public readonly List<TextLabel> cardNames = new();
    public readonly List<TextLabel> cardDescriptions = new();
    public readonly List<Image> cardEmblems = new();
    public readonly List<TextLabel> stepLabels = new();
    public TextLabel? heading, title, subtitle, backLabel;

    /// <summary>
    /// Null until Start or Show loads it. A list assigned earlier is kept, because both load with
    /// ??=.
    /// </summary>
    public List<PirateFamilyData>? pirateFamilies;
    /// <summary>
    /// A position in pirateFamilies, not a family number; SubmitCreation translates it when it
    /// fills the message.
    /// </summary>
    public int selectedIndex;
    /// <summary>
    /// True from sending the request until it is answered or given up. Meanwhile selecting,
    /// submitting and leaving are refused.
    /// </summary>
    public bool pending;
    /// <summary>
    /// Negative infinity keeps the test Now &lt; successUntil false until a registration is
    /// reported.
    /// </summary>
    public double successUntil = double.NegativeInfinity;
    public double requestStarted;

    /// <summary>
    /// Looked up afresh on each use, so a destroyed manager gives way to the current singleton.
    /// </summary>
    NetworkManagerMMO? Manager => manager != null && !manager.IsDestroyed ? manager : NetworkManagerMMO.singleton;
    NetworkAuthenticatorMMO? Auth => Manager?.authenticator as NetworkAuthenticatorMMO;
    double Now => World!.Clock.UnscaledTime;
    /// <summary>
    /// A missing list counts as zero families. SelectionValid is then false, which is what permits
    /// the uses of pirateFamilies! behind it.
    /// </summary>
    int FamilyCount => pirateFamilies?.Count ?? 0;

    public bool IsVisible => panel is { ActiveSelf: true };
    public bool IsCreationPending => pending;

    protected override void Start()
    {
        if (!ClientOnly.IsActive(this))
        {
            panel?.SetActive(false);
            Enabled = false;
            return;
        }
        pirateFamilies ??= LoadFamilies();
        for (var i = 0; i < familySelectButtons.Count; i++)
        {
            // The lambda needs its own copy. It would otherwise share the loop variable, and with
            // three cards each click would call SelectFamily(3), which is rejected.
            var index = i;
            familySelectButtons[i].OnClick.Set(() => SelectFamily(index));
        }
        beginButton?.OnClick.Set(SubmitCreation);
        cancelButton?.OnClick.Set(ReturnToLogin);
    }

    /// <summary>The family definitions, by family number.</summary>
    public static List<PirateFamilyData> LoadFamilies() => PirateFamilyData.All.OrderBy(f => f.familyNumber).ToList();

    /// <summary>
    /// Starts over with the first card chosen, no request pending and no old error. The state is
    /// reset before Refresh because Refresh draws from it.
    /// </summary>
    public void Show()
    {
        pirateFamilies ??= LoadFamilies();
        selectedIndex = 0;
        pending = false;
        registration?.HidePanel(showMessage: false);
        SetStatus("");
        panel?.SetActive(true);
        Refresh();
    }

    public void Hide() => panel?.SetActive(false);

    public void OnCreationConfirmed()
    {
        // Without this the watch in Update would go on and could disconnect a player whose request
        // had succeeded.
        pending = false;
        Hide();
    }

    /// <summary>A refusal of the pending request comes back to the form; anything else is not this screen's.</summary>
    public bool HandleCreationError(string error)
    {
        if (!pending) return false;
        // Cleared before Refresh so that the cards and the begin button become usable again. The
        // panel has to be reactivated as well, since SubmitCreation hid it.
        pending = false;
        panel?.SetActive(true);
        SetStatus(error);
        Refresh();
        return true;
    }

    public void NotifyRegistrationSucceeded()
    {
        // A second call restarts the period: reported at time 10 the notice shows until 13,
        // reported again at 12 it shows until 15.
        successUntil = Now + SuccessNoticeSeconds;
        Refresh();
    }

    protected override void Update()
    {
        var m = Manager;
        if (m == null) return;
        // Comes before the visibility test because the panel is hidden while an answer is awaited.
        if (pending) WatchPendingRequest(m);
        successNotice?.SetActive(Now < successUntil);
        if (!IsVisible) return;
        if (m.state == NetworkState.Lobby) Refresh();
        else Hide();
    }

    void WatchPendingRequest(NetworkManagerMMO m)
    {
        // A dropped connection or a change of state ends the wait quietly, without the timeout's
        // popup.
        if (!m.Client.isConnected || m.state != NetworkState.Lobby)
        {
            pending = false;
            return;
        }
        // Exactly 25 seconds still counts as waiting: a request sent at 100 is given up after 125,
        // not at it.
        if (Now - requestStarted <= AnswerTimeoutSeconds) return;
        pending = false;
        Log.Warning("[CharacterCreation] No answer to the creation request within 25 s; disconnecting.");
        // Set ahead of StopClient so that the flag already stands when the connection closes.
        m.intentionalDisconnect = true;
        m.StopClient();
        UIPopup.singleton?.ShowError(LocalizationManager.Get("ui_text_5611ef8879e1"));
    }

    /// <summary>
    /// False without an authenticator or a manager, which disables the cards and the begin button.
    /// </summary>
    bool NameAllowed => Auth is { } a && Manager is { } m && m.IsAllowedCharacterName(a.CaptainNameOrLogin);

    bool SelectionValid => selectedIndex >= 0 && selectedIndex < FamilyCount;

    /// <summary>Writes every label, switch and scale from the current state.</summary>
    public void Refresh()
    {
        var nameOk = NameAllowed;
        // SubmitCreation repeats this test, so a toggle left on has no effect in a world that is
        // not both server and client.
        gameMasterToggle?.SceneObject.SetActive(World is { IsServer: true, IsClient: true });
        if (characterNameText != null)
        {
            characterNameText.Text = LocalizationManager.Get("ui_text_13d20082dbc9") + (Auth?.CaptainNameOrLogin ?? "");
            characterNameText.Color = NameColor;
        }
        RefreshCards(nameOk);
        if (beginButton != null)
        {
            beginButton.Interactable = nameOk && SelectionValid && !pending;
            SetButtonText(beginButton, LocalizationManager.Get("ui_text_121c2e50387e"));
        }
        if (selectedFamilyText != null)
            selectedFamilyText.Text = LocalizationManager.Get("ui_text_df3e98584d0d") + (SelectionValid ? pirateFamilies![selectedIndex].familyName : "—");
        SetKey(heading, "ui_text_6719077fb376");
        SetKey(title, "ui_text_838866b5c735");
        SetKey(subtitle, "ui_text_72106293b19c");
        SetKey(backLabel, "ui_text_3fc0b4ec8f6a");
        SetKey(successText, "ui_text_3a5909f27223");
        for (var i = 0; i < stepLabels.Count && i < StepCaptions.Length; i++)
            stepLabels[i].Text = LocalizationManager.TranslatePair(StepCaptions[i].tr, StepCaptions[i].en);
        ScaleToScreen();
    }

    void RefreshCards(bool nameOk)
    {
        for (var i = 0; i < familySelectButtons.Count; i++)
        {
            // A card without a family stays in place but is blank and cannot be clicked.
            var hasFamily = i < FamilyCount;
            familySelectButtons[i].Interactable = nameOk && !pending && hasFamily;
            if (i < selectionBorders.Count) selectionBorders[i].SetActive(i == selectedIndex);
            if (i < selectionBadges.Count)
            {
                selectionBadges[i].SceneObject.SetActive(i == selectedIndex);
                selectionBadges[i].Text = LocalizationManager.Get("ui_text_c09cdb494021");
                selectionBadges[i].FontSize = 16;
            }
            if (i < cardNames.Count) cardNames[i].Text = hasFamily ? pirateFamilies![i].familyName : "";
            if (i < cardDescriptions.Count)
                cardDescriptions[i].Text = i < Descriptions.Length ? LocalizationManager.TranslatePair(Descriptions[i].tr, Descriptions[i].en) : "";
            if (i < cardEmblems.Count)
            {
                cardEmblems[i].Sprite = hasFamily && pirateFamilies![i].icon.Length > 0 ? UiArt.Get(pirateFamilies[i].icon) : null;
                // Switched off when there is no sprite, so no empty image is drawn.
                cardEmblems[i].Enabled = cardEmblems[i].Sprite != null;
            }
        }
    }

    void ScaleToScreen()
    {
        if (panel?.Transform.Parent is not RectTransform parent) return;
        // The tighter direction decides. A parent of 1280 × 720 gives 1232 / 1200 = 1.03 and 555 /
        // 820 = 0.68, so the scale is 0.68; from 1248 × 985 upwards it stays at 1.
        var s = Math.Clamp(Math.Min((parent.Width - 48) / 1200f, (parent.Height - 165) / 820f), 0.35f, 1f);
        var scale = new Vector3(s, s, 1);
        // Refresh comes here repeatedly, so the transform is written only when the scale changes.
        if (panel.Transform.LocalScale != scale) panel.Transform.LocalScale = scale;
    }

    static void SetKey(TextLabel? label, string key)
    {
        if (label != null) label.Text = LocalizationManager.Get(key);
    }

    static void SetButtonText(Button button, string text)
    {
        if (button.GetComponentInChildren<TextLabel>() is { } label) label.Text = text;
    }

    void SetStatus(string text)
    {
        if (statusText == null) return;
        statusText.Text = text;
        statusText.Color = UIPopup.ErrorColor;
    }

    public void SelectFamily(int index)
    {
        if (pending || index < 0 || index >= FamilyCount) return;
        selectedIndex = index;
        SetStatus("");
        Refresh();
    }

    public void SubmitCreation()
    {
        var m = Manager;
        var a = Auth;
        // Checks again what the button's state already reflects, because that state dates from the
        // last Refresh and the method is public.
        if (pending || m == null || a == null || !m.Client.isConnected || m.state != NetworkState.Lobby) return;
        if (FamilyCount == 0 || !SelectionValid || !NameAllowed) return;
        var classIndex = ClassTemplateIndex(m.playerClasses.Select(p => p.SceneObject.Name).ToList());
        // No player class exists. Nothing has been sent and pending is still false, so the player
        // can try again.
        if (classIndex < 0)
        {
            SetStatus(LocalizationManager.Get("ui_text_2eb3e6b6f5ef"));
            return;
        }
        // Both fields are set before Send, because HandleCreationError ignores an error that
        // arrives while pending is false.
        pending = true;
        requestStarted = Now;
        if (beginButton != null) beginButton.Interactable = false;
        m.Client.Send(new CharacterCreateMsg
        {
            name = a.CaptainNameOrLogin,
            classIndex = classIndex,
            familyNumber = pirateFamilies![selectedIndex].familyNumber,
            gameMaster = World is { IsServer: true, IsClient: true } && gameMasterToggle?.IsOn == true,
        });
        Hide();
    }

    /// <summary>The first class named "Player", else the first named "Archer", else the first one; -1 without any.</summary>
    public static int ClassTemplateIndex(IReadOnlyList<string> names)
    {
        // The match is exact and case-sensitive. Mage, Archer gives 1, Mage alone gives 0, and an
        // empty list gives -1.
        var index = IndexOf(names, "Player");
        if (index < 0) index = IndexOf(names, "Archer");
        return index >= 0 ? index : names.Count > 0 ? 0 : -1;
    }

    static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The player chose to leave: no connection-lost popup follows.</summary>
    public void ReturnToLogin()
    {
        // Leaving is refused while a request is pending; the answer or the timeout ends that
        // state.
        if (pending || Manager is not { } m) return;
        Hide();
        m.intentionalDisconnect = true;
        m.StopClient();
    }
}
