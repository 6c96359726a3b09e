using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

/// <summary>
/// The shared message popup: one text in the colour of its kind (white plain, green success, red
/// error, yellow warning), translated when shown and again after a language switch. It has no
/// timer: its close button or the next message ends it.
/// </summary>
public sealed class UIPopup : Behaviour
{
    public static readonly Color PlainColor = Color.White;
    public static readonly Color SuccessColor = new(0, 1, 0);
    public static readonly Color ErrorColor = new(1, 0, 0);
    public static readonly Color WarningColor = new(1, 0.92156863f, 0.015686275f);

    static readonly WorldLocal<UIPopup?> first = new();

    public SceneObject? panel;
    public TextLabel? messageText;
    /// <summary>The caller's message before translation, kept for a language switch.</summary>
    public string? localizedMessage;
    public bool localizedError;

    /// <summary>The first popup made in this world; later ones do not replace it.</summary>
    public static UIPopup? singleton => World.CurrentOrNull is { } w && first.Get(w) is { IsDestroyed: false } p ? p : null;

    protected override void Awake()
    {
        if (singleton == null) first.Set(World!, this);
    }

    protected override void OnEnable() => LocalizationManager.OnLanguageChanged += RefreshLocalized;

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged -= RefreshLocalized;

    public bool IsVisible => panel is { ActiveSelf: true };

    /// <summary>The text as shown now (after translation).</summary>
    public string ShownText => messageText?.Text ?? "";

    public void Show(string message) => Show(message, PlainColor);

    public void Show(string message, Color color)
    {
        if (!ClientOnly.Check(this, "Show") || messageText == null || panel == null) return;
        localizedMessage = message;
        localizedError = false;
        messageText.Text = LocalizationManager.TranslateVisibleText(message);
        messageText.Color = color;
        panel.SetActive(true);
        panel.Transform.SetAsLastSibling();
    }

    public void ShowSuccess(string message) => Show(Bold(message), SuccessColor);

    public void ShowError(string message) => Show(Bold(message), ErrorColor);

    public void ShowWarning(string message) => Show(Bold(message), WarningColor);

    /// <summary>A message with "LOC:" markup or a key; red and bold when it is an error.</summary>
    public void ShowLocalized(string message, bool error)
    {
        if (!ClientOnly.Check(this, "ShowLocalized") || messageText == null || panel == null) return;
        localizedMessage = message;
        localizedError = error;
        messageText.Color = error ? ErrorColor : PlainColor;
        panel.SetActive(true);
        RefreshLocalized();
    }

    /// <summary>Writes the stored message again in the current language; the colour stays.</summary>
    public void RefreshLocalized()
    {
        if (localizedMessage == null || messageText == null || panel is not { ActiveInHierarchy: true }) return;
        var text = LocalizationManager.TranslateVisibleText(localizedMessage);
        messageText.Text = localizedError ? Bold(text) : text;
    }

    public void Hide() => panel?.SetActive(false);

    static string Bold(string text) => "<b>" + text + "</b>";
}
