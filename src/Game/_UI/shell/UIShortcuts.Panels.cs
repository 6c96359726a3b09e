using Zav.Engine.Core;

namespace Zav.Game.UI;

// The one-open-window rule: the windows the bar knows, in the order it walks them.
public sealed partial class UIShortcuts
{
    /// <summary>Every window the rule closes, freshly listed; missing ones are null and skipped by every user.</summary>
    public IEnumerable<SceneObject?> MenuPanels()
    {
        yield return inventoryPanel;
        yield return equipmentPanel;
        yield return skillsPanel;
        yield return characterInfoPanel;
        yield return questsPanel;
        yield return newGuildManagementPanel;
        yield return newGuildPanel;
        yield return partyPanel;
        yield return itemMallPanel;
        yield return gameMasterPanel;
        yield return rankingPanel;
        yield return profilePanel;
        yield return dodurBoilerPanel;
        yield return shipSectionPanel;
        yield return buttonItemTenderPanel;
        yield return auctionPanel;
        if (KeyListPanel.singleton is { } settings) yield return settings.panel;
        foreach (var window in additionalWindows) yield return window;
    }

    /// <summary>Closes every open window of the rule but the one to keep; the settings window through its own close.</summary>
    public void CloseOtherMenuPanels(SceneObject? nextPanel)
    {
        var settings = KeyListPanel.singleton;
        foreach (var window in MenuPanels().ToList())
        {
            if (window == null || window.IsDestroyed || window == nextPanel || !window.ActiveSelf) continue;
            if (settings != null && window == settings.panel) settings.ClosePanel();
            else window.SetActive(false);
        }
    }

    /// <summary>Opens the window when it was closed, closes it when it was open, and closes all others either way.</summary>
    public void ToggleMenuPanel(SceneObject? nextPanel)
    {
        if (nextPanel == null) return;
        var wasOpen = nextPanel.ActiveSelf;
        CloseOtherMenuPanels(nextPanel);
        nextPanel.SetActive(!wasOpen);
    }

    /// <summary>Opens the auction (item tender) section or the market section of the bazaar.</summary>
    public void OpenBazaarSection(bool auction)
    {
        var window = auction ? buttonItemTenderPanel : auctionPanel;
        if (window == null) return;
        CloseOtherMenuPanels(window);
        window.SetActive(true);
    }
}
