/*
 * Compares the language tables with the texts the game code really asks for. Some tests read both
 * tables directly through LanguageTables, while others switch LocalizationManager to a language
 * and look at the finished text. That switch changes static state, so the language must be loaded
 * before a text is built, and Dispose goes back to Turkish. The quest board test joins both ways
 * of working: it renders one board in two languages and looks for words they share.
 */
using System.Text.RegularExpressions;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Server.Client;
using Zav.Game.UI;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Content;

/// <summary>
/// The shipped tables speak one language at a time: the fixed texts the client shows have both
/// a Turkish and an English text, server notices name items in the captain's language, and the
/// harbour master's quest board in Turkish holds no English word but names.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed partial class OneLanguageTests : IDisposable
{
    public void Dispose() => LocalizationManager.LoadLanguage("TR");

    /// <summary>
    /// Texts are looked up whole, so a message followed by its hint is a literal of its own and is
    /// listed beside the bare message. Using the constants keeps the list in step with the code,
    /// while the quoted words must be changed by hand.
    /// </summary>
    public static TheoryData<string> Literals() => new()
    {
        NetworkAuthenticatorMMO.InvalidAccountText,
        NetworkAuthenticatorMMO.InvalidAccountText + NetworkManagerMMO.InvalidAccountHint,
        NetworkAuthenticatorMMO.AccountExistsText,
        NetworkAuthenticatorMMO.AccountExistsText + NetworkManagerMMO.AccountExistsHint,
        UIRegister.BackToLoginText,
        UIRegister.TestStatusText,
        "Guild", "Buy/Sell Items", "Quests", "Revive",
        UINpcQuests.AcceptText, UINpcQuests.CompleteText, UINpcQuests.NoSpaceText,
    };

    // Which key a literal text finds must not hang on where a table's entries stand: a text that keys of
    // different translations share is settled by an alias, or a key added above the old one takes it over.
    [Fact]
    public void A_text_shared_by_keys_of_different_translations_is_settled_by_an_alias()
    {
        var english = LanguageTables.Get("EN");
        var turkish = LanguageTables.Get("TR");
        // Only the texts that have an alias are collected; the key an alias points to is not
        // examined here.
        var aliased = System.Text.Json.JsonDocument.Parse(Engine.Content.Resources.LoadText(LanguageTables.LiteralAliasesPath)!)
            .RootElement.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("value").GetString()).ToHashSet();
        // Keys are grouped by their text within each table, and a group is suspect when its keys
        // do not agree in both languages. If two keys both read Open in English but have different
        // Turkish texts, they form two distinct pairs and need an alias. Keys that agree in both
        // languages are harmless, as either gives the same result.
        var unsettled = new[] { english, turkish }
            .SelectMany(table => table.Entries.GroupBy(entry => entry.Value, entry => entry.Key))
            .Where(shared => shared.Select(key => (Text(english, key), Text(turkish, key))).Distinct().Count() > 1)
            .Where(shared => !aliased.Contains(shared.Key))
            .Select(shared => $"\"{shared.Key}\": {string.Join(", ", shared)}");
        Assert.Empty(unsettled);
        // A key missing from one table yields null, which counts as a different translation and so
        // also calls for an alias.
        static string? Text(LanguageTable table, string key) => table.TryGetValue(key, out var text) ? text : null;
    }

    [Theory]
    [MemberData(nameof(Literals))]
    public void Each_literal_the_client_shows_has_a_Turkish_and_an_English_text(string literal)
    {
        Assert.True(LocalizationManager.TryLiteralKey(literal, out var key), $"no key for \"{literal}\"");
        Assert.True(LanguageTables.Get("TR").TryGetValue(key, out var turkish), key + " has no Turkish text");
        Assert.True(LanguageTables.Get("EN").TryGetValue(key, out var english), key + " has no English text");
        // Equal texts would mean that one language was merely copied into the other.
        Assert.NotEqual(turkish, english);
        foreach (var (language, text) in new[] { ("TR", turkish), ("EN", english) })
        {
            LocalizationManager.LoadLanguage(language);
            // The literal is wrapped in bold tags to show that the lookup works inside rich text
            // and leaves the tags in place.
            Assert.Equal("<b>" + text + "</b>", LocalizationManager.TranslateVisibleText("<b>" + literal + "</b>"));
        }
    }

    [Theory]
    [InlineData("TR", "<i>Tamamlandı!</i>", "* Shark batır: 1/3", "Tamam", "Bekliyor")]
    [InlineData("EN", "<i>Complete!</i>", "* Kill Shark: 1/3", "Done", "Pending")]
    public void The_fixed_words_of_quest_tooltips_come_from_the_tables(string language, string complete, string killLine, string done, string pending)
    {
        LocalizationManager.LoadLanguage(language);
        Assert.Equal((complete, killLine, done, pending),
            (QuestTexts.Complete, QuestTexts.KillLine("Shark", 1, 3), QuestTexts.LocationStatus(true), QuestTexts.LocationStatus(false)));
    }

    [Theory]
    [InlineData("TR", "Sandık Anahtarı")]
    [InlineData("EN", "Chest Key")]
    public void The_locked_chest_notice_names_its_key_in_the_captains_language(string language, string keyName)
    {
        LocalizationManager.LoadLanguage(language);
        // The argument is the asset name, which has to be translated along with the sentence
        // around it. The second check catches a notice that shows the raw name.
        var notice = LocalizationManager.ParseAndTranslate(LocMarkup.Loc("log_chest_need_key", "ChestKey"));
        Assert.Contains(keyName, notice);
        Assert.DoesNotContain("ChestKey", notice);
    }

    [Fact]
    public void The_Turkish_quest_board_of_the_harbour_master_holds_no_English_word_but_names()
    {
        var offers = GameContent.Load<ScriptableNpc>("World/Npcs/Harbour Master")!.quests.Select(o => o.quest!).ToList();
        // Monster names, map hints and Red Rock may read the same in both languages. They are
        // split into single words because the comparison below works word by word, and letter case
        // is ignored.
        var names = offers.OfType<KillQuest>().SelectMany(q => q.killTargets).Select(t => t.monster!.Name)
            .Concat(offers.Select(q => q.mapHint)).Append("Red Rock").SelectMany(Words).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var quest in offers)
        {
            // The board is rendered with progress 0 and 1, so wording that depends on progress is
            // covered too.
            foreach (var progress in new[] { 0, 1 })
            {
                var english = Board("EN", quest, progress);
                var turkish = Board("TR", quest, progress);
                // A word found on both boards that is not a name counts as untranslated English.
                // The message prints the whole Turkish board with the words at fault.
                var shared = Words(turkish).Intersect(Words(english), StringComparer.OrdinalIgnoreCase).Where(w => !names.Contains(w));
                Assert.True(!shared.Any(), $"{quest.name}: \"{turkish}\" keeps the English {string.Join(", ", shared)}");
            }
        }
    }

    /// <summary>A row of the board in a language: the quest's tooltip for a newcomer, its buttons and the hold warning.</summary>
    static string Board(string language, ScriptableQuest quest, int progress)
    {
        // The language stays loaded after the call, which does no harm because the next call loads
        // its own. It must come first, since the tooltip and the button texts are translated while
        // the string is built.
        LocalizationManager.LoadLanguage(language);
        var player = new TestPlayer { Quests = [new Quest(quest, 0) { progress = progress }] };
        return string.Join("\n", player.Quests[0].ToolTip(player), LocalizationManager.TranslateVisibleText(UINpcQuests.AcceptText),
            LocalizationManager.TranslateVisibleText(UINpcQuests.CompleteText), LocalizationManager.TranslateVisibleText(UINpcQuests.NoSpaceText));
    }

    /// <summary>
    /// Tags are replaced by a space, not by nothing, so words on either side of a tag do not run
    /// together. Single letters are dropped, because a lone letter shared by both boards says
    /// nothing about the language.
    /// </summary>
    static IEnumerable<string> Words(string text) =>
        WordPattern().Matches(Regex.Replace(text, "<[^>]*>", " ")).Select(m => m.Value).Where(w => w.Length > 1);

    /// <summary>
    /// Matches runs of Unicode letters, so Turkish letters such as ş and ı stay inside their word,
    /// while digits and punctuation separate words.
    /// </summary>
    [GeneratedRegex(@"\p{L}+")]
    private static partial Regex WordPattern();
}
