using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The captain's sheet, toggled with T: a statistics page rewritten every frame from the captain's
/// synchronised components, the captain's log, a profile with the sinking and kill counts and a
/// premium page. It opens on the statistics page; a page chosen in the header stays until another
/// is chosen. It sends nothing to the server.
/// </summary>
public sealed class UICharacterInfo : Behaviour
{
    public KeyCode hotKey = KeyCode.T;
    public SceneObject? panel;
    public SceneObject? statsPanel;
    public SceneObject? logPanel;
    public SceneObject? profilePanel;
    public SceneObject? premiumPanel;
    public Button? buttonStats;
    public Button? buttonLog;
    public Button? buttonProfile;
    public Button? buttonPremium;
    public Button? buttonRefresh;
    public TextLabel? damageText;
    public TextLabel? defenseText;
    public TextLabel? healthText;
    public TextLabel? manaText;
    public TextLabel? criticalChanceText;
    public TextLabel? blockChanceText;
    public TextLabel? speedText;
    public TextLabel? levelText;
    public TextLabel? currentExperienceText;
    public TextLabel? maximumExperienceText;
    public TextLabel? sunkPlayersText;
    public TextLabel? sunkNpcsText;
    public TextLabel? monsterKillsText;
    public TextLabel? medalsText;
    [NotCloned] bool wired;
    [NotCloned] bool wasOpen;

    SceneObject?[] Pages => [statsPanel, logPanel, profilePanel, premiumPanel];

    public UICharacterLog? Log => logPanel?.GetComponent<UICharacterLog>();

    /// <summary>Shows one page and hides the other three.</summary>
    public void ShowPage(SceneObject? page)
    {
        foreach (var other in Pages)
            if (other != null && other != page) other.SetActive(false);
        page?.SetActive(true);
    }

    void Wire()
    {
        wired = true;
        buttonStats?.OnClick.AddListener(() => ShowPage(statsPanel));
        buttonLog?.OnClick.AddListener(() =>
        {
            ShowPage(logPanel);
            Log?.Refresh();
        });
        buttonProfile?.OnClick.AddListener(() => ShowPage(profilePanel));
        buttonPremium?.OnClick.AddListener(() => ShowPage(premiumPanel));
        buttonRefresh?.OnClick.AddListener(() =>
        {
            if (logPanel is { ActiveSelf: true }) Log?.Refresh();
        });
    }

    protected override void Update()
    {
        if (panel == null) return;
        if (!wired) Wire();
        var player = Player.localPlayer;
        if (player == null)
        {
            panel.SetActive(false);
            return;
        }
        if (InputState.Current.GetKeyDown(hotKey) && !UIUtils.AnyInputActive) panel.SetActive(!panel.ActiveSelf);
        // Opened by the key or by the bar's button alike, the sheet starts on its statistics.
        if (panel.ActiveSelf && !wasOpen) ShowPage(statsPanel);
        wasOpen = panel.ActiveSelf;
        if (!panel.ActiveSelf) return;
        if (profilePanel is { ActiveSelf: true }) ShowProfile(player);
        ShowStatistics(player);
    }

    protected override void LateUpdate()
    {
        if (panel is { ActiveInHierarchy: true }) UIInfoHeaderTabs.Fit(this);
    }

    void ShowProfile(Player player)
    {
        Set(sunkPlayersText, Number(player.sunkPlayer));
        Set(sunkNpcsText, Number(player.sunkNpc));
        Set(monsterKillsText, Number(player.monsterKills));
        Set(medalsText, player.medals);
    }

    void ShowStatistics(Player player)
    {
        var combat = player.GetComponent<Combat>();
        Set(damageText, Number(combat?.damage ?? 0));
        Set(defenseText, Number(combat?.defense ?? 0));
        Set(healthText, Number(player.health?.max ?? 0));
        Set(manaText, Number(player.mana?.max ?? 0));
        Set(criticalChanceText, Percent(combat?.criticalChance ?? 0));
        Set(blockChanceText, Percent(combat?.blockChance ?? 0));
        Set(speedText, player.speed.ToString("F1", CultureInfo.InvariantCulture));
        var level = player.level?.current ?? 1;
        Set(levelText, Number(level));
        if (player.experience is not { } experience) return;
        var (current, maximum) = ExperienceTotals(level, experience.current, experience.GetMaxExpForLevel);
        Set(currentExperienceText, current.ToString(CultureInfo.InvariantCulture));
        Set(maximumExperienceText, maximum.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The captain's total experience and the total at which the current level ends.</summary>
    public static (long current, long maximum) ExperienceTotals(int level, long withinLevel, Func<int, long> neededWithin)
    {
        long before = 0;
        for (var l = 1; l < level; l++) before += neededWithin(l);
        return (before + withinLevel, before + neededWithin(level));
    }

    public static string Percent(float chance) => (chance * 100).ToString("F0", CultureInfo.InvariantCulture) + "%";

    static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    static void Set(TextLabel? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}
