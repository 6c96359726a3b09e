using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

/// <summary>
/// The shared modal yes/no dialog over a dark backdrop that blocks the rest of the interface. It
/// runs the caller's action once on confirm (the button is disabled before the action runs) and,
/// when given, another on cancel or close. The forced variant hides confirm and cancel so that
/// only the close button remains.
/// </summary>
public sealed class UIConfirmation : Behaviour
{
    public const string BackdropName = "ConfirmationBackdrop";
    public const string TitleName = "TextTitle";
    public const string CancelName = "ButtonCancel";
    public const string CloseName = "ButtonClose";
    public static readonly Color BackdropColor = new(0, 0, 0, 0.55f);

    static readonly WorldLocal<UIConfirmation?> first = new();

    public SceneObject? panel;
    public TextLabel? messageText;
    public Button? confirmButton;
    public string? localizedMessage;
    public string? titleKey;
    public string? confirmKey;
    public Action? pendingConfirmation;
    public Action? cancelAction;
    public readonly List<Button> hiddenButtons = new();
    public SceneObject? backdrop;

    public static UIConfirmation? singleton => World.CurrentOrNull is { } w && first.Get(w) is { IsDestroyed: false } c ? c : null;

    protected override void Awake()
    {
        if (singleton == null) first.Set(World!, this);
    }

    protected override void OnEnable() => LocalizationManager.OnLanguageChanged += RefreshLocalized;

    protected override void OnDisable()
    {
        LocalizationManager.OnLanguageChanged -= RefreshLocalized;
        Hide();
    }

    public bool IsVisible => panel is { ActiveSelf: true };

    /// <summary>The plain dialog with a ready-made text.</summary>
    public void Show(string message, Action onConfirm)
    {
        if (!ClientOnly.Check(this, "Show") || panel == null || messageText == null) return;
        cancelAction = null;
        titleKey = null;
        confirmKey = null;
        localizedMessage = null;
        RestoreHiddenButtons();
        messageText.Text = message;
        PrepareModalFrame();
        pendingConfirmation = onConfirm;
        if (confirmButton != null)
        {
            confirmButton.Interactable = true;
            confirmButton.OnClick.Set(OnConfirmClicked);
        }
        panel.SetActive(true);
        RefreshLocalized();
        panel.Transform.SetAsLastSibling();
    }

    /// <summary>A message with "LOC:" markup or a key; title and confirm label are keys, each may be none.</summary>
    public void ShowLocalized(string message, Action onConfirm, string? title = null, string? confirm = null)
    {
        Show(LocalizationManager.ParseAndTranslate(message), onConfirm);
        localizedMessage = message;
        titleKey = title;
        confirmKey = confirm;
        RefreshLocalized();
    }

    /// <summary>The localized dialog with only its close button; closing runs <paramref name="onCancel"/>.</summary>
    public void ShowLocalizedForced(string message, Action onConfirm, Action? onCancel, string? title = null, string? confirm = null)
    {
        ShowLocalized(message, onConfirm, title, confirm);
        cancelAction = onCancel;
        if (panel == null) return;
        foreach (var button in panel.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button != confirmButton && button.Name != CancelName) continue;
            if (!button.SceneObject.ActiveSelf) continue;
            button.SceneObject.SetActive(false);
            hiddenButtons.Add(button);
        }
    }

    /// <summary>Forgets both actions, brings hidden buttons back and closes the dialog and its backdrop.</summary>
    public void Hide()
    {
        pendingConfirmation = null;
        cancelAction = null;
        RestoreHiddenButtons();
        panel?.SetActive(false);
        backdrop?.SetActive(false);
    }

    /// <summary>Every cancel and close button ends here: the cancel action runs after the dialog is gone.</summary>
    public void OnCancelClicked()
    {
        var action = cancelAction;
        Hide();
        action?.Invoke();
    }

    void OnConfirmClicked()
    {
        var action = pendingConfirmation;
        if (action == null) return;
        if (confirmButton != null) confirmButton.Interactable = false;
        Hide();
        action();
    }

    void RestoreHiddenButtons()
    {
        foreach (var button in hiddenButtons)
            if (!button.IsDestroyed) button.SceneObject.SetActive(true);
        hiddenButtons.Clear();
    }

    /// <summary>Puts the dialog on top of its canvas over the whole screen, with the backdrop behind the panel.</summary>
    void PrepareModalFrame()
    {
        messageText!.RaycastTarget = false;
        var self = (RectTransform)Transform;
        if (SceneObject.GetComponentInParent<Canvas>(includeInactive: true) is { } canvas && canvas.SceneObject != SceneObject)
        {
            self.SetParent(canvas.Transform, worldPositionStays: false);
            self.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            self.SetAsLastSibling();
        }
        backdrop ??= CreateBackdrop(self);
        backdrop.SetActive(true);
        foreach (var button in panel!.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.Name is not (CancelName or CloseName)) continue;
            button.OnClick.RemoveListener(OnCancelClicked);
            button.OnClick.AddListener(OnCancelClicked);
        }
    }

    SceneObject CreateBackdrop(RectTransform self)
    {
        var o = new SceneObject(BackdropName, new RectTransform()) { Layer = panel!.Layer };
        var rect = (RectTransform)o.Transform;
        rect.SetParent(self, worldPositionStays: false);
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var image = o.AddComponent<Image>();
        image.Color = BackdropColor;
        image.RaycastTarget = true;
        o.AddComponent<ModalBlocker>();
        rect.SetAsFirstSibling();
        return o;
    }

    /// <summary>Applies message (when it came localized), title and button labels in the current language.</summary>
    public void RefreshLocalized()
    {
        if (panel is not { ActiveSelf: true }) return;
        if (localizedMessage != null && messageText != null) messageText.Text = LocalizationManager.ParseAndTranslate(localizedMessage);
        var title = LocalizationManager.Get(titleKey ?? "ui_confirmation_title");
        foreach (var label in panel.GetComponentsInChildren<TextLabel>(includeInactive: true))
            if (label.Name == TitleName) label.Text = title;
        if (confirmButton?.GetComponentInChildren<TextLabel>(includeInactive: true) is { } confirmLabel)
            confirmLabel.Text = LocalizationManager.Get(confirmKey ?? "ui_confirmation_accept");
        var cancel = LocalizationManager.Get("ui_confirmation_cancel");
        foreach (var button in panel.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.Name == CancelName && button.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label) label.Text = cancel;
    }
}
