using System.Numerics;
using SQLite;
using Zav.Engine.UI;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.Tests.Windows;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Board;

/// <summary>
/// The server board under Xvfb against the `--server` program and its SQLite file. Captains A (on
/// screen) and B (a client without a window) are moved in the file to open water of "Map 2-1",
/// where captains may fight, A with gold for a spy search and B nearly sunk; A selects B's ship,
/// which fills the invitation id, and sinks him; both kill pages show it. A invites B by id, B
/// accepts, both see the roster; A spies B's id and pays for it. Kept as "board-*.png".
/// The hunters of the start waters and the monsters that roam "Map 2-1" may sink either captain
/// first; then both rise, as players would, and are moved to other open water (three goes at most).
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class ServerBoardProgramWindowTests : IDisposable
{
    const string Password = ReconnectAtSeaTests.Password;
    const string Amiral = "Amiral", Bosun = "Bosun";
    const long StartGold = 5000;
    /// <summary>
    /// Where A starts each go, in open water of "Map 2-1" (its centre (500, 0)) clear of its three
    /// keys; B lies 6 m east of him. A go spoiled by a monster is taken again elsewhere, away from
    /// the monster that roams there.
    /// </summary>
    static readonly Vector3[] OpenWater = [new(500, 0, 150), new(500, 0, -150), new(350, 0, 180)];
    static readonly Vector3 BesideA = new(6, 0, 0);
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-board-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void Two_captains_see_a_sinking_form_a_party_by_id_and_one_pays_to_find_the_other()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var a = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        using var b = FleetProgramWindowTests.Windowless(server.Port);
        FleetProgramWindowTests.StepTogether(a, b);
        SailOutAsNewcomer(a, Amiral, Password);
        SailOutAsNewcomer(b, Bosun, Password);
        var viewA = new BoardView(a);
        var viewB = new BoardView(b);
        int? bosunId = null;
        for (var attempt = 1; bosunId == null; attempt++)
        {
            MoveToOpenWater(server, a, b, OpenWater[attempt - 1]);
            bosunId = Sink(viewA, viewB, lastTry: attempt == OpenWater.Length);
        }
        InviteIntoParty(viewA, viewB, bosunId.Value);
        var kept = Spy(viewA, bosunId.Value);
        QuestCard(viewA);
        AssertStoredGold(server, viewA, kept);
    }

    /// <summary>
    /// Both log out cleanly, afloat (a captain sunk while his combat delay ran out rises first);
    /// their rows are moved to the spot of "Map 2-1" in the file; both sign in again.
    /// </summary>
    static void MoveToOpenWater(ServerProcess server, ClientScreenRig a, ClientScreenRig b, Vector3 spot)
    {
        foreach (var client in new[] { a, b })
            StartWatersHunters.QuitCleanly(client, () => client.Click(client.Hud!.Shortcuts.quitButton!),
                () => LocalShip(client) == null && client.Scene.Login.IsVisible, () => string.Join("\n", client.Lines));
        using (var store = new SQLiteConnection(Path.Combine(server.DataDir, "Database.sqlite")))
        {
            Assert.True(a.StepInRealTimeUntil(() => store.ExecuteScalar<int>("SELECT COUNT(*) FROM characters WHERE online=1") == 0, 15), "the logouts were not saved");
            Move(store, Amiral, spot, StartGold, health: null);
            Move(store, Bosun, spot + BesideA, 0, health: 1);
        }
        foreach (var (client, account) in new[] { (a, Amiral), (b, Bosun) })
        {
            SignIn(client, account, Password, remember: false);
            Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 45), string.Join("\n", client.Lines));
        }
        Assert.True(a.StepUntil(() => new BoardView(a).Other(Bosun) != null && new BoardView(b).Other(Amiral) != null), "the captains did not see each other");
    }

    static void Move(SQLiteConnection store, string name, Vector3 at, long gold, int? health)
    {
        var row = store.Find<characters>(name)!;
        (row.x, row.y, row.z, row.level, row.gold) = (at.X, at.Y, at.Z, 3, gold);
        if (health is { } value) row.health = value;
        store.Update(row);
    }

    /// <summary>
    /// A sinks B and both kill pages show it; gives B's id, or null when a monster sank either
    /// captain first and <paramref name="lastTry"/> leaves another go.
    /// </summary>
    static int? Sink(BoardView a, BoardView b, bool lastTry)
    {
        var bosun = a.Other(Bosun)!;
        var bosunId = b.On(() => b.Ship.playerId);
        Assert.Equal(bosunId, a.On(() => bosun.playerId));
        a.On(() => bosun.SelectFromWorldInput());
        Assert.Equal(bosunId.ToString(), a.On(() => a.Board.playerIdInput!.Text));
        a.OpenPage(UIServerBoard.KillsPage);
        b.OpenPage(UIServerBoard.KillsPage);
        Assert.Equal(LocalizationManager.Get(UIServerBoard.EmptyKillsKey), a.Text(a.Look.killEmpty));
        Assert.True(a.Shown(a.Look.killEmpty!.SceneObject));

        // Each press on the selected ship fires the first skill at it while it is afloat.
        var line = LocalizationManager.Get(UINavalBoardPresentation.KillEntryKey, Amiral, Bosun);
        // A selection the server did not take (or a target it dropped) is given again, every two seconds at most.
        var lastSelection = System.Diagnostics.Stopwatch.StartNew();
        var shown = false;
        var sunkByOther = false;
        a.Client.StepInRealTimeUntil(() =>
        {
            if (a.On(() => a.Ship.health!.current <= 0)) return sunkByOther = true;
            a.On(() =>
            {
                if (bosun.IsDestroyed || bosun.health!.current <= 0) return;
                if (a.Ship.target == bosun) bosun.SelectFromWorldInput();
                else if (lastSelection.Elapsed.TotalSeconds >= 2)
                {
                    bosun.SelectFromWorldInput();
                    lastSelection.Restart();
                }
            });
            return shown = a.KillRows.FirstOrDefault() == line && b.KillRows.FirstOrDefault() == line;
        }, 60);
        if (!shown && !lastTry && (sunkByOther || b.On(() => b.Ship.health!.current <= 0)))
        {
            RiseIfSunk(a.Client);
            RiseIfSunk(b.Client);
            return null;
        }
        Assert.True(shown, "the sinking did not reach both kill pages: A " + string.Join(" | ", a.KillRows) + "; B " + string.Join(" | ", b.KillRows) + "; " +
            a.On(() => $"A's target {a.Ship.target?.Name ?? "(none)"}, state {a.Ship.state}, B in A's view {(bosun.IsDestroyed ? "gone" : "health " + bosun.health!.current)} " +
                $"at {Zav.Game.Model.Utils.ClosestDistance(a.Ship, bosun):0.0}, on the last go {lastTry}; ") +
            b.On(() => Player.localPlayer is { IsDestroyed: false } ship ? $"B's own health {ship.health!.current}" : "B has no ship"));
        Assert.False(a.Shown(a.Look.killEmpty!.SceneObject));
        a.Client.Shot("board-01-kills.png");
        Assert.Equal(bosunId.ToString(), a.On(() => a.Board.playerIdInput!.Text));
        return bosunId;
    }

    static void InviteIntoParty(BoardView a, BoardView b, int bosunId)
    {
        a.OpenPage(UIServerBoard.PartyPage);
        Assert.Equal(432f, a.Height);
        a.Client.Click(a.Board.inviteButton!);
        Assert.Equal(LocalizationManager.Get("ui_board_invite_sent", bosunId), a.Text(a.Board.partyStatusText));
        Assert.Equal("", a.On(() => a.Board.playerIdInput!.Text));
        var invite = b.Invite;
        Assert.True(a.Client.StepUntil(() => b.Shown(invite.panel)), "B's invitation did not show");
        b.Client.Click(invite.acceptButton!);
        b.OpenPage(UIServerBoard.PartyPage);
        Assert.True(a.Client.StepUntil(() => a.RosterRows.Count == 2 && b.RosterRows.Count == 2), "the rosters did not show both captains");

        var rows = a.RosterRows;
        Assert.Equal([Amiral, Bosun], rows.Select(r => a.Text(r.nameText)));
        Assert.Equal(LocalizationManager.Get(UIPartyRosterRow.LeaderKey), a.Text(rows[0].roleText));
        Assert.Equal("2 / 8", a.Text(a.Board.partyCountText));
        Assert.Equal(LocalizationManager.Get(UIServerBoard.DismissKey), a.Label(a.Board.partyLeaveButton!));
        Assert.Equal(LocalizationManager.Get(UIServerBoard.LeaveKey), b.Label(b.Board.partyLeaveButton!));
        var original = a.On(() => a.Board.partyDetailsOriginalSize.X);
        Assert.Equal((original - 6) / 2, a.On(() => a.Board.partyDetailsRect!.SizeDelta.X));
        Assert.True(a.Shown(a.Board.partyLeaveButton!.SceneObject));
        a.Client.Frame(3);
        a.Client.Shot("board-02-party.png");
        a.OpenPage(UIServerBoard.KillsPage);
        Assert.Equal(330f, a.Height);
    }

    static long Spy(BoardView a, int bosunId)
    {
        a.OpenPage(2);
        Assert.Equal(330f, a.Height);
        var before = a.On(() => a.Ship.gold);
        a.Client.Type(a.Board.spyIdInput!, bosunId.ToString());
        a.Client.Click(a.Board.spySearchButton!);
        var look = a.Look;
        Assert.True(a.Client.StepUntil(() => a.Shown(look.spyCard)), "the spy card did not show: " + a.Text(look.spyStatus));
        var (map, cell) = (a.Text(look.spyMap), a.Text(look.spyCell));
        Assert.Equal(Bosun, a.Text(look.spyName));
        Assert.False(map.StartsWith(UINavalBoardPresentation.MapPrefix) || map.Length == 0, map);
        Assert.False(cell.StartsWith(UINavalBoardPresentation.CellPrefix) || cell.Length == 0, cell);
        Assert.Equal(LocalizationManager.Get(UINavalBoardPresentation.SpySpentKey), a.Text(look.spyStatus));
        Assert.True(a.Client.StepUntil(() => a.On(() => a.Ship.gold) == before - Player.SpyPrice), "the spy search was not paid");
        a.Client.Shot("board-03-spy.png");
        return before - Player.SpyPrice;
    }

    /// <summary>The card as the quest tracker draws it, for the starter hunt with one shark of three sunk.</summary>
    static void QuestCard(BoardView a)
    {
        a.OpenPage(1);
        var hunt = ScriptableQuest.All.Values.Single(q => q.name == "NAV28-Starter-01-FirstHunt");
        var row = a.On(() =>
        {
            var look = a.Look;
            // The board's quest tracker would clear this card for a captain with no running quest.
            look.GetComponent<UIQuestInfo>()!.Enabled = false;
            var legacy = look.questContent!.Find(UIServerBoardLayout.QuestTextName)!.SceneObject.GetComponent<TextLabel>()!;
            look.questTypeGlyph!.Transform.Parent!.Find(UINavalBoardPresentation.QuestNameObject)!.SceneObject.GetComponent<TextLabel>()!.Text = hunt.DisplayName;
            look.RenderQuest(new Quest(hunt) { progress = 1 }, a.Ship, legacy);
            Assert.False(legacy.SceneObject.ActiveSelf);
            return look.questRows[0];
        });
        Assert.Equal("1 / 3", a.Text(row.countText));
        Assert.Equal(CaptainGlyph.Symbol.Swords, a.On(() => a.Look.questTypeGlyph!.symbol));
        a.Client.Frame(3);
        a.Client.Shot("board-04-quest.png");
    }

    /// <summary>After a clean logout the file holds the gold the captain kept after paying.</summary>
    static void AssertStoredGold(ServerProcess server, BoardView a, long gold)
    {
        StartWatersHunters.QuitCleanly(a.Client, () => a.Client.Click(a.Client.Hud!.Shortcuts.quitButton!),
            () => LocalShip(a.Client) == null, () => string.Join("\n", a.Client.Lines));
        using var store = new SQLiteConnection(Path.Combine(server.DataDir, "Database.sqlite"));
        Assert.True(a.Client.StepInRealTimeUntil(() => store.ExecuteScalar<int>("SELECT online FROM characters WHERE name=?", Amiral) == 0, 15), "the logout was not saved");
        Assert.Equal(gold, store.ExecuteScalar<long>("SELECT gold FROM characters WHERE name=?", Amiral));
    }
}
