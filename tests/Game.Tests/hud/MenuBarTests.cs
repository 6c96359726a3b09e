using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The menu shortcut bar's one-open-window rule with stand-in windows, on the client's screens.</summary>
public class MenuBarTests : IDisposable
{
    readonly StandInWindows hud = new();

    public void Dispose() => hud.Dispose();

    UIShortcuts Bar => hud.Bar;

    [Fact]
    public void Opening_a_window_through_the_bar_closes_every_other_and_a_second_press_closes_it()
    {
        Bar.inventoryPanel = hud.Window("Inventory");
        Bar.equipmentPanel = hud.Window("Equipment");
        var registered = hud.Window("Promotions");
        // A window without a panel field on the bar joins the one-open-window rule by being
        // registered.
        using (hud.Client.World.Enter()) Bar.RegisterWindow(registered);
        hud.Client.Click(Bar.equipmentButton!);
        Assert.True(Bar.equipmentPanel.ActiveSelf);
        // Opened past the bar, so equipment and this window are both open when inventory is
        // clicked and both have to close.
        using (hud.Client.World.Enter()) registered.SetActive(true);

        hud.Client.Click(Bar.inventoryButton!);
        Assert.True(Bar.inventoryPanel.ActiveSelf);
        Assert.False(Bar.equipmentPanel.ActiveSelf);
        Assert.False(registered.ActiveSelf);
        hud.Client.Click(Bar.inventoryButton!);
        Assert.False(Bar.inventoryPanel.ActiveSelf);
        // The second press only closes inventory; it does not bring back the window that was open
        // before.
        Assert.False(Bar.equipmentPanel.ActiveSelf);
    }

    [Fact]
    public void The_settings_window_is_closed_through_its_own_close_by_a_bar_window_and_by_one_opened_otherwise_within_the_frame()
    {
        Bar.inventoryPanel = hud.Window("Inventory");
        Bar.questsPanel = hud.Window("Quests");
        var settings = new StandInSettings(hud.Window("Settings"));
        using (hud.Client.World.Enter()) KeyListPanel.singleton = settings;
        using (hud.Client.World.Enter()) settings.panel!.SetActive(true);
        hud.Client.Frame();
        // Settings open alone must survive a frame; otherwise the bar would shut it as soon as it
        // opened.
        Assert.Equal(0, settings.closes);

        hud.Client.Click(Bar.inventoryButton!);
        Assert.Equal(1, settings.closes);
        Assert.True(Bar.inventoryPanel.ActiveSelf);

        using (hud.Client.World.Enter())
        {
            // Both are opened without a click, so it is the bar's own frame work that notices the
            // second window and closes settings, raising the count from 1 to 2.
            settings.panel.SetActive(true);
            Bar.questsPanel.SetActive(true);
        }
        hud.Client.Frame();
        Assert.Equal(2, settings.closes);
        Assert.False(settings.panel.ActiveSelf);
        Assert.True(Bar.questsPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_master_button_shows_only_for_a_game_master(bool gameMaster)
    {
        using (hud.Client.World.Enter()) hud.Captain.isGameMaster = gameMaster;
        // The bar reads the flag during a frame, so the button follows only after this step.
        hud.Client.Frame();
        Assert.Equal(gameMaster, Bar.gameMasterButton!.SceneObject.ActiveSelf);
        // The quit button stays visible in both cases, which shows that the flag governs one
        // button and not the bar.
        Assert.True(Bar.quitButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_bar_hides_without_a_local_player_and_names_its_quit_button()
    {
        // Checked first, so the hidden panel at the end is a real change caused by the missing
        // player.
        Assert.True(Bar.panel!.ActiveSelf);
        Assert.Equal("Çıkış", Bar.quitButton!.GetComponentInChildren<Engine.UI.TextLabel>()!.Text);
        Assert.Equal("Çıkış", Bar.quitButton.GetComponent<UIShowToolTip>()!.text);
        using (hud.Client.World.Enter()) Player.localPlayer = null;
        hud.Client.Frame();
        Assert.False(Bar.panel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bazaar_section_opens_alone(bool auction)
    {
        // Mind the pairing: true opens buttonItemTenderPanel, and false opens auctionPanel.
        Bar.buttonItemTenderPanel = hud.Window("ItemTender");
        Bar.auctionPanel = hud.Window("Market");
        Bar.inventoryPanel = hud.Window("Inventory");
        using (hud.Client.World.Enter())
        {
            // Opened directly beforehand, so the call has an unrelated window to close.
            Bar.inventoryPanel.SetActive(true);
            Bar.OpenBazaarSection(auction);
        }
        Assert.Equal(auction, Bar.buttonItemTenderPanel.ActiveSelf);
        Assert.Equal(!auction, Bar.auctionPanel.ActiveSelf);
        Assert.False(Bar.inventoryPanel.ActiveSelf);
    }
}
