using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

/// <summary>
/// The HUD button shown while the local ship touches a map edge or sits in a sea portal: its label
/// says whether and when the passage can be taken, and a click (or the "MapTransfer" key) asks the
/// server for it. The button only repeats the server's rules to explain a refusal; the server
/// still decides every transfer.
/// </summary>
public sealed class UIMapTransferButton : Behaviour
{
    public const string Action = "MapTransfer";
    public const string PortalLabelPrefix = "GİRDAP → ";
    public const string CooldownKey = "ui_text_4543be3e2e61";
    public const string SecondsKey = "ui_seconds_short";
    public const string FamilyOnlyKey = "ui_map_family_only";
    public const string CombatBlockedKey = "ui_map_portal_combat_blocked";
    public const string LevelRequiredKey = "ui_map_level_required";
    public const string CombatWarningNotice = "LOC:ui_map_portal_combat_warning";
    public const float NoticeSeconds = 5;

    public Button? button;
    [NotCloned] public bool listenerAdded;
    public UIMapListPanel? mapList;
    public TextLabel? buttonLabel;
    public string normalLabel = "";
    public string displayedLabel = "";

    /// <summary>What the ship may cross this frame: the portal it is in (or none) and where the passage leads.</summary>
    readonly record struct Passage(MapPortal? Portal, Map? Target);

    protected override void Start()
    {
        if (!Model.ClientOnly.Check(this, nameof(Start))) return;
        mapList ??= World!.Scene.FindObjectsOfType<UIMapListPanel>(includeInactive: true).FirstOrDefault();
        buttonLabel ??= button?.GetComponentsInChildren<TextLabel>(includeInactive: true).FirstOrDefault();
        normalLabel = buttonLabel?.Text ?? "";
        displayedLabel = normalLabel;
        if (button == null || listenerAdded) return;
        button.OnClick.AddListener(OnButtonClick);
        listenerAdded = true;
    }

    protected override void Update()
    {
        if (button == null || World!.IsHeadless) return;
        var player = Player.localPlayer;
        if ((mapList != null && mapList.IsOpen) || player == null)
        {
            Hide();
            return;
        }
        if (player.mapManager is not { } manager) return;
        var passage = PassageOf(player, manager);
        var remaining = manager.MapTransferCooldownRemaining;
        var combatOk = passage.Portal == null || !passage.Portal.IsTransferBlockedByCombat(player);
        var levelOk = passage.Target == null || MapLevelRules.CanEnter(passage.Target, LevelOf(player));
        var familyBlocked = passage.Portal != null && !MapLevelRules.FamilyMayUse(passage.Portal, player.familyNumber);
        button.Interactable = remaining <= 0 && combatOk && !familyBlocked && levelOk;
        ShowLabel(LabelFor(passage, remaining, familyBlocked, combatOk, levelOk));
        if (passage.Portal == null && !manager.onEnterCollider)
        {
            Hide();
            return;
        }
        Show(manager);
        if (InputManager.GetKeyDown(Action)) OnButtonClick();
    }

    /// <summary>The portal wins over an edge: in a portal the passage leads to its destination, else across the reported edge.</summary>
    static Passage PassageOf(Player player, MapManager manager)
    {
        var portal = MapPortal.LocalPortal;
        if (portal != null && portal.IsPlayerInside(player.Transform.Position)) return new Passage(portal, portal.destinationMap);
        return new Passage(null, MapLevelRules.EdgeDestination(manager.currentMap, manager.direction));
    }

    static int LevelOf(Player player) => player.level?.current ?? 0;

    string LabelFor(Passage passage, double remaining, bool familyBlocked, bool combatOk, bool levelOk)
    {
        if (remaining > 0) return LocalizationManager.Get(CooldownKey) + LocalizationManager.Get(SecondsKey, (int)Math.Ceiling(remaining));
        if (familyBlocked) return LocalizationManager.Get(FamilyOnlyKey, MapLevelRules.FamilyName(passage.Portal!.requiredFamily));
        if (!combatOk) return LocalizationManager.Get(CombatBlockedKey);
        if (!levelOk) return LocalizationManager.Get(LevelRequiredKey, MapLevelRules.MinimumLevel(passage.Target));
        if (passage.Portal != null && passage.Target != null) return PortalLabelPrefix + passage.Target.DisplayName;
        return normalLabel;
    }

    /// <summary>Writes the label only when there is one and the text differs from what it shows.</summary>
    public void ShowLabel(string value)
    {
        if (buttonLabel == null || value == displayedLabel) return;
        buttonLabel.Text = value;
        displayedLabel = value;
    }

    void Show(MapManager manager)
    {
        if (button!.SceneObject.ActiveSelf) return;
        button.SceneObject.SetActive(true);
        Log.Info(string.Format("[UIMapTransferButton] Button activated - onEnterCollider: {0}, direction: {1}, currentMap: {2}",
            manager.onEnterCollider, manager.direction, manager.currentMap?.Name ?? "null"));
    }

    void Hide()
    {
        if (!button!.SceneObject.ActiveSelf) return;
        button.SceneObject.SetActive(false);
        Log.Info("[UIMapTransferButton] Button deactivated - onEnterCollider is false");
    }

    /// <summary>
    /// The click and the key: the cooldown refuses silently, a passage without destination does
    /// nothing, and every other refusal the client can foresee shows its notice instead of sending.
    /// </summary>
    public void OnButtonClick()
    {
        if (!Model.ClientOnly.Check(this, nameof(OnButtonClick))) return;
        var player = Player.localPlayer;
        if (player?.mapManager is not { } manager || manager.MapTransferCooldownRemaining > 0) return;
        var passage = PassageOf(player, manager);
        if (!MapLevelRules.CanEnter(passage.Target, LevelOf(player)))
        {
            if (passage.Target != null) UINotificationText.ShowLocalInfo(MapManager.LevelRequiredNotice + MapLevelRules.MinimumLevel(passage.Target), NoticeSeconds);
            return;
        }
        if (passage.Portal is { } portal)
        {
            if (!MapLevelRules.FamilyMayUse(portal, player.familyNumber))
            {
                UINotificationText.ShowLocalInfo(MapManager.FamilyOnlyNotice + MapLevelRules.FamilyName(portal.requiredFamily), NoticeSeconds);
                return;
            }
            if (portal.IsTransferBlockedByCombat(player))
            {
                UINotificationText.ShowLocalInfo(CombatWarningNotice, NoticeSeconds);
                return;
            }
            manager.RequestUseMapPortal(portal.portalId);
        }
        else manager.RequestTransferMap();
        Log.Info("[UIMapTransferButton] CmdTransferMap called: " + (manager.currentMap?.Name ?? "null"));
    }
}
