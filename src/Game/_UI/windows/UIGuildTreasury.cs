/*
 * Shows the fleet's treasury figures and lets the leader change the tax rate. Update follows the
 * local player's fleet component, asks the server for fresh figures every few seconds even while
 * the dialog is closed, and redraws the open dialog from the component's current values each
 * frame. Save sends a rate and sets waiting, which locks the input and button until OnResult,
 * Open, a change of fleet or disabling clears it. Setting nextRefresh to 0 is how the other
 * methods ask for an immediate request.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The fleet treasury dialog: balance, the daily tax rate, the last collection and the next cut at
/// 00:00 UTC. Only the leader types and saves a rate from 0 to 10; what he types is never
/// overwritten by an answer arriving meanwhile.
/// </summary>
public sealed class UIGuildTreasury : Behaviour
{
    public const double RefreshSeconds = 5;
    public const int MaxRate = 10;
    public const string LoadingText = "Yükleniyor…";
    public const string SavingText = "Kaydediliyor…";
    public const string GoldSuffix = " ALTIN";
    public const string Placeholder = "0–10";
    public const string NextCutSuffix = " · 00:00 UTC";
    public const string UnreadableDay = "—";
    /// <summary>
    /// Fixes the grouping of amounts whatever the machine's culture: 1234567 is shown as 1.234.567.
    /// </summary>
    static readonly CultureInfo AmountCulture = CultureInfo.GetCultureInfo("tr-TR");

    public Button? openButton;
    public Button? closeButton;
    public Button? saveButton;
    public Button? headerCloseButton;
    public SceneObject? treasuryPanel;
    public InputField? taxInput;
    public TextLabel? balanceText;
    public TextLabel? currentRateText;
    public TextLabel? lastTaxText;
    public TextLabel? nextTaxText;
    public TextLabel? statusText;
    public TextLabel? lastTaxDateText;
    public PlayerGuild? bound;
    public string? boundGuildName;
    public double nextRefresh;
    /// <summary>
    /// The rate last written into the input, not the last one received. -1 matches no valid rate,
    /// so the next loaded rate is written.
    /// </summary>
    public int lastRate = -1;
    public bool waiting;

    protected override void Awake()
    {
        if (taxInput != null)
        {
            taxInput.ContentType = InputContentType.IntegerNumber;
            // Two characters are enough for 10 but also let through 99 or -1, which TypedRate
            // turns down.
            taxInput.CharacterLimit = 2;
            if (taxInput.Placeholder is TextLabel hint) hint.Text = Placeholder;
        }
        openButton?.OnClick.Set(Open);
        closeButton?.OnClick.Set(Hide);
        headerCloseButton?.OnClick.Set(Hide);
        saveButton?.OnClick.Set(Save);
        treasuryPanel?.SetActive(false);
    }

    protected override void OnDisable()
    {
        treasuryPanel?.SetActive(false);
        waiting = false;
    }

    /// <summary>
    /// Unsubscribes, so the fleet component does not go on calling a destroyed dialog.
    /// </summary>
    protected override void OnDestroy() => Bind(null);

    void Hide() => treasuryPanel?.SetActive(false);

    protected override void Update()
    {
        var player = Player.localPlayer;
        Bind(player?.guild);
        if (player?.guild is not { InGuild: true } fleet)
        {
            Hide();
            return;
        }
        // A different fleet name means that the pending answer and the remembered rate belong to
        // the former fleet, so both are dropped and new figures are requested in this same frame.
        if (fleet.guild.name != boundGuildName)
        {
            waiting = false;
            lastRate = -1;
            boundGuildName = fleet.guild.name;
            nextRefresh = 0;
        }
        var now = NetworkTime.TimeOf(World!);
        if (now >= nextRefresh)
        {
            nextRefresh = now + RefreshSeconds;
            fleet.RequestGuildTreasury();
            fleet.RequestGuildIslands();
        }
        if (treasuryPanel is { ActiveSelf: true }) Show(fleet, fleet.guild.IsLeader(player.Name));
    }

    void Bind(PlayerGuild? fleet)
    {
        // Update calls this every frame; returning early when nothing changed keeps the handler
        // subscribed just once.
        if (fleet == bound) return;
        if (bound != null) bound.TreasuryActionResult -= OnResult;
        bound = fleet;
        if (bound != null) bound.TreasuryActionResult += OnResult;
    }

    void Show(PlayerGuild fleet, bool leader)
    {
        if (taxInput != null) taxInput.Interactable = leader && !waiting;
        // Saving needs a valid rate that differs from the current one: with 5 in force, typing 5,
        // 11 or nothing leaves the button off.
        if (saveButton != null) saveButton.Interactable = leader && !waiting && TypedRate() is { } rate && rate != fleet.TreasuryTaxPercent;
        if (!fleet.TreasuryLoaded)
        {
            if (balanceText != null) balanceText.Text = LocalizationManager.TranslateVisibleText(LoadingText);
            return;
        }
        if (balanceText != null) balanceText.Text = Gold(fleet.TreasuryGold);
        if (currentRateText != null) currentRateText.Text = RateText(fleet.TreasuryTaxPercent);
        if (lastTaxText != null) lastTaxText.Text = Gold(fleet.TreasuryLastCollected);
        if (lastTaxDateText != null) lastTaxDateText.Text = TaxDay(fleet.TreasuryLastTaxDay);
        if (nextTaxText != null) nextTaxText.Text = NextCut(fleet.EstimatedTreasuryUtc);
        // The input is rewritten only when the fleet's rate differs from the one last written and
        // the field is not focused. With 3 in force, a typed 7 therefore survives each refresh
        // that still reports 3. A change arriving during typing is written once the focus leaves,
        // since lastRate is not updated until then.
        if (fleet.TreasuryTaxPercent != lastRate && taxInput is { IsFocused: false })
        {
            taxInput.Text = fleet.TreasuryTaxPercent.ToString(CultureInfo.InvariantCulture);
            lastRate = fleet.TreasuryTaxPercent;
        }
    }

    public static string Gold(long amount) => amount.ToString("N0", AmountCulture) + GoldSuffix;

    public static string RateText(int rate) => "Günlük vergi: %" + rate + " · En fazla %" + MaxRate;

    /// <summary>A stored "yyyy-MM-dd" day as "dd.MM.yyyy"; "—" when it is no such day.</summary>
    public static string TaxDay(string? day) =>
        DateTime.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)
            ? parsed.ToString("dd.MM.yyyy", CultureInfo.InvariantCulture)
            : UnreadableDay;

    /// <summary>The next cut: midnight UTC after the server's estimated day.</summary>
    public static string NextCut(long serverUtc) =>
        DateTimeOffset.FromUnixTimeSeconds(serverUtc).UtcDateTime.Date.AddDays(1).ToString("dd.MM.yyyy", CultureInfo.InvariantCulture) + NextCutSuffix;

    /// <summary>The typed rate when it is a whole number from 0 to the maximum.</summary>
    int? TypedRate() =>
        int.TryParse(taxInput?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rate) && rate is >= 0 and <= MaxRate ? rate : null;

    public void Open()
    {
        if (Player.localPlayer?.guild is not { InGuild: true } fleet || treasuryPanel == null) return;
        treasuryPanel.SetActive(true);
        treasuryPanel.Transform.SetAsLastSibling();
        if (taxInput != null) taxInput.Text = fleet.TreasuryTaxPercent.ToString(CultureInfo.InvariantCulture);
        // Before the figures have loaded the rate just written is provisional; -1 makes Show write
        // the real one when it arrives.
        lastRate = fleet.TreasuryLoaded ? fleet.TreasuryTaxPercent : -1;
        waiting = false;
        nextRefresh = 0;
        if (statusText != null) statusText.Text = "";
    }

    public void Save()
    {
        var player = Player.localPlayer;
        // Checks everything again at the click, because the button's state dates from the last
        // redraw. A missing fleet, a pending answer, a captain who is not leader or an invalid
        // rate ends it without a request.
        if (player?.guild is not { InGuild: true } fleet || waiting || !fleet.guild.IsLeader(player.Name) || TypedRate() is not { } rate) return;
        waiting = true;
        if (statusText != null) statusText.Text = LocalizationManager.TranslateVisibleText(SavingText);
        fleet.RequestSetGuildTaxPercent(rate);
    }

    public void OnResult(bool success, string message)
    {
        waiting = false;
        if (statusText != null) statusText.Text = message;
        // Makes the next Update fetch the figures, so the labels show the outcome without waiting
        // out the 5 seconds.
        nextRefresh = 0;
    }
}
