/*
 * Exercises LocalizationManager and its helpers: code normalisation, markup parsing, table loading
 * with English fallback, argument formatting, reverse lookup of literal texts and the stored
 * language choice. Fixture tables are activated first, then a world with in-memory preferences is
 * entered and the manager initialised in it, because language state belongs to the current world.
 * Tests start in Turkish and switch with SetLanguage where they need another table. Log lines
 * captured by the content folder show how often a problem is reported.
 */
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Model;

/// <summary>The text system against tables of its own, in a world of its own.</summary>
[Collection(ContentCollection.Name)]
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// The tables differ on purpose: ui_only_en is missing from TR, ui_bad asks for an argument its
    /// callers do not supply, and "Same" is the text of different keys in EN and TR. There is no IT
    /// table, which a later test relies on. As a field initialiser this runs before the
    /// constructor, so the tables are active when Initialize reads them.
    /// </summary>
    readonly ContentFixtureFolder content = new ContentFixtureFolder()
        .Write("Languages/EN", Table(("ui_x", "Sail {0} and {1}"), ("ui_y", "east"), ("ui_only_en", "English only"),
            ("ui_price", "{0:N2} gold"), ("ui_braces", "{{0}} means {0}"), ("ui_bad", "{1}"), ("ui_raw", "Keep {0}"),
            ("item_iron_cannonball_name", "Iron cannonball"), ("log_chest_inventory_full", "Lost: {0}"),
            ("log_chest_reward_item", "{0}: {1} x {2}"), ("ui_ok", "OK"), ("ui_shared", "Same")))
        .Write("Languages/TR", Table(("ui_x", "{0} ve {1} yönüne yelken aç"), ("ui_y", "doğu"), ("ui_price", "{0:N2} altın"),
            ("item_iron_cannonball_name", "Demir gülle"), ("log_chest_inventory_full", "Kayıp: {0}"), ("ui_ok", "Tamam"),
            ("ui_other", "Same"), ("ui_ok_tr_only", "Kapat")))
        // Two entries read, then an entry without a value: the rest is not used.
        .Write("Languages/DE", """{ "entries": [ { "key": "ui_y", "value": "Osten" }, { "key": "ui_ok", "value": "Gut" }, { "key": "ui_x", "value": "" }, { "key": "ui_only_en", "value": "Nur Deutsch" } ] }""")
        .Write("Languages/FR", """{ "entries": [ { "key": "ui_y", "value": "est" }, { "key": "ui_y", "value": "encore" } ] }""")
        .Write("Languages/ES", """{ "entries": [] }""")
        .Write("Languages/LiteralAliases", Table(("ui_ok", "Okay")))
        .Write("Items/Hook", """{ "$type": "ScriptableItem", "maxStack": 1, "displayName": "Grappling Hook" }""")
        .Activate();

    readonly World world = new(new WorldOptions { Preferences = Preferences.InMemory() });
    readonly World.Scope scope;

    /// <summary>
    /// The world must be entered before Initialize, which reads the language preference from the
    /// current world. The fresh preferences hold none, so Turkish is chosen.
    /// </summary>
    public LocalizationTests()
    {
        scope = world.Enter();
        LocalizationManager.Initialize();
    }

    public void Dispose()
    {
        scope.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Writes entries as an array of key and value objects, the same shape as the handwritten
    /// tables. An array keeps entry order, which matters for tables read up to a fault.
    /// </summary>
    static string Table(params (string Key, string Value)[] entries) =>
        System.Text.Json.JsonSerializer.Serialize(new { entries = entries.Select(e => new { key = e.Key, value = e.Value }) });

    /// <summary>
    /// Counts over errors and warnings together and matches a part of the line, so tests need not
    /// know the severity or the full text.
    /// </summary>
    int CountLines(string text) => content.Errors.Concat(content.Warnings).Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Case, surrounding spaces and underscores do not matter. A listed regional code is kept
    /// (es-ar), an unlisted region drops to its language (es-mx to ES, de-AT to DE), and some codes
    /// are mapped specially (cz to CS, pt to PT-PT, uk to EN). Unknown, empty and null codes end at
    /// TR.
    /// </summary>
    [Theory]
    [InlineData("pt_br", "PT-BR")]
    [InlineData("en-us", "EN")]
    [InlineData("uk", "EN")]
    [InlineData("es-mx", "ES")]
    [InlineData("ja", "TR")]
    [InlineData("", "TR")]
    [InlineData(null, "TR")]
    [InlineData(" cz ", "CS")]
    [InlineData("pt", "PT-PT")]
    [InlineData("de-AT", "DE")]
    [InlineData("es-ar", "ES-AR")]
    public void Loose_codes_map_onto_the_catalogue(string? code, string expected) =>
        Assert.Equal(expected, LanguageCatalog.Normalize(code));

    /// <summary>
    /// ID is sent as "en"; the other rows keep their language in lower case, with the region in
    /// capitals.
    /// </summary>
    [Theory]
    [InlineData("ID", "en")]
    [InlineData("DE", "de")]
    [InlineData("pt_br", "pt-BR")]
    [InlineData("TR", "tr")]
    public void Website_codes(string code, string expected) => Assert.Equal(expected, LanguageCatalog.WebsiteCode(code));

    [Fact]
    public void The_catalogue_has_14_languages_Turkish_first_with_the_system_cultures()
    {
        Assert.Equal(14, LanguageCatalog.All.Count);
        Assert.Equal("TR", LanguageCatalog.All[0].Code);
        Assert.Equal("tr-TR", LanguageCatalog.Culture("TR").Name);
        Assert.Equal("cs-CZ", LanguageCatalog.Culture("CS").Name);
        // An unknown code yields index 0, which is also the position of Turkish, so the result
        // cannot tell the two apart.
        Assert.Equal(0, LanguageCatalog.IndexOf("xx"));
        // Flag can return null, so the flags are installed before the sizes are read.
        Zav.Game.UI.LanguageFlags.Install();
        Assert.All(LanguageCatalog.All, l => Assert.Equal((48, 32), (LanguageCatalog.Flag(l.Code)!.Width, LanguageCatalog.Flag(l.Code)!.Height)));
    }

    [Fact]
    public void The_default_language_is_Turkish_and_markup_nests_its_arguments()
    {
        Assert.Equal("TR", LocalizationManager.CurrentLanguage);
        // Bars separate the key from its arguments, and each argument is parsed as markup itself,
        // so LOC:ui_y arrives in the sentence as "doğu".
        Assert.Equal("5 ve doğu yönüne yelken aç", LocalizationManager.ParseAndTranslate("LOC:ui_x|5|LOC:ui_y"));
        Assert.Equal("<color=#FF0000>doğu</color>", LocalizationManager.ParseAndTranslate("LOCC:#FF0000:LOC:ui_y"));
        Assert.Equal("<b><color=#00FF00>hi</color></b>", LocalizationManager.ParseAndTranslate("LOCB:LOCC:#00FF00:hi"));
        // The outer LOCB wraps all that follows it, while the inner one belongs to the second
        // argument alone, since the bars are split before the arguments are resolved.
        Assert.Equal("<b>5 ve <b>doğu</b> yönüne yelken aç</b>", LocalizationManager.ParseAndTranslate("LOCB:LOC:ui_x|5|LOCB:LOC:ui_y"));
    }

    /// <summary>
    /// LOCC needs a # and six hex digits. When the colour is wrong the whole message stays as it
    /// is, even a valid LOC after it.
    /// </summary>
    [Theory]
    [InlineData("LOCC:#FF00:LOC:ui_x")]
    [InlineData("LOCC:red:x")]
    [InlineData("LOCC:#GG0000:x")]
    [InlineData("plain text")]
    [InlineData("")]
    public void Malformed_or_plain_text_is_shown_unchanged(string message) =>
        Assert.Equal(message, LocalizationManager.ParseAndTranslate(message));

    [Fact]
    public void A_missing_text_shows_the_placeholder_of_the_language_and_is_logged_once()
    {
        Assert.Equal("Metin bulunamadı", LocalizationManager.ParseAndTranslate("LOC:"));
        Assert.Equal("Metin bulunamadı", LocalizationManager.Get("ui_nowhere"));
        Assert.Equal("Metin bulunamadı", LocalizationManager.Get("ui_nowhere", 1));
        // Both overloads of Get missed the same key but share one log entry.
        Assert.Equal(1, CountLines("[Localization] Missing translation: ui_nowhere"));
        // Compared for equality because a substring search for this prefix would also match the
        // line for ui_nowhere.
        Assert.Single(content.Errors, l => l == "[Localization] Missing translation: ");

        LocalizationManager.SetLanguage("EN");
        Assert.Equal("Text unavailable", LocalizationManager.Get("ui_nowhere"));
        // The count covers both languages: switching to English allows the same key to be reported
        // once more.
        Assert.Equal(2, CountLines("[Localization] Missing translation: ui_nowhere"));
    }

    [Fact]
    public void A_key_only_in_English_falls_back_and_warns_once_per_load()
    {
        Assert.Equal("English only", LocalizationManager.Get("ui_only_en"));
        Assert.Equal("English only", LocalizationManager.Get("ui_only_en"));
        Assert.Equal(1, CountLines("[Localization] Translation uses fallback: TR/ui_only_en"));
        // Reloading the language already in use clears the memory of reported fallbacks, so the
        // next Get warns a second time.
        LocalizationManager.LoadLanguage("TR");
        LocalizationManager.Get("ui_only_en");
        Assert.Equal(2, CountLines("[Localization] Translation uses fallback: TR/ui_only_en"));
    }

    [Fact]
    public void A_table_broken_halfway_is_used_up_to_the_fault()
    {
        // Reading stops at the empty value of ui_x. The German text for ui_only_en stands after it
        // and is never read, so the English text is used although the file contains a German one.
        LocalizationManager.SetLanguage("de_DE");
        Assert.Equal("Osten", LocalizationManager.Get("ui_y"));
        Assert.Equal("Gut", LocalizationManager.Get("ui_ok"));
        Assert.Equal("English only", LocalizationManager.Get("ui_only_en"));
        Assert.Equal(1, CountLines("[Localization] DE: Empty key or translation"));
        // With the key in neither German nor English, German shows the Turkish placeholder.
        Assert.Equal("Metin bulunamadı", LocalizationManager.Get("ui_nowhere"));

        LocalizationManager.SetLanguage("FR");
        // The first value of a repeated key is kept, and the repetition is logged as the fault.
        Assert.Equal("est", LocalizationManager.Get("ui_y"));
        Assert.Equal(1, CountLines("[Localization] FR: Duplicate key: ui_y"));
    }

    /// <summary>
    /// ES exists with no entries and IT has no resource at all. Both end in English text, and only
    /// the log line tells the causes apart.
    /// </summary>
    [Theory]
    [InlineData("ES", "[Localization] ES: Language table is empty")]
    [InlineData("IT", "[Localization] IT: Language resource is missing")]
    public void A_missing_or_empty_table_falls_back_to_English(string code, string logLine)
    {
        LocalizationManager.SetLanguage(code);
        Assert.Equal("east", LocalizationManager.Get("ui_y"));
        Assert.Equal(1, CountLines(logLine));
    }

    [Fact]
    public void Arguments_are_formatted_in_the_language_culture()
    {
        // The culture of the language sets the separators: Turkish groups with a dot and uses a
        // decimal comma, English the reverse.
        Assert.Equal("1.234,50 altın", LocalizationManager.Get("ui_price", 1234.5));
        LocalizationManager.SetLanguage("EN");
        Assert.Equal("1,234.50 gold", LocalizationManager.Get("ui_price", 1234.5));
        // Formatting runs only when arguments are given. It turns doubled braces into single ones;
        // without arguments the text is returned raw, so {0} stays visible.
        Assert.Equal("{0} means 7", LocalizationManager.Get("ui_braces", 7));
        Assert.Equal("Keep {0}", LocalizationManager.Get("ui_raw"));
    }

    [Fact]
    public void A_malformed_translation_shows_the_placeholder_and_is_logged_once()
    {
        // The text is "{1}" but one argument supplies only index 0, so formatting fails. The error
        // is caught, and the placeholder replaces the text on each call.
        LocalizationManager.SetLanguage("EN");
        Assert.Equal("Text unavailable", LocalizationManager.Get("ui_bad", 1));
        Assert.Equal("Text unavailable", LocalizationManager.Get("ui_bad", 1));
        Assert.Equal(1, CountLines("[LocalizationManager] Format hatası (Key: ui_bad): "));
    }

    [Fact]
    public void Item_name_arguments_are_translated_as_items()
    {
        // The item name is turned into the key item_iron_cannonball_name and looked up. Hook has
        // no such key but does have an item definition, so its displayName is shown. A name with
        // neither is shown as given.
        Assert.Equal("Kayıp: Demir gülle", LocalizationManager.ParseAndTranslate("LOC:log_chest_inventory_full|Iron Cannonball"));
        Assert.Equal("Kayıp: Unknown Thing", LocalizationManager.ParseAndTranslate("LOC:log_chest_inventory_full|Unknown Thing"));
        Assert.Equal("Kayıp: Grappling Hook", LocalizationManager.ParseAndTranslate("LOC:log_chest_inventory_full|Hook"));
        LocalizationManager.SetLanguage("EN");
        Assert.Equal("Chest: 3 x Iron cannonball", LocalizationManager.ParseAndTranslate("LOC:log_chest_reward_item|Chest|3|Iron Cannonball"));
        // Only the third argument of that key is an item name.
        Assert.Equal("Iron Cannonball: 3 x Iron cannonball", LocalizationManager.ParseAndTranslate("LOC:log_chest_reward_item|Iron Cannonball|3|Iron Cannonball"));
    }

    [Fact]
    public void A_bar_inside_an_argument_splits_it_unless_the_player_text_was_sanitised()
    {
        LocalizationManager.SetLanguage("EN");
        // The text has two slots, so the surplus third argument is dropped without an error.
        Assert.Equal("Sail a and b", LocalizationManager.ParseAndTranslate("LOC:ui_x|a|b|c"));
        // PlayerText keeps player input from being read as markup: a bar becomes a slash and angle
        // brackets become look-alike characters. In the second argument LOC: is not at the start,
        // so it needs no further change.
        var markup = LocMarkup.Loc("ui_x", LocMarkup.PlayerText("a|b"), LocMarkup.PlayerText("<color=red>LOC:ui_y"));
        Assert.Equal("Sail a/b and ‹color=red›LOC:ui_y", LocalizationManager.ParseAndTranslate(markup));
        // A leading LOC: gets a zero-width space in front, so the parser no longer sees a prefix
        // while the player sees the same text.
        Assert.Equal("Sail \u200BLOC:ui_y and x", LocalizationManager.ParseAndTranslate(LocMarkup.Loc("ui_x", LocMarkup.PlayerText("LOC:ui_y"), "x")));
        Assert.Equal("a b", LocMarkup.PlayerText("a\nb"));
    }

    [Fact]
    public void Literal_texts_find_their_keys_English_first_then_Turkish_then_aliases()
    {
        Assert.True(LocalizationManager.TryLiteralKey("OK", out var ok));
        Assert.Equal("ui_ok", ok);
        Assert.True(LocalizationManager.TryLiteralKey("Tamam", out var tamam));
        Assert.Equal("ui_ok", tamam);
        Assert.True(LocalizationManager.TryLiteralKey("Okay", out var alias));
        Assert.Equal("ui_ok", alias);
        // "Same" is ui_shared in English and ui_other in Turkish; the English table is searched
        // first and wins.
        Assert.True(LocalizationManager.TryLiteralKey("Same", out var same));
        Assert.Equal("ui_shared", same);
        Assert.False(LocalizationManager.TryLiteralKey("Nothing like it", out _));

        // A visible text is traced back to its key and then shown in the current language.
        // Surrounding tags are kept, and text without a key passes through unchanged.
        Assert.Equal("Tamam", LocalizationManager.TranslateVisibleText("OK"));
        Assert.Equal("<b>Tamam</b>", LocalizationManager.TranslateVisibleText("<b>OK</b>"));
        Assert.Equal("doğu", LocalizationManager.TranslateVisibleText("LOC:ui_y"));
        Assert.Equal("free text", LocalizationManager.TranslateVisibleText("free text"));
    }

    [Fact]
    public void Text_pairs_follow_the_language()
    {
        // The pair is Turkish first, English second, and those two languages return their own text
        // without any table entry.
        Assert.Equal("Tamam!", LocalizationManager.TranslatePair("Tamam!", "OK!"));
        LocalizationManager.SetLanguage("EN");
        Assert.Equal("OK!", LocalizationManager.TranslatePair("Tamam!", "OK!"));
        LocalizationManager.SetLanguage("DE");
        // Other languages look for a key behind either text: ui_ok is found through "OK", or
        // through "Tamam" when the English text is unknown. If neither has a key, the English text
        // is shown.
        Assert.Equal("Gut", LocalizationManager.TranslatePair("Tamam", "OK"));
        Assert.Equal("Gut", LocalizationManager.TranslatePair("Tamam", "unknown"));
        Assert.Equal("unknown", LocalizationManager.TranslatePair("bilinmeyen", "unknown"));
    }

    [Fact]
    public void Switching_the_language_raises_the_event_and_stores_the_code()
    {
        var raised = 0;
        void OnChanged() => raised++;
        LocalizationManager.OnLanguageChanged += OnChanged;
        LocalizationManager.SetLanguage("en-us");
        // The handler is removed before the second switch, so raised stays 1 although the language
        // changes twice.
        LocalizationManager.OnLanguageChanged -= OnChanged;
        LocalizationManager.SetLanguage("TR");

        Assert.Equal(1, raised);
        Assert.Equal("TR", world.Preferences.GetString(LocalizationManager.LanguagePreference));
        // A loosely written stored code is normalised on Initialize. PT-BR becomes current even
        // though this fixture has no table for it.
        world.Preferences.SetString(LocalizationManager.LanguagePreference, "pt_br");
        LocalizationManager.Initialize();
        Assert.Equal("PT-BR", LocalizationManager.CurrentLanguage);
    }

    [Fact]
    public void Each_world_keeps_its_own_language()
    {
        LocalizationManager.SetLanguage("EN");
        var other = new World(new WorldOptions { Preferences = Preferences.InMemory() });
        // Entering a second world inside the first hides the outer one; after the block the outer
        // world is current again, still in English.
        using (other.Enter())
        {
            LocalizationManager.Initialize();
            Assert.Equal("doğu", LocalizationManager.Get("ui_y"));
        }
        Assert.Equal("east", LocalizationManager.Get("ui_y"));
    }

    /// <summary>
    /// The name is lowercased and leading and trailing symbols are dropped, but the double
    /// underscore inside is kept, not collapsed.
    /// </summary>
    [Fact]
    public void Keys_slug_item_names() =>
        Assert.Equal("item_gold__key", TranslationKeys.ItemKey("  --Gold__Key!!"));
}
