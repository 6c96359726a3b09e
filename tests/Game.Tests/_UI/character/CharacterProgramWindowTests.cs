using Zav.Engine.Input;
using Zav.Game.Players;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Economy;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Character;

/// <summary>
/// The character window under Xvfb against the `--server` program with its SQLite file and a
/// stand-in of the game website: the statistics on T, a web-shop VIP order in the log and on the
/// premium page, the profile, and the log again after the server restarts. Kept as "character-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class CharacterProgramWindowTests : IDisposable
{
    const string Captain = "Seyirci";
    /// <summary>
    /// Ends in the count and product name of the order added below, 1 and "VIP 30 Days"; changing
    /// the order means changing this line.
    /// </summary>
    const string DeliveredLine = "Web Market alımı hesabınıza Eklendi: 1 VIP 30 Days";
    /// <summary>
    /// A new folder for each run, so no captain or log from an earlier run is found.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-character-" + Guid.NewGuid().ToString("N"));
    readonly FakeGameWebsite site = new();

    public void Dispose()
    {
        site.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    Dictionary<string, string> Website => new() { [GameSyncConfig.KeyVariable] = WebMarketSyncTests.Key, [GameSyncConfig.UrlVariable] = site.Url };

    [DisplayFact]
    public void T_shows_the_statistics_a_web_shop_VIP_reaches_the_log_and_the_premium_page_and_the_log_outlives_a_restart()
    {
        var data = Path.Combine(root, "data");
        using var first = new ServerProcess(data, environment: Website);
        var port = first.Port;
        using var client = ReconnectAtSeaTests.ClientOf(port, SeaViewWindowTests.OpenWindow);
        var keys = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);
        // Bonus times run on the device's clock against the server's Unix seconds.
        client.Clock.UtcNow = DateTime.UtcNow;
        var window = client.OnWorld(() => client.Hud!.Canvas.SceneObject.GetComponent<UICharacterInfo>()!);
        bool Open() => client.OnWorld(() => window.panel!.ActiveSelf);
        // Press and release fall in separate frames, so the client sees the key go down and then
        // up.
        void Tap()
        {
            keys.Press(KeyCode.T);
            client.Frame();
            keys.Release(KeyCode.T);
            client.Frame();
        }
        // Gives an empty text while the log has no rows, so that it can be polled before the first
        // one exists.
        string TopLine() => client.OnWorld(() => window.Log!.content!.ChildCount == 0 ? ""
            : window.Log.content.GetChild(0).SceneObject.GetComponent<UICharacterLogRow>()!.messageText!.Text);

        client.Click(client.Hud!.Chat.messageInput!);
        Tap();
        Assert.False(Open(), "the key reached the window while typing");
        // Takes the focus from the chat field, or the next T would go the same way as the first.
        client.OnWorld(() => { client.Ui.Events.SetSelected(null); return 0; });
        Tap();
        Assert.True(Open() && client.OnWorld(() => window.statsPanel!.ActiveSelf));
        Assert.True(client.StepUntil(() => client.OnWorld(() => window.levelText!.Text) == "1"));
        Assert.Equal(client.OnWorld(() => Player.localPlayer!.health!.max.ToString()), client.OnWorld(() => window.healthText!.Text));
        client.Frame(2);
        client.Shot("character-01-statistics.png");

        site.Add(1, Captain, 1, "VIP 30 Days");
        // The order has to be fetched by the server and passed on to the client, hence the long
        // limit; the server's own output is shown if it never arrives.
        Assert.True(client.StepUntil(() => client.OnWorld(() => Player.localPlayer!.logs.Count) > 0, 60), first.Output);
        client.Click(client.OnWorld(() => window.buttonLog!));
        Assert.True(client.StepUntil(() => TopLine() == DeliveredLine), TopLine() + " / " + client.OnWorld(() => window.logPanel!.ActiveSelf));
        client.Frame(2);
        client.Shot("character-02-log.png");

        client.Click(client.OnWorld(() => window.buttonProfile!));
        client.Frame(2);
        Assert.Equal("0", client.OnWorld(() => window.sunkNpcsText!.Text));
        client.Shot("character-03-profile.png");

        client.Click(client.OnWorld(() => window.buttonPremium!));
        var premium = client.OnWorld(() => client.Hud.Canvas.SceneObject.GetComponent<UICharacterPremiumBonuses>()!);
        // The slot is found by the bonus's position in the player's list, which relies on the page
        // showing the bonuses in that same order.
        var vip = client.OnWorld(() => Player.localPlayer!.premiumBonuses!.bonusItems.FindIndex(b => b.bonusType == "VIP"));
        UICharacterPremiumBonusSlot Vip() => client.OnWorld(() => premium.content!.GetChild(vip).SceneObject.GetComponent<UICharacterPremiumBonusSlot>()!);
        // The child count is tested first, because the slot may not exist yet and GetChild would
        // be asked for a missing one.
        Assert.True(client.StepUntil(() => client.OnWorld(() => premium.content!.ChildCount > vip && Vip().statusText!.Text == "<color=#1A9C69>Aktif</color>")));
        // Some seconds have usually passed since delivery, leaving 29 days, 23 hours and some
        // minutes; the second form allows for the full 30 days.
        Assert.Matches(@"^(29 gün 23 sa \d+ dk|30 gün 0 sa 0 dk)$", client.OnWorld(() => Vip().timeText!.Text));
        client.Frame(2);
        client.Shot("character-04-premium.png");

        Assert.Equal(0, first.Stop(TimeSpan.FromSeconds(30)));
        // The loss is noticed over real time, as the server is another process.
        Assert.True(client.StepInRealTimeUntil(() => client.Manager.reconnecting, 15), string.Join("\n", client.Lines));
        // The same port lets the client's reconnecting find the new server, and the same folder
        // gives that server the stored captain and log.
        using (new ServerRestart(data, port, Website))
        {
            // Also ends when the client gives up reconnecting, so a failure shows in the next
            // check without the full wait.
            Assert.True(client.StepInRealTimeUntil(() => client.Lines.Contains(ReconnectAtSeaTests.RestoredLine) || !client.Manager.reconnecting, 45), string.Join("\n", client.Lines));
            ReconnectAtSeaTests.AssertBackAtSea(client, Captain);
            // The window is fetched again from the current HUD. Open and TopLine read this same
            // variable, so they follow it to the new one.
            window = client.OnWorld(() => client.Hud!.Canvas.SceneObject.GetComponent<UICharacterInfo>()!);
            if (!Open()) Tap();
            client.Click(client.OnWorld(() => window.buttonLog!));
            // No order is added after the restart; the line is expected from what was there
            // before.
            Assert.True(client.StepUntil(() => TopLine() == DeliveredLine, 30), "the log line did not come back after the restart");
        }
    }
}
