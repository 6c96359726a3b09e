using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.UI;

/// <summary>
/// The castle skill-upgrade window: the castle skills by category in slots with their cards, the
/// crystal counters and the details panel of the selected card. It runs one upgrade attempt at a
/// time and reveals its answer only after the charge has run and the new level has arrived.
/// </summary>
public sealed partial class UICastleSystem : Behaviour
{
    public const double RefreshSeconds = 0.1;

    public KeyCode hotKey = KeyCode.R;
    public SceneObject? panel;
    public UISkillSlot? slotPrefab;
    public CastleCategoryData[] categories = [];
    public CrystalUIData[] crystalUIList = [];
    public CastleSkillUpgradeDetails? upgradeDetails;

    [NotCloned] public double nextVisualRefresh;

    static double Now => GameTime.UnscaledTime;

    protected override void OnEnable() => LocalizationManager.OnLanguageChanged += Invalidate;

    protected override void OnDisable()
    {
        LocalizationManager.OnLanguageChanged -= Invalidate;
        upgradeDetails?.Hide();
        ClearPending();
    }

    /// <summary>The slots are refreshed on the next frame.</summary>
    public void Invalidate() => nextVisualRefresh = 0;

    protected override void Update()
    {
        var player = Player.localPlayer;
        ObservePending(player);
        if (player == null)
        {
            ClearPending();
            panel?.SetActive(false);
            return;
        }
        if (panel == null) return;
        if (InputManager.GetKeyDown(hotKey) && !UIUtils.AnyInputActive) panel.SetActive(!panel.ActiveSelf);
        if (!panel.ActiveSelf || Now < nextVisualRefresh) return;
        nextVisualRefresh = Now + RefreshSeconds;
        RefreshSlots(player);
        RefreshCrystals(player);
    }

    void RefreshCrystals(Player player)
    {
        foreach (var crystal in crystalUIList)
        {
            if (crystal.crystalItem == null || crystal.crystalCountText == null) continue;
            var count = player.inventory?.Count(new Item(crystal.crystalItem)) ?? 0;
            crystal.crystalCountText.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>False without skills or health; else alive and idle, moving, casting or attacking.</summary>
    public static bool CanRequestUpgradeNow(Player? player) =>
        player is { skills: PlayerSkills, health: { } health } && PlayerSkills.IsUpgradeStateAllowed(player.state, health.current);
}
