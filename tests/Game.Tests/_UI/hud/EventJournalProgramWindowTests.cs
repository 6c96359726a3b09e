/*
 * Runs a real client window against a separate server process that reads its festival from a
 * folder on disk. `FestivalFolder` writes the event file first, its path goes to the server in an
 * environment variable, and only then does the client sign in and sail out as a newcomer. From
 * there the tests click through the journal, wait until the server's answers show on screen, and
 * save pictures on the way. One test covers viewing, a refused claim and the quest trackers, the
 * other a collected candy and its reward.
 */
using System.Text.Json.Nodes;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Events;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The journal's event tab and the HUD quest tracker under Xvfb against the `--server` program
/// running the operators' festival example: the card opens the tab, which lists the festival's
/// quests as the server reported them; a claim the server refuses changes nothing; a quest taken
/// from the journal shows in the plain tracker and on the board's quest page; a candy picked up at
/// sea makes its quest ready, and one click claims it. Kept as "event-journal-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class EventJournalProgramWindowTests : IDisposable
{
    const string FirstHunt = "NAV28-Starter-01-FirstHunt";
    /// <summary>
    /// Holds the server's data and the event file together. The new GUID gives each test its own
    /// folder, so no captain or claim carries over from another run.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-event-journal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Runs after the test method has returned, when its `using` variables have already been
        // disposed, so the server is closed before its data folder goes. The check covers a test
        // that failed before creating anything.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    // The example's week lies ahead; this copy moves the same week so that it runs now. The candy
    // hunt can be set to one candy lying where the first family's newcomer comes in.
    string FestivalFolder(bool candyAtTheStart = false)
    {
        var folder = Path.Combine(root, "events");
        Directory.CreateDirectory(folder);
        var festival = JsonNode.Parse(File.ReadAllText(EventContent.FestivalPath))!;
        var now = DateTime.UtcNow;
        // One day back and six ahead make a running week with six days, or 144 hours, left. The
        // journal's time line is checked against that number, so the two have to change together.
        festival["startUtc"] = now.AddDays(-1).ToString("yyyy-MM-dd HH:mm");
        festival["endUtc"] = now.AddDays(6).ToString("yyyy-MM-dd HH:mm");
        if (candyAtTheStart)
        {
            var candy = festival["collectibles"]![0]!;
            // A single candy at a single point, placed exactly where the ship comes in, so the
            // test doesn't have to steer.
            candy["amount"] = 1;
            candy["placement"] = 2;
            candy["points"] = new JsonArray(new JsonObject { ["x"] = StartOfFirstFamily.X, ["y"] = 0, ["z"] = StartOfFirstFamily.Z });
            // The quest's own step must come down to 1 as well: with one candy in the sea a larger
            // amount could never be reached.
            festival["quests"]![1]!["steps"]![0]!["amount"] = 1;
        }
        File.WriteAllText(Path.Combine(folder, "event_festival.json"), festival.ToJsonString());
        return folder;
    }

    [DisplayFact]
    public void The_card_opens_the_festival_tab_a_refused_claim_changes_nothing_and_a_taken_quest_shows_in_the_tracker_and_on_the_board()
    {
        // The folder is written while this line runs, before the server process starts with its
        // path.
        var environment = new Dictionary<string, string> { [GameEventManager.FolderVariable] = FestivalFolder() };
        using var server = new ServerProcess(Path.Combine(root, "data"), environment: environment);
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        // Replaces the input source, so clicks come from the test. The assignment doubles as the
        // return value that `OnWorld` asks for.
        client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        // The client reads the server's clock as its own plus the offset the event list brings: its own
        // is set to the machine's before the list can come, as a player's computer clock would be.
        client.Clock.UtcNow = DateTime.UtcNow;
        SailOutAsNewcomer(client, "Festivalci", ReconnectAtSeaTests.Password);
        var canvas = client.Hud!.Canvas;
        var journal = client.OnWorld(() => canvas.SceneObject.GetComponent<UIQuests>()!);
        // Inactive objects are included because the card may still be hidden at this point. The
        // lookup happens once and can give null, which the wait below turns into a failure with a
        // message.
        var card = client.OnWorld(() => canvas.SceneObject.GetComponentInChildren<UIGameEventHud>(includeInactive: true));
        // Needs both quests in the cache and the card on screen. The server's output is read only
        // after the wait, so the message holds what it wrote up to the failure.
        Assert.True(client.StepUntil(() => client.OnWorld(() => GameEventClient.Quests.Count) == 2 && card != null && client.OnWorld(() => card.root!.ActiveSelf), 30),
            "the festival's quests never reached the client\n" + server.Output);

        var captain = client.OnWorld(() => Player.localPlayer!.Name);
        client.Click(client.OnWorld(() => card!.root!.GetComponent<Button>()!));
        Assert.True(client.StepUntil(() => client.OnWorld(() => journal.panel!.ActiveSelf && journal.category == UIQuests.EventCategory && journal.visibleEvents.Count == 2)));
        // Opening the tab marks the festival as seen under a key made of captain and event, so
        // another captain on the same machine has a mark of their own.
        Assert.Equal(1, client.OnWorld(() => Prefs.GetInt("gevent_seen_" + captain + "_" + GameEventManager.FestivalId)));
        Assert.Equal(["damage", "collect-candy"], client.OnWorld(() => journal.visibleEvents.Select(v => v.questId).ToArray()));
        Assert.True(client.OnWorld(() => journal.journalTabs.All(t => t.SceneObject.ActiveSelf)));
        var row = client.OnWorld(() => journal.content!.GetChild(0).SceneObject.GetComponent<UIQuestSlotNew>()!);
        var festivalName = client.OnWorld(() => UIQuests.EventText(GameEventClient.Quests[0].eventName));
        Assert.Equal((festivalName, new Color(1, 0.79f, 0.35f, 1)), client.OnWorld(() => (row.kind!.Text, row.kind.Color)));
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("qj_active")), client.OnWorld(() => row.status!.Text));
        Assert.StartsWith("• ", client.OnWorld(() => journal.journalTasks!.Text));
        // The localized sentence is filled with pattern pieces instead of numbers, so the match
        // works in whichever language is active. The end was written without seconds, so slightly
        // less than 144 hours remain, which reads as 143 hours and some minutes; 144 covers the
        // exact edge.
        Assert.Matches("^" + client.OnWorld(() => LocalizationManager.Get("gevent_ends", "(143|144)", "[0-9]+")) + "$", client.OnWorld(() => journal.journalTimeText));
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("gevent_in_progress")), ActionText(client, journal));
        Assert.False(client.OnWorld(() => journal.acceptButton!.Interactable));
        client.Frame(3);
        client.Shot("event-journal-01-festival-tab.png");

        // A claim of an unfinished quest reaches the server, which refuses it: the next list reads the same.
        var sent = Sent(client, nameof(GameEventClaimMsg));
        // Taken before the claim, so that a higher version afterwards can only be a list that
        // arrived later.
        var version = client.OnWorld(() => GameEventClient.Version);
        // Calls the client directly because the button is disabled for an unfinished quest, and a
        // click would not send anything.
        client.OnWorld(() => { GameEventClient.Claim(GameEventManager.FestivalId, "damage"); return 0; });
        Assert.Equal(sent + 1, Sent(client, nameof(GameEventClaimMsg)));
        // Waiting for a newer list matters: without it the unchanged quests below could just mean
        // that the server hadn't answered yet.
        Assert.True(client.StepUntil(() => client.OnWorld(() => GameEventClient.Version) > version, 20), "no fresh event list came");
        client.Frame(1);
        Assert.False(client.OnWorld(() => GameEventClient.Quests.Any(q => q.claimed || q.completed)));
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("gevent_in_progress")), ActionText(client, journal));

        // A starter quest taken from the promotion tab is the tracker's one running quest.
        client.Click(client.OnWorld(() => journal.journalTabs[0]));
        Assert.True(client.StepUntil(() => client.OnWorld(() => journal.visible.Any(q => q.name == FirstHunt))));
        // The position in `visible` is used as the child index in `content`, so rows must be laid
        // out in list order.
        var index = client.OnWorld(() => journal.visible.FindIndex(q => q.name == FirstHunt));
        client.Click(client.OnWorld(() => journal.content!.GetChild(index).SceneObject.GetComponent<UIQuestSlotNew>()!.buttonName!));
        Assert.True(client.StepUntil(() => client.OnWorld(() => journal.selectedName) == FirstHunt));
        client.Click(client.OnWorld(() => journal.acceptButton!));
        // Reached by its name under the column, since the server board further down carries a
        // `UIQuestInfo` of its own and a plain component search could find that one.
        var tracker = client.OnWorld(() => canvas.Find(UIQuestInfoLayout.ColumnName)!.Find(UIQuestInfoLayout.TrackerName)!.SceneObject.GetComponent<UIQuestInfo>()!);
        // "1 / 1" although the festival's two quests are running as well: the tracker pages
        // through taken quests and leaves event quests out.
        Assert.True(client.StepUntil(() => client.OnWorld(() => tracker.pageText!.Text) == "1 / 1", 20), "the taken quest never reached the tracker");
        client.OnWorld(() => { journal.panel!.SetActive(false); return 0; });
        Assert.Equal("<color=#E1BE57>0/3</color>  Shark", client.OnWorld(() => tracker.taskText!.Text));
        Assert.Equal(1f, client.OnWorld(() => tracker.canvasGroup!.Alpha));

        var board = client.OnWorld(() => canvas.SceneObject.GetComponentInChildren<UIServerBoard>(includeInactive: true)!);
        client.OnWorld(() => { board.ShowPage(1, toggleIfSelected: false); return 0; });
        var boardTracker = client.OnWorld(() => board.GetComponent<UIQuestInfo>()!);
        Assert.True(client.StepUntil(() => client.OnWorld(() => boardTracker.pageText!.Text) == "1 / 1"));
        var look = client.OnWorld(() => board.GetComponent<UINavalBoardPresentation>()!);
        // The list also holds inactive rows, so the checks look for the first active one instead
        // of taking index 0.
        Assert.True(client.StepUntil(() => client.OnWorld(() => look.questRows.Any(r => r.SceneObject.ActiveSelf))));
        Assert.Contains("3", client.OnWorld(() => look.questRows.First(r => r.SceneObject.ActiveSelf).countText!.Text));
        client.Frame(3);
        client.Shot("event-journal-02-tracker-and-board-quest-page.png");
    }

    /// <summary>
    /// Where the candy is laid. It works only for a newcomer who starts with the first family;
    /// `First` throws if that family has no position.
    /// </summary>
    static readonly System.Numerics.Vector3 StartOfFirstFamily = Game.Server.FamilyStartPositions.Positions.First(p => p.familyNumber == 1).position;

    [DisplayFact]
    public void A_candy_picked_up_at_sea_makes_its_quest_ready_and_one_click_claims_it()
    {
        var environment = new Dictionary<string, string> { [GameEventManager.FolderVariable] = FestivalFolder(candyAtTheStart: true) };
        using var server = new ServerProcess(Path.Combine(root, "data"), environment: environment);
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        client.Clock.UtcNow = DateTime.UtcNow;
        SailOutAsNewcomer(client, "Sekerci", ReconnectAtSeaTests.Password);
        var journal = client.OnWorld(() => client.Hud!.Canvas.SceneObject.GetComponent<UIQuests>()!);
        Assert.True(client.StepUntil(() => client.OnWorld(() => GameEventClient.Quests.Count) == 2, 30), "the festival's quests never reached the client\n" + server.Output);
        // The key is event id and quest id joined by a bar. Selecting it by hand makes the detail
        // pane show the candy quest, whatever is listed first.
        client.OnWorld(() => { journal.OpenEventJournal(); journal.selectedEventKey = GameEventManager.FestivalId + "|collect-candy"; return 0; });
        var ready = client.OnWorld(() => LocalizationManager.Get("gevent_ready"));
        // The list entry, the status text and the button must agree in the same frame, so the
        // click below can't come while the pane still shows the older state.
        Assert.True(client.StepUntil(() => client.OnWorld(() => journal.visibleEvents.Any(v => v.questId == "collect-candy" && v.completed)
            && journal.journalStatus!.Text == ready && journal.acceptButton!.Interactable), 60), "the candy was not picked up\n" + server.Output);
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("gevent_claim")), ActionText(client, journal));
        Assert.StartsWith("✔ ", client.OnWorld(() => journal.journalTasks!.Text));
        client.Frame(3);
        client.Shot("event-journal-03-ready-to-claim.png");

        // The count before the click, so that the check for one more message also catches a click
        // that sends the claim twice.
        var sent = Sent(client, nameof(GameEventClaimMsg));
        client.Click(client.OnWorld(() => journal.acceptButton!));
        var claimed = client.OnWorld(() => LocalizationManager.Get("gevent_claimed_btn"));
        // The label changes to claimed only after the server's answer, so the wait covers the
        // whole round trip.
        Assert.True(client.StepUntil(() => ActionText(client, journal) == claimed, 20), "the claim was not answered\n" + server.Output);
        Assert.Equal(sent + 1, Sent(client, nameof(GameEventClaimMsg)));
        Assert.Equal(new Color(0.65f, 0.70f, 0.72f, 1), client.OnWorld(() => journal.journalStatus!.Color));
        Assert.False(client.OnWorld(() => journal.acceptButton!.Interactable));
        client.Frame(3);
        client.Shot("event-journal-04-claimed.png");
    }

    /// <summary>
    /// Reads the label even while it is inactive, so the helper works in whatever state the button
    /// is.
    /// </summary>
    static string ActionText(ClientScreenRig client, UIQuests journal) =>
        client.OnWorld(() => journal.acceptButton!.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);
}
