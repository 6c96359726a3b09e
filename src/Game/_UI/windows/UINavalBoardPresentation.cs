/*
 * Puts feed entries and spy replies into the labels assigned to this component. RenderKills reads
 * ServerKillBoard.clientHistory and returns early while its fingerprint is unchanged; RenderSpy
 * decides whether a reply is a located ship or a status line. Update only watches the language: on
 * a change it clears feedReady, so that the next RenderKills redraws, and renders the stored spy
 * message again. For that reason lastSpyMessage keeps the raw reply and not the translated text.
 */
using System.Numerics;
using System.Text;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The drawing layer of the server board: the kill feed as rows (newest first), the spy reply as a
/// card of name, sea map and grid cell or as a translated status line, and the quest card (its
/// partial). The server's spy replies are Turkish texts; they are recognised here and shown in the
/// captain's language. Rows are pooled for the component's lifetime.
/// </summary>
public sealed partial class UINavalBoardPresentation : Behaviour
{
    public const string KillEntryKey = "ui_board_kill_entry";
    public const string SpyPromptKey = "ui_board_spy_prompt";
    public const string SpySpentKey = "ui_board_spy_spent";
    public const string SpyLoadingText = "Konum sorgulanıyor...";
    public const string MapPrefix = "Harita: ";
    public const string CellPrefix = "Konum: ";
    public static readonly Vector2 GoldIconPosition = new(146, -3);

    /// <summary>
    /// Pairs each known reply with its translation key. TranslateSpyStatus compares whole texts, so
    /// an entry must match the message character for character.
    /// </summary>
    static readonly (string Text, string Key)[] spyStatusKeys =
    [
        (Player.SpyInvalidTarget, "ui_board_spy_invalid"),
        (Player.SpyNotEnoughGold, "ui_board_spy_no_gold"),
        (Player.SpyNotOnline, "ui_board_spy_offline"),
        (Player.SpyNoPosition, "ui_board_spy_unknown"),
        (SpyLoadingText, "ui_board_spy_loading"),
    ];

    public RectTransform? killContent;
    public RectTransform? questContent;
    public SceneObject? killRowTemplate;
    public TextLabel? killEmpty;

    public UIQuestTargetRow? questRowTemplate;
    public CaptainGlyph? questTypeGlyph;

    public SceneObject? spyCard;
    public TextLabel? spyName;
    public TextLabel? spyMap;
    public TextLabel? spyCell;
    public TextLabel? spyStatus;

    public TextLabel? boardHeading;
    public TextLabel? boardSubtitle;
    public TextLabel? questHeading;
    public TextLabel? questCaption;
    public TextLabel? spyHeading;
    public TextLabel? spyCaption;
    public TextLabel? spyMapCaption;
    public TextLabel? spyCellCaption;
    public TextLabel? spySnapshotCaption;
    public TextLabel? spyPrice;
    public Image? spyGoldIcon;

    public readonly List<TextLabel> killRows = new();
    public readonly List<UIQuestTargetRow> questRows = new();

    public int lastFeedHash;
    /// <summary>
    /// False forces the next RenderKills to draw even if the fingerprint is the same, which is
    /// needed when the language changes but the entries do not.
    /// </summary>
    public bool feedReady;
    public string? language;
    public string? lastSpyMessage;
    public bool readableLayout;

    protected override void Update()
    {
        // language starts as null, so the first update with a language set also takes this path
        // and fills in the prompt before a spy message has arrived.
        if (LocalizationManager.CurrentLanguage == language) return;
        language = LocalizationManager.CurrentLanguage;
        feedReady = false;
        if (spyGoldIcon != null) spyGoldIcon.RectTransform.AnchoredPosition = GoldIconPosition;
        if (lastSpyMessage != null) RenderSpy(lastSpyMessage);
        else if (spyStatus != null) spyStatus.Text = LocalizationManager.Get(SpyPromptKey);
    }

