using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Routines;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The HUD's notice area: at most three lines, each leaving after its own time. Lines are kept raw
/// ("LOC:" markup or plain text) and translated on every redraw, so a language change re-renders
/// what is on screen. A countdown's next step replaces its previous one instead of stacking.
/// </summary>
public sealed class UINotificationText : Behaviour, INotificationStack
{
    public const string CountdownSuffix = "_countdown";
    public const string NotFoundText = "UINotificationText not found to show: ";
    static readonly WorldLocal<UINotificationText?> first = new();

    public TextLabel? infoText;
    public int maxMessages = 3;
    public readonly List<NotificationMsg> activeMessages = new();

    public sealed class NotificationMsg(string text)
    {
        public string text = text;
        public Routine? routine;
    }

    public static UINotificationText? singleton => first.Value;

    protected override void Awake()
    {
        if (first.Value == null)
        {
            first.Value = this;
            NotificationStacks.Registered = this;
        }
    }

    // An empty HUD shows no notice box; the text is set after the component is added.
    protected override void Start() => UpdateUI();

    protected override void OnEnable() => LocalizationManager.OnLanguageChanged += UpdateUI;

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged -= UpdateUI;

    /// <summary>Shows the line on the world's notice area; logs and drops it when there is none.</summary>
    public static void ShowLocalInfo(string message, float duration)
    {
        var target = singleton is { IsActiveAndEnabled: true } main
            ? main
            : World.Current.Scene.FindObjectsOfType<UINotificationText>().FirstOrDefault(n => n.IsActiveAndEnabled);
        if (target == null) Log.Warning("[UINotificationText] " + NotFoundText + message);
        else target.ShowInfo(message, duration);
    }

    /// <summary>The countdown key of a message ("server_restart_countdown"), or null.</summary>
    public static string? CountdownSlot(string? message)
    {
        if (string.IsNullOrEmpty(message)) return null;
        var at = message.IndexOf("LOC:", StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = message[(at + 4)..];
        var bar = rest.IndexOf('|');
        var key = bar < 0 ? rest : rest[..bar];
        return key.EndsWith(CountdownSuffix, StringComparison.Ordinal) ? key : null;
    }

    public void ShowInfo(string message, float duration)
    {
        if (CountdownSlot(message) is { } slot)
            for (var i = activeMessages.Count - 1; i >= 0; i--)
                if (CountdownSlot(activeMessages[i].text) == slot) Drop(i);
        if (activeMessages.Count >= maxMessages) Drop(0);
        var line = new NotificationMsg(message);
        line.routine = StartRoutine(RemoveAfterSeconds(line, duration));
        activeMessages.Add(line);
        UpdateUI();
    }

    void Drop(int index)
    {
        StopRoutine(activeMessages[index].routine);
        activeMessages.RemoveAt(index);
    }

    public void UpdateUI()
    {
        if (infoText == null) return;
        if (activeMessages.Count == 0)
        {
            infoText.Enabled = false;
            return;
        }
        infoText.Text = string.Join("\n", activeMessages.Select(m => LocalizationManager.ParseAndTranslate(m.text)));
        infoText.Enabled = true;
    }

    IEnumerator RemoveAfterSeconds(NotificationMsg line, float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (activeMessages.Remove(line)) UpdateUI();
    }
}
