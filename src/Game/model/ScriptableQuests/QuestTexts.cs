using System.Globalization;
using Zav.Game.Model.Localization;

namespace Zav.Game.Model;

/// <summary>
/// The texts of quest tooltips from the translation tables: a quest's template under its key when
/// the tables hold one (else the designer's), and the fixed words the kinds fill in. Content
/// without tables (a tool, a test fixture) keeps the English words.
/// </summary>
public static class QuestTexts
{
    public const string CompleteKey = "quest_status_complete";
    public const string KillLineKey = "quest_kill_line";
    public const string LocationDoneKey = "quest_location_done";
    public const string LocationPendingKey = "quest_location_pending";

    /// <summary>"quest_" + the slug of the quest's name + "_tooltip".</summary>
    public static string TemplateKey(ScriptableQuest quest) => "quest_" + TranslationKeys.Slug(quest.name) + "_tooltip";

    public static string Template(ScriptableQuest quest) =>
        LocalizationManager.TryGet(TemplateKey(quest), out var template) ? template : quest.toolTip;

    public static string Complete => Text(CompleteKey, "<i>Complete!</i>");

    public static string LocationStatus(bool reached) => reached ? Text(LocationDoneKey, "Done") : Text(LocationPendingKey, "Pending");

    /// <summary>"* Kill " + monster + ": " + counter + "/" + amount, in the current language.</summary>
    public static string KillLine(string monster, int killed, int amount) => Text(KillLineKey, "* Kill {0}: {1}/{2}", monster, killed, amount);

    static string Text(string key, string english, params object[] args)
    {
        if (LocalizationManager.TryGet(key, out var text)) return args.Length == 0 ? text : LocalizationManager.Get(key, args);
        return args.Length == 0 ? english : string.Format(CultureInfo.InvariantCulture, english, args);
    }
}