    /// <summary>The name with the characters markup reads replaced by entities, so it shows as written.</summary>
    public static string Escape(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var escaped = new StringBuilder(name.Length);
        // Each character is replaced in a single pass, so the ampersand of an entity just inserted
        // is not escaped a second time.
        foreach (var c in name)
            escaped.Append(c switch { '&' => "&amp;", '<' => "&lt;", '>' => "&gt;", '"' => "&quot;", '\'' => "&#39;", _ => c.ToString() });
        return escaped.ToString();
    }

    /// <summary>The kill line of an entry, names escaped; an absent name shows empty.</summary>
    public static string KillLine(Model.ServerKillBoardMsg entry) => LocalizationManager.Get(KillEntryKey, Escape(entry.killer), Escape(entry.victim));

    /// <summary>
    /// Mixes the entry count and the names in order, so a swapped pair or a new entry normally
    /// changes the result. String hash codes differ between runs of the program, so the value may
    /// only be compared within one run and must not be stored or sent.
    /// </summary>
    public static int FeedFingerprint(IReadOnlyList<Model.ServerKillBoardMsg> history)
    {
        var hash = history.Count;
        foreach (var entry in history)
        {
            hash = hash * 31 + (entry.killer ?? "").GetHashCode();
            hash = hash * 31 + (entry.victim ?? "").GetHashCode();
        }
        return hash;
    }

    public void RenderKills()
    {
        var history = ServerKillBoard.clientHistory;
        var hash = FeedFingerprint(history);
        if (feedReady && hash == lastFeedHash) return;
        lastFeedHash = hash;
        feedReady = true;
        killEmpty?.SceneObject.SetActive(history.Count == 0);
        if (killContent == null || killRowTemplate == null) return;
        while (killRows.Count < history.Count) killRows.Add(NewKillRow());
        // The history holds its newest entry last and the rows show it first: with 3 entries, row
        // 0 takes index 2 and row 2 takes index 0. Surplus rows are hidden through the label's
        // parent, so that more than the text disappears.
        for (var i = 0; i < killRows.Count; i++)
        {
            var shown = i < history.Count;
            killRows[i].Transform.Parent!.SceneObject.SetActive(shown);
            if (shown) killRows[i].Text = KillLine(history[history.Count - 1 - i]);
        }
    }

    TextLabel NewKillRow()
    {
        // The copy is activated because the template may itself be inactive, and the label search
        // includes inactive children for the same reason. The label must exist, as RenderKills
        // uses it unchecked.
        var row = EngineObject.Instantiate(killRowTemplate!, killContent!);
        row.SetActive(true);
        return row.GetComponentInChildren<TextLabel>(includeInactive: true)!;
    }

    public void RenderSpy(string message)
    {
        lastSpyMessage = message;
        var lines = (message ?? "").Replace("\r", "").Split('\n');
        // A located reply has at least four lines: name, map, cell and something after them, even
        // if empty. The prefixes are checked as well, so a refusal or another multi-line text
        // falls through to the status line.
        var located = lines.Length > 3 && lines[1].StartsWith(MapPrefix, StringComparison.Ordinal) && lines[2].StartsWith(CellPrefix, StringComparison.Ordinal);
        spyCard?.SetActive(located);
        if (!located)
        {
            if (spyStatus != null) spyStatus.Text = TranslateSpyStatus(message);
            return;
        }
        if (spyStatus != null) spyStatus.Text = LocalizationManager.Get(SpySpentKey);
        SetLiteral(spyName, lines[0]);
        // Cuts off the prefix just checked, so "Harita: Ege" leaves "Ege".
        SetLiteral(spyMap, lines[1][MapPrefix.Length..]);
        SetLiteral(spyCell, lines[2][CellPrefix.Length..]);
    }

    static void SetLiteral(TextLabel? label, string text)
    {
        if (label == null) return;
        // Rich text is switched off because these texts are shown unescaped; markup in a captain's
        // name then appears as typed.
        label.RichText = false;
        label.Text = text;
    }

    /// <summary>The server's Turkish spy refusal (or the board's own markup) in the captain's language.</summary>
    public static string TranslateSpyStatus(string? message)
    {
        foreach (var (text, key) in spyStatusKeys)
            if (string.Equals(message, text, StringComparison.Ordinal)) return LocalizationManager.Get(key);
        return LocalizationManager.ParseAndTranslate(message);
    }
}
