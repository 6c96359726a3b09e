/*
 * Drives the HUD's shortcut bar through button presses and checks which windows are left open.
 * StandInWindows supplies the client, the bar and plain windows; a test puts those windows into
 * the bar's panel fields, presses a button or runs a frame, then reads ActiveSelf. State of the
 * client's world is changed inside World.Enter(), while clicks and frames run outside it. The last
 * test leaves the client aside and builds a server world, where the same bar component must switch
 * itself off.
 */
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The menu shortcut bar's one-open-window rule with stand-in windows, on the client's screens.</summary>
public class MenuBarTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each fact and each theory row, so no window or
    /// registration passes from one case to the next, and Dispose ends that case's client.
    /// </summary>
    readonly StandInWindows hud = new();

    public void Dispose() => hud.Dispose();

    UIShortcuts Bar => hud.Bar;

    [Fact]
    public void Opening_a_window_through_the_bar_closes_every_other_and_a_second_press_closes_it()
    {
        // The rule on its own: without its popup the inventory button opens the inventory.
        Bar.cannonInventory = null;
        Bar.inventoryPanel = hud.Window("Inventory");
        Bar.equipmentPanel = hud.Window("Equipment");
        var registered = hud.Window("Promotions");
        // This window sits in none of the bar's panel fields; the bar can know it only through
        // RegisterWindow, so the case covers both ways a window comes under the rule.
        using (hud.Client.World.Enter()) Bar.RegisterWindow(registered);
        hud.Client.Click(Bar.equipmentButton!);
        Assert.True(Bar.equipmentPanel.ActiveSelf);
        // Opened directly and not by a bar button, so the inventory press must also close a window
        // that the bar did not open.
        using (hud.Client.World.Enter()) registered.SetActive(true);

        hud.Client.Click(Bar.inventoryButton!);
        Assert.True(Bar.inventoryPanel.ActiveSelf);
        Assert.False(Bar.equipmentPanel.ActiveSelf);
        Assert.False(registered.ActiveSelf);
        // The second press only closes: the equipment window that the first press shut must not
        // come back.
        hud.Client.Click(Bar.inventoryButton!);
        Assert.False(Bar.inventoryPanel.ActiveSelf);
        Assert.False(Bar.equipmentPanel.ActiveSelf);
    }

    [Fact]
    public void The_settings_window_is_closed_through_its_own_close_by_a_bar_window_and_by_one_opened_otherwise_within_the_frame()
    {
        // The rule on its own: without its popup the inventory button opens the inventory.
        Bar.cannonInventory = null;
        Bar.inventoryPanel = hud.Window("Inventory");
        Bar.questsPanel = hud.Window("Quests");
        var settings = new StandInSettings(hud.Window("Settings"));
        using (hud.Client.World.Enter()) KeyListPanel.singleton = settings;
        using (hud.Client.World.Enter()) settings.panel!.SetActive(true);
        hud.Client.Frame();
        // Settings opened alone survive a frame, so the count starts at 0 and the later 1 and 2
        // each stand for one close.
        Assert.Equal(0, settings.closes);

        hud.Client.Click(Bar.inventoryButton!);
        Assert.Equal(1, settings.closes);
        Assert.True(Bar.inventoryPanel.ActiveSelf);

        using (hud.Client.World.Enter())
        {
            // Both windows open with no frame between them, and without a bar button. The next
            // frame has to settle it: settings closes through its own close (count 1 to 2) and the
            // quests window stays.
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
    public void The_game_master_button_shows_only_for_a_game_master_and_the_row_stays_on_the_screen(bool gameMaster)
    {
        using (hud.Client.World.Enter()) hud.Captain.isGameMaster = gameMaster;
        hud.Client.Frame();
        Assert.Equal(gameMaster, Bar.gameMasterButton!.SceneObject.ActiveSelf);
        Assert.True(Bar.quitButton!.SceneObject.ActiveSelf);
        hud.Client.Frame();
        var bar = (Engine.UI.RectTransform)Bar.panel!.Transform;
        // LocalScale is applied to the row's own width, so a row scaled down to fit passes; the
        // lower limit of 1 rules out a row that has collapsed to nothing.
        Assert.InRange(bar.Width * bar.LocalScale.X, 1, bar.ParentRect!.Width);
    }

    [Fact]
    public void The_bar_hides_without_a_local_player_and_names_its_quit_button()
    {
        Assert.True(Bar.panel!.ActiveSelf);
        Assert.Equal("Çıkış", Bar.quitButton!.GetComponentInChildren<Engine.UI.TextLabel>()!.Text);
        Assert.Equal("Çıkış", Bar.quitButton.GetComponent<UIShowToolTip>()!.text);
        // The bar looks at the local player while frames run, so clearing it takes effect at the
        // next frame and not at once.
        using (hud.Client.World.Enter()) Player.localPlayer = null;
        hud.Client.Frame();
        Assert.False(Bar.panel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bazaar_section_opens_alone(bool auction)
    {
        Bar.buttonItemTenderPanel = hud.Window("ItemTender");
        Bar.auctionPanel = hud.Window("Market");
        Bar.inventoryPanel = hud.Window("Inventory");
        using (hud.Client.World.Enter())
        {
            // Opened first so that there is a window for the section to close.
            Bar.inventoryPanel.SetActive(true);
            Bar.OpenBazaarSection(auction);
        }
        // The field names run across the flag: true opens buttonItemTenderPanel, false opens
        // auctionPanel.
        Assert.Equal(auction, Bar.buttonItemTenderPanel.ActiveSelf);
        Assert.Equal(!auction, Bar.auctionPanel.ActiveSelf);
        Assert.False(Bar.inventoryPanel.ActiveSelf);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Kara Filo")]
    public void The_fleet_button_opens_the_members_panel_in_a_fleet_and_the_browse_window_otherwise(string fleet)
    {
        Bar.newGuildPanel = hud.Window("FleetMain");
        Bar.newGuildManagementPanel = hud.Window("FleetBrowse");
        using (hud.Client.World.Enter())
        {
            // A guild component is present in both rows; an empty guild name is what counts as
            // having no fleet.
            hud.Captain.guild = hud.Captain.SceneObject.AddComponent<Zav.Game.Social.PlayerGuild>();
            hud.Captain.guild.guild = new Zav.Game.Model.Guild { name = fleet };
            (fleet == "" ? Bar.newGuildPanel : Bar.newGuildManagementPanel).SetActive(true);
        }
        // The window that is wrong for the row was opened beforehand, so this press must swap the
        // two: with "Kara Filo" the browse window closes and the members panel opens, with "" the
        // reverse.
        hud.Client.Click(Bar.guildButton!);
        Assert.Equal(fleet != "", Bar.newGuildPanel.ActiveSelf);
        Assert.Equal(fleet == "", Bar.newGuildManagementPanel.ActiveSelf);
        hud.Client.Click(Bar.guildButton!);
        Assert.False(Bar.newGuildPanel.ActiveSelf || Bar.newGuildManagementPanel.ActiveSelf);
    }

    [Fact]
    public void A_server_keeps_no_bar_and_runs_no_logout()
    {
        // The random part keeps the world's name unique between runs, and the manual clock keeps
        // time under the test's control.
        var server = Zav.Game.Server.GameWorlds.CreateServer(new Engine.Core.WorldOptions { Name = "bar-server-" + Guid.NewGuid().ToString("N"), Clock = new Engine.Time.ManualClock() });
        try
        {
            UIShortcuts bar;
            Engine.Core.SceneObject row;
            Player captain;
            using (server.Enter())
            {
                bar = new Engine.Core.SceneObject("Hud").AddComponent<UIShortcuts>();
                row = new Engine.Core.SceneObject("Bar");
                bar.panel = row;
                captain = new Engine.Core.SceneObject("Kaptan").AddComponent<Player>();
            }
            // Two frames let the bar start and notice that it is on a server; Logout comes only
            // afterwards, so the call meets a bar that is already disabled.
            server.RunFrames(2);
            using (server.Enter()) bar.Logout(captain);
            server.RunFrames(2);
            Assert.False(bar.Enabled);
            Assert.False(row.ActiveSelf);
            Assert.False(bar.LogoutCountdownRunning);
        }
        finally { server.Quit(); }
    }
}
