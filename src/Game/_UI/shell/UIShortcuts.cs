using Zav.Engine.Core;
using Zav.Engine.Routines;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The menu shortcut bar of the HUD: one button per window and the quit button. It owns the
/// one-open-window rule (opening a window through it closes every other window it knows, and the
/// settings window never stays open beside another) and runs the clean-logout countdown. Every
/// button and window is optional; the bar shows only while there is a local player.
/// </summary>
public sealed partial class UIShortcuts : Behaviour
{
    public const string QuitKey = "ui_shortcut_quit";

    public readonly List<SceneObject> additionalWindows = new();
    Routine? countdown;
    public UIPopup? logoutPopup;
    public string? logoutMessage;

    public SceneObject? panel;
    public Button? inventoryButton;
    public SceneObject? inventoryPanel;
    public Button? equipmentButton;
    public SceneObject? equipmentPanel;
    public Button? skillsButton;
    public SceneObject? skillsPanel;
    public Button? characterInfoButton;
    public SceneObject? characterInfoPanel;
    public Button? questsButton;
    public SceneObject? questsPanel;
    public Button? guildButton;
    public SceneObject? newGuildManagementPanel;
    public SceneObject? newGuildPanel;
    public Button? partyButton;
    public SceneObject? partyPanel;
    public Button? itemMallButton;
    public SceneObject? itemMallPanel;
    public Button? gameMasterButton;
    public SceneObject? gameMasterPanel;
    public Button? quitButton;
    public Button? rankingButton;
    public SceneObject? rankingPanel;
    public Button? profileButton;
    public SceneObject? profilePanel;
    public Button? dodurBoilerButton;
    public SceneObject? dodurBoilerPanel;
    public Button? shipSectionButton;
    public SceneObject? shipSectionPanel;
    public Button? buttonItemTenderButton;
    public SceneObject? buttonItemTenderPanel;
    public Button? auctionButton;
    public Button? mapListButton;
    public SceneObject? auctionPanel;
    /// <summary>When set, the inventory button opens its popup (ammunition or cannons) instead of the inventory.</summary>
    public UICannonInventory? cannonInventory;

    /// <summary>Whether a logout countdown runs.</summary>
    public bool LogoutCountdownRunning => countdown != null;

    // The premium shop is not reached from the bar; a headless world keeps no bar.
    protected override void Start()
    {
        if (!ClientOnly.IsActive(this))
        {
            panel?.SetActive(false);
            Enabled = false;
            return;
        }
        itemMallButton?.SceneObject.SetActive(false);
        itemMallPanel?.SetActive(false);
    }

    /// <summary>A window built in code joins the one-open-window rule.</summary>
    public void RegisterWindow(SceneObject window)
    {
        if (!additionalWindows.Contains(window)) additionalWindows.Add(window);
    }

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null)
        {
            panel?.SetActive(false);
            return;
        }
        panel?.SetActive(true);
        BindWindowButtons(player);
        BindQuitButton(player);
    }

    void BindWindowButtons(Player player)
    {
        Bind(inventoryButton, inventoryPanel);
        if (cannonInventory != null) inventoryButton?.OnClick.Set(cannonInventory.ToggleMenu);
        Bind(equipmentButton, equipmentPanel);
        Bind(skillsButton, skillsPanel);
        Bind(characterInfoButton, characterInfoPanel);
        Bind(questsButton, questsPanel);
        Bind(partyButton, partyPanel);
        guildButton?.OnClick.Set(() => ToggleFleetWindow(player));
        if (gameMasterButton != null)
        {
            gameMasterButton.SceneObject.SetActive(player.isGameMaster);
            gameMasterButton.OnClick.Set(ToggleGameMasterTool);
        }
        rankingButton?.OnClick.Set(ToggleRankingWindow);
        BindWhenBoth(profileButton, profilePanel);
        if (dodurBoilerPanel != null) dodurBoilerButton?.OnClick.Set(ToggleDodurBoiler);
        BindWhenBoth(shipSectionButton, shipSectionPanel);
        BindWhenBoth(buttonItemTenderButton, buttonItemTenderPanel);
        BindBazaarButton();
        BindRailButtons();
    }

    void Bind(Button? button, SceneObject? window) => button?.OnClick.Set(() => ToggleMenuPanel(window));

    void BindWhenBoth(Button? button, SceneObject? window)
    {
        if (button != null && window != null) Bind(button, window);
    }

    // Members see their fleet's main panel, captains without a fleet the browse-and-create window; never both.
    void ToggleFleetWindow(Player player)
    {
        var inFleet = player.guild?.InGuild == true;
        var shown = inFleet ? newGuildPanel : newGuildManagementPanel;
        var other = inFleet ? newGuildManagementPanel : newGuildPanel;
        ToggleMenuPanel(shown);
        other?.SetActive(false);
    }

    // The ranking window's own toggle also asks its page anew.
    void ToggleRankingWindow()
    {
        if (UIRankingPanel.singleton is { Enabled: true } ranking)
        {
            CloseOtherMenuPanels(rankingPanel);
            ranking.Toggle();
        }
        else ToggleMenuPanel(rankingPanel);
    }

    void ToggleGameMasterTool() => gameMasterPanel?.GetComponentInParent<IToggleableWindow>(includeInactive: true)?.TogglePanel();

    void BindQuitButton(Player player)
    {
        if (quitButton == null) return;
        var text = LocalizationManager.Get(QuitKey);
        foreach (var label in quitButton.GetComponentsInChildren<TextLabel>(includeInactive: true)) label.Text = text;
        if (quitButton.GetComponent<UIShowToolTip>() is { } tooltip) tooltip.text = text;
        quitButton.Interactable = true;
        quitButton.OnClick.Set(() => Logout(player));
    }

    // The settings window never stays open beside another menu window, however that one was opened.
    protected override void LateUpdate()
    {
        if (KeyListPanel.singleton is not { panel: { ActiveSelf: true } settings } keyList) return;
        foreach (var window in MenuPanels())
        {
            if (window == null || window == settings || !window.ActiveSelf) continue;
            keyList.ClosePanel();
            return;
        }
    }
}
