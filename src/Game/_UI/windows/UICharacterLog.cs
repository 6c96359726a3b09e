using System.Text.RegularExpressions;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The captain's log page of the character window: the captain's log lines, newest first, each
/// translated in the captain's language with the rewarded item coloured and, in plain lines, names,
/// quantities and event words highlighted. The rows are made anew only when the list changes, the
/// language changes, the page is opened again or the refresh button is pressed.
/// </summary>
public sealed class UICharacterLog : Behaviour
{
    public SceneObject? panel;
    public RectTransform? content;
    public SceneObject? entryPrefab;
    public Color timeColor = new(0.854f, 0.647f, 0.125f, 1);
    public Color itemColor = new(0.482f, 0.407f, 0.933f, 1);

    [NotCloned] int lastLogsCount = -1;
    [NotCloned] Player? observedPlayer;
    [NotCloned] bool logsDirty = true;

    /// <summary>How often the rows were made anew (tests check that only changes rebuild).</summary>
    [NotCloned] public int Rebuilds;

    const RegexOptions Matching = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;
    static readonly Regex Quantity = new(@"([\w\d_]+)\s+([xX]\d+)", Matching);
    static readonly Regex Killed = new(@"^([\w\d_]+)\s+(ÖLDÜRÜLDÜ|öldürüldü)", Matching);
    static readonly Regex Completed = new(@"^(.+?)\s+(TAMAMLANDI|tamamlandı)", Matching);
    static readonly Regex Auction = new(@"(İHALE[DİKEİ\s]+)([\w\d_]+)(\s+İÇİN|için)", Matching);

    /// <summary>Watches the local captain's log and builds the rows at once.</summary>
    public void Refresh()
    {
        if (Player.localPlayer is not { } player) return;
        Observe(player);
        logsDirty = false;
        lastLogsCount = player.logs.Count;
        Rebuild(player);
    }

    protected override void OnEnable()
    {
        lastLogsCount = -1;
        LocalizationManager.OnLanguageChanged += ForceRebuild;
    }

    protected override void OnDisable()
    {
        LocalizationManager.OnLanguageChanged -= ForceRebuild;
        Observe(null);
    }

    void ForceRebuild() => lastLogsCount = -1;

    void MarkDirty(SyncListOperation operation, int index, LogEntry before, LogEntry after) => logsDirty = true;

    void Observe(Player? player)
    {
        if (player == observedPlayer) return;
        if (observedPlayer != null) observedPlayer.logs.Changed -= MarkDirty;
        if (player != null) player.logs.Changed += MarkDirty;
        observedPlayer = player;
        logsDirty = true;
    }

    protected override void Update()
    {
        var player = Player.localPlayer;
        Observe(player);
        if (player != null && panel is { ActiveInHierarchy: true })
        {
            if (!logsDirty && player.logs.Count == lastLogsCount) return;
            logsDirty = false;
            lastLogsCount = player.logs.Count;
            Rebuild(player);
        }
        else if (panel is { ActiveInHierarchy: false }) lastLogsCount = -1;
    }

    void Rebuild(Player player)
    {
        if (content == null || entryPrefab == null) return;
        Rebuilds++;
        for (var i = content.ChildCount - 1; i >= 0; i--)
        {
            var child = content.GetChild(i).SceneObject;
            child.SetActive(false);
            EngineObject.Destroy(child);
        }
        var itemHex = Hex(itemColor);
        for (var r = 0; r < player.logs.Count; r++)
        {
            var entry = player.logs[player.logs.Count - 1 - r];
            var row = EngineObject.Instantiate(entryPrefab, content);
            row.SetActive(true);
            var message = Highlight(FormatRewardMessage(entry.message, itemHex), itemHex);
            Bind(row, entry.time ?? "", message, r);
        }
    }

    void Bind(SceneObject row, string time, string message, int index)
    {
        if (row.GetComponent<UICharacterLogRow>() is { } logRow)
        {
            logRow.Bind(time, message, timeColor, index);
            return;
        }
        if (row.GetComponentInChildren<TextLabel>(includeInactive: true) is not { } label) return;
        label.RichText = true;
        label.Text = "<color=#" + Hex(timeColor) + ">[" + time + "]</color> " + message;
    }

    /// <summary>Plain lines get their names, quantities and event words marked; a line with its own markup is left as it is.</summary>
    public static string Highlight(string message, string itemHex)
    {
        if (message.Contains("<color=", StringComparison.Ordinal) || message.Contains("<b>", StringComparison.Ordinal)) return message;
        message = Quantity.Replace(message, "<color=#" + itemHex + ">$1</color> <b>$2</b>");
        message = Killed.Replace(message, "<b>$1</b> $2");
        message = Completed.Replace(message, "<b>$1</b> $2");
        return Auction.Replace(message, "$1<color=#" + itemHex + ">$2</color>$3");
    }

    /// <summary>A reward line in the captain's language with its item coloured; other lines are translated as any visible text.</summary>
    public static string FormatRewardMessage(string? rawMessage, string itemHex)
    {
        if (rawMessage == null || !rawMessage.StartsWith(LocMarkup.KeyPrefix, StringComparison.Ordinal))
            return LocalizationManager.TranslateVisibleText(rawMessage);
        var parts = rawMessage[LocMarkup.KeyPrefix.Length..].Split(LocMarkup.Separator);
        var itemPosition = ItemPosition(parts[0]);
        if (itemPosition == 0 || parts.Length - 1 < itemPosition) return LocalizationManager.TranslateVisibleText(rawMessage);
        var args = new object?[parts.Length - 1];
        for (var i = 1; i < parts.Length; i++)
        {
            var part = parts[i];
            var isItem = i == itemPosition;
            if (isItem && !part.StartsWith(LocMarkup.KeyPrefix, StringComparison.Ordinal)) part = CannonLocalization.MessageName(part);
            var text = LocalizationManager.ParseAndTranslate(part);
            args[i - 1] = isItem ? "<color=#" + itemHex + ">" + text.Replace("<", "&lt;").Replace(">", "&gt;") + "</color>" : text;
        }
        return LocalizationManager.Get(parts[0], args);
    }

    static int ItemPosition(string key) => key switch
    {
        "qj_rewards_item" or "auction_won" or "auction_offline_win" => 1,
        "promo_reward_log" => 2,
        "log_chest_reward_item" => 3,
        _ => 0,
    };

    /// <summary>Red, green and blue as two upper-case hex digits each, without alpha.</summary>
    public static string Hex(Color color) =>
        Channel(color.R) + Channel(color.G) + Channel(color.B);

    static string Channel(float value) => ((int)MathF.Round(Math.Clamp(value, 0, 1) * 255)).ToString("X2");
}
