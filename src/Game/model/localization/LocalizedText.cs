using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.UI;

namespace Zav.Game.Model.Localization;

/// <summary>Keeps the labels of its object showing a key's text in the current language, with arguments.</summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";
    public int argumentCount;
    public object?[] arguments = [];

    TextLabel[] labels = [];

    protected override void Awake() => labels = GetComponents<TextLabel>();

    protected override void OnEnable()
    {
        UpdateText();
        LocalizationManager.OnLanguageChanged += UpdateText;
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged -= UpdateText;

    /// <summary>Shows the key's text; nothing without a key or while arguments are missing.</summary>
    public void UpdateText()
    {
        if (string.IsNullOrEmpty(key)) return;
        if (argumentCount > 0 && (arguments == null || arguments.Length < argumentCount)) return;
        if (labels.Length == 0) labels = GetComponents<TextLabel>();
        var text = LocalizationManager.Get(key, arguments);
        foreach (var label in labels) label.Text = text;
    }

    /// <summary>Takes the arguments and shows the text; too few are ignored.</summary>
    public void SetArguments(params object?[]? values)
    {
        if (values == null || values.Length < argumentCount) return;
        arguments = values;
        UpdateText();
    }

    /// <summary>
    /// For a window's labels written as literal texts: every label below the panel (inactive ones
    /// too) whose text is the literal of one of the keys gets a <see cref="LocalizedText"/> with that key.
    /// </summary>
    public static void BindLiteralLabels(SceneObject panel, IReadOnlyCollection<string> keys)
    {
        if (panel.World is not { IsClient: true })
        {
            Log.Warning("[Localization] BindLiteralLabels runs on clients only");
            return;
        }
        foreach (var label in panel.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            if (!LocalizationManager.TryLiteralKey(label.Text, out var found) || !keys.Contains(found)) continue;
            var localized = label.GetComponent<LocalizedText>() ?? label.SceneObject.AddComponent<LocalizedText>();
            localized.key = found;
            localized.UpdateText();
        }
    }
}
