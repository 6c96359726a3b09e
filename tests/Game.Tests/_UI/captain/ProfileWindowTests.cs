/*
 * Exercises the profile window in its two modes through a HudSession. For the own captain, values
 * are changed on the server ship and the window must follow once they reach the client. For
 * another captain, ShowOtherPlayer shows the given RankingInfo at once, and a reply through
 * TargetProfileData may then replace it; the tests either call that method themselves with a
 * chosen reply or let the server answer. Open has to run before replies are checked, because the
 * window drops its handler when its panel closes.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Social;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.CaptainWindows;

/// <summary>
/// The profile window against the game's server on loopback: the own captain read live from his
/// ship, another captain from a ranking row with the one request it sends and the replies it takes
/// or ignores, and the server's own answer with ranking data, throttled to one per half second.
/// </summary>
public sealed class ProfileWindowTests : IDisposable
{
    /// <summary>
    /// The order is that of the window's rows; the tests zip it with the expected values by
    /// position, so Rows()[6] is the quest count.
    /// </summary>
    static readonly string[] Titles = ["Seviye", "Toplam Savaş Puanı", "Batırılan Oyuncu", "Batırılan NPC", "Öldürülen Canavarlar", "Toplam Hasar Puanı", "Görev Sayısı"];
    readonly HudSession session = new();

    public void Dispose() => session.Dispose();

    UIGeneralSettingsWindow Window => session.OnClient(() => UIGeneralSettingsWindow.singleton!);
    PlayerRankingRequest Requests => session.OnClient(() => session.Ship.GetComponent<PlayerRankingRequest>()!);
    /// <summary>
    /// The count runs on through a test, so checks compare it with a value taken beforehand.
    /// </summary>
    int ProfileRequests => session.Received(typeof(PlayerRankingRequest), nameof(PlayerRankingRequest.CmdRequestProfile));
    /// <summary>
    /// Window is itself an OnClient call and is evaluated inside this one, so OnClient has to allow
    /// nesting.
    /// </summary>
    string Text(Func<UIGeneralSettingsWindow, TextLabel?> label) => session.OnClient(() => label(Window)!.Text);

    (string title, string value)[] Rows() => session.OnClient(() => Enumerable.Range(0, Window.statsGrid!.ChildCount)
        .Select(i => Window.statsGrid.GetChild(i))
        .Select(row => (row.Find("Title")!.SceneObject.GetComponent<TextLabel>()!.Text, row.Find("Value")!.SceneObject.GetComponent<TextLabel>()!.Text))
        .ToArray());

    /// <summary>
    /// The extra frame after the panel turns active lets the window fill its texts before a test
    /// reads them.
    /// </summary>
    void Open()
    {
        session.Client.Click(session.Bar.profileButton!);
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => Window.panel!.ActiveSelf)), "the bar's button did not open the profile");
        session.Client.Frame();
    }

    /// <summary>
    /// The experience of 55555 marks the unanswered row: as long as it is shown, no reply has been
    /// taken.
    /// </summary>
    static RankingInfo Row(string name, int id, string family = "") =>
        new() { playerName = name, playerId = id, familyName = family, level = 7, experience = 55555, shipPoint = 4321, sunkPlayer = 2, sunkNpc = 1000 };

    [Fact]
    public void The_own_profile_reads_the_ship_live_in_the_languages_grouping_and_follows_the_fleet_and_the_ship()
    {
        session.OnServer(() =>
        {
            var ship = session.ServerShip!;
            // The numbers need one or more grouping marks, and the damage of 9876543210 lies
            // beyond the int limit of 2147483647, so a narrowing on the way would show.
            ship.experience!.SetSavedLevelAndExperience(5, 1234567, 0);
            (ship.shipPoint, ship.sunkPlayer, ship.sunkNpc, ship.monsterKills, ship.totalDamage) = (1234, 12, 3456, 78, 9876543210);
            // Two of the three quests are completed, so the last row must read 2 and not 3.
            var quests = ScriptableQuest.All.Values.Take(3).ToArray();
            ship.quests!.quests.Add(new Quest(quests[0]) { completed = true });
            ship.quests.quests.Add(new Quest(quests[1]) { completed = true });
            ship.quests.quests.Add(new Quest(quests[2]));
            ship.guild!.guild = Guild.Create("Deniz Kurtlari", "DK", 7, "Kaptan", 5);
        });
        Open();
        // Experience and quests may arrive in different frames, so both are awaited before the
        // rest is compared.
        Assert.True(session.Client.StepUntil(() => Text(w => w.experienceText) == "1.234.567" && Rows()[6].value == "2"), Text(w => w.experienceText));
        Assert.Equal(("Kaptan", "Kaptan"), (Text(w => w.usernameText), Text(w => w.shipNameText)));
        Assert.Equal(session.OnClient(() => session.Ship.playerId.ToString()), Text(w => w.idText));
        Assert.Equal(("Deniz Kurtlari", "Deniz Kurtlari"), (Text(w => w.fleetText), Text(w => w.guildNameText)));
        // The last condition keeps the sprite comparison from passing as null against null.
        Assert.True(session.OnClient(() => Window.guildLogoImage!.Enabled && Window.guildLogoImage.Sprite == Window.defaultGuildLogo && Window.defaultGuildLogo != null));
        Assert.Equal(Titles.Zip(["5", "1.234", "12", "3.456", "78", "9.876.543.210", "2"]).ToArray(), Rows());

        session.OnClient(() => LocalizationManager.SetLanguage("EN"));
        // Nothing changes on the ship here, so the new grouping proves that a language change
        // alone rewrites the texts.
        session.Client.Frame();
        Assert.Equal("1,234,567", Text(w => w.experienceText));
        // The language is set through a static call and outlasts this window, so Turkish is put
        // back for the checks that follow.
        session.OnClient(() => LocalizationManager.SetLanguage("TR"));

        session.OnServer(() => session.ServerShip!.guild!.guild = Guild.Empty);
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => !session.Ship.guild!.InGuild)));
        session.Client.Frame();
        Assert.Equal(("-", "-"), (Text(w => w.fleetText), Text(w => w.guildNameText)));
        Assert.False(session.OnClient(() => Window.guildLogoImage!.Enabled), "the logo stayed after leaving the fleet");

        // Counted by the window itself: the process-wide portrait lookups also count the first shark
        // that swims into the HUD's view in these frames.
        var loads = session.OnClient(() => Window.shipPictureLoads);
        // A hundred frames with an unchanged ship must load no picture; after the change to Kraken
        // Hunter another hundred may add exactly one.
        session.Client.Frame(100);
        Assert.Equal(loads, session.OnClient(() => Window.shipPictureLoads));
        session.OnServer(() => session.ServerShip!.playerEquipment!.equipedShipName = "Kraken Hunter");
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => Window.lastShownShipName) == "Kraken Hunter"));
        session.Client.Frame(100);
        Assert.Equal(loads + 1, session.OnClient(() => Window.shipPictureLoads));
        Assert.True(session.OnClient(() => Window.shipImage!.Enabled && Window.shipImage.Sprite == UiArt.Find("UI/Items/Kraken Hunter")));
    }

    [Fact]
    public void Another_captain_shows_his_row_asks_once_takes_only_his_own_reply_while_open_and_leaves_no_handler_when_closed()
    {
        Open();
        var ownId = session.OnClient(() => session.Ship.playerId);
        // Taken before the three calls that follow: the own row and the row with id 0 must send
        // nothing, so the total rises by one, for id 777001.
        var requests = ProfileRequests;
        session.OnClient(() => Window.ShowOtherPlayer(Row("Kaptan", ownId)));
        Assert.False(Window.viewingOther, "the own row showed as another captain");

        session.OnClient(() => Window.ShowOtherPlayer(Row("Rakip", 0)));
        session.Client.Frame();
        // An id of 0 and an empty family name are both shown as "-".
        Assert.Equal(("Rakip", "-", "-", "-", "55.555"), (Text(w => w.usernameText), Text(w => w.fleetText), Text(w => w.guildNameText), Text(w => w.idText), Text(w => w.experienceText)));
        Assert.Equal(Titles.Zip(["7", "4.321", "2", "1.000", "-", "-", "-"]).ToArray(), Rows());
        Assert.False(session.OnClient(() => Window.shipImage!.Enabled || Window.guildLogoImage!.Enabled), "a picture or logo for another captain");

        session.OnClient(() => Window.ShowOtherPlayer(Row("Rakip", 777001, "Armada")));
        session.Client.Frame();
        // The command has to reach the server before it can be counted.
        session.AwaitCommands();
        Assert.Equal(requests + 1, ProfileRequests);
        Assert.Equal(("Armada", "777001"), (Text(w => w.fleetText), Text(w => w.idText)));

        // Plays the server's reply by hand; 9 and 99999 differ from the row's 7 and 55555, so they
        // can come from nowhere else.
        session.OnClient(() => Requests.TargetProfileData(Row("Rakip", 777001, "Armada") with { level = 9, experience = 99999 }));
        session.Client.Frame();
        Assert.Equal(("99.999", "9"), (Text(w => w.experienceText), Rows()[0].value));

        session.OnClient(() => Window.ShowOtherPlayer(Row("Dalga", 777002)));
        // A late reply for 777001 arrives while 777002 is on view; were it taken, the experience
        // would read 1 and not 55.555.
        session.OnClient(() => Requests.TargetProfileData(Row("Rakip", 777001) with { experience = 1 }));
        session.Client.Frame();
        Assert.Equal(("Dalga", "55.555"), (Text(w => w.usernameText), Text(w => w.experienceText)));

        // The panel is switched off directly, without the close button, and the handler must be
        // gone with no frame in between.
        session.OnClient(() => Window.panel!.SetActive(false));
        Assert.Null(session.OnClient(() => Requests.OnProfileDataReceived));
        // Row and reply come in one step while the panel is closed: the row is stored, but the
        // reply finds no handler, so 55555 stays.
        session.OnClient(() =>
        {
            Window.ShowOtherPlayer(Row("Dalga", 777002));
            Requests.TargetProfileData(Row("Dalga", 777002) with { experience = 1 });
        });
        Assert.Equal(55555, Window.viewedPlayer.experience);
    }

    [Fact]
    public void The_server_answers_with_the_full_record_and_drops_a_second_request_within_half_a_second()
    {
        session.OnServer(() =>
        {
            Zav.Game.Database.Database.singleton!.connection!.Insert(new characters
            {
                name = "Rakip", account = "acc-rakip", classname = "Player", playerId = 424242, experience = 50000, level = 3, shipPoint = 900,
                sunkPlayer = 4, sunkNpc = 6, familyNumber = 1,
            });
            // The snapshot is rebuilt after the insert so that it contains Rakip when the server
            // answers.
            RankingSnapshot.Rebuild(Zav.Game.Database.Database.singleton, fullWrite: true);
        });
        Open();
        // The row's experience of 1 is a marker, so 50.000 can only have come from the server's
        // record.
        session.OnClient(() => Window.ShowOtherPlayer(Row("Rakip", 424242) with { experience = 1 }));
        Assert.True(session.Client.StepUntil(() => Text(w => w.experienceText) == "50.000"), "no profile reply came");
        Assert.Equal(Titles.Zip(["3", "900", "4", "6", "-", "-", "-"]).ToArray(), Rows());

        // Showing the row again puts the 1 back, and this request follows the answered one too
        // closely to get a reply.
        session.OnClient(() => Window.ShowOtherPlayer(Row("Rakip", 424242) with { experience = 1 }));
        session.Client.StepFor(PlayerRankingRequest.ProfileRequestSpacing);
        Assert.Equal("1", Text(w => w.experienceText));
        // The handler is still attached, so the text stayed at 1 because no reply came and not
        // because the window had stopped listening.
        Assert.NotNull(session.OnClient(() => Requests.OnProfileDataReceived));
    }
}
