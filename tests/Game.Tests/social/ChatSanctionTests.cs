/*
 * Puts sanctions in the store before a captain enters the world and checks what follows: the
 * notice, the refused lines and the ends his client knows. Created or Returning gives a client
 * that is not in the world yet, and EnterWorld brings it in once the store is prepared. Sanction
 * ends are Unix seconds counted from rig.UtcNow, while the notice delay after login is measured on
 * the server's NetworkTime.
 */
using System.Globalization;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>
/// Mutes and bans stored for an account in the real store, as the captain's login, lines, bubbles
/// and the others' lines meet them over loopback, across a restart and a failing read.
/// </summary>
public sealed class ChatSanctionTests
{
    /// <summary>
    /// Builds the end as the notices show it; the invariant culture keeps the separators the same
    /// on every machine.
    /// </summary>
    static string LocalEnd(long unix) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTimeOffset.FromUnixTimeSeconds(unix).UtcDateTime, TimeZoneInfo.Local).ToString("dd.MM.yyyy HH:mm", CultureInfo.InvariantCulture);

    static List<string> Lines(ChatRig rig, string name) => rig.Windows[name].Rows.Select(r => r.row.message).ToList();

    static (long mute, long ban) ClientEnds(ChatRig rig, string name) => rig.Ask(name, chat => (chat.clientMuteUntil, chat.clientBanUntil));

    static double ServerTime(ChatRig rig) => rig.On(() => NetworkTime.time);

    [Fact]
    public void A_ban_is_told_three_seconds_after_login_and_refuses_lines_and_bubbles_with_a_notice_at_most_every_five_seconds()
    {
        using var rig = new ChatRig();
        rig.Captain("Anne");
        // Created and not Captain, because the ban has to be stored before his first login.
        var bart = rig.Created("Bart");
        var end = rig.UtcNow + 3600;
        rig.On(() => rig.Sessions.Store.ChatSanctionSave("Bart", 0, end, "Gm", "spam"));
        rig.Sessions.EnterWorld(bart);
        // Read only after EnterWorld has returned, so the true start may lie slightly earlier. The
        // bounds of 2.6 s and 3.5 s leave room for that around the 3 s.
        var entered = ServerTime(rig);

        rig.Sessions.StepUntilServerTime(entered + 2.6);
        Assert.Empty(rig.Windows["Bart"].Rows);
        Assert.True(rig.StepUntil(() => rig.Windows["Bart"].Rows.Count == 1, 2));
        Assert.True(ServerTime(rig) < entered + 3.5);
        var notice = rig.Text("Bart", "chat_ban_notice", LocalEnd(end));
        Assert.Equal((notice, PlayerChat.NoticeColour), (Lines(rig, "Bart")[0], rig.Windows["Bart"].Rows[0].colour));
        // The stored mute is 0, yet the client holds the ban's end for both, since a ban also
        // silences.
        Assert.Equal((end, end), ClientEnds(rig, "Bart"));

        // Within 5 s of the login notice a refused line tells nothing; after them it tells again, once.
        rig.Ask("Bart", chat => chat.OnSubmit("hello?"));
        rig.StepFor(5.2);
        rig.Ask("Bart", chat => chat.OnSubmit("anyone?"));
        Assert.True(rig.StepUntil(() => rig.Windows["Bart"].Rows.Count == 2));
        rig.StepFor(2);
        // Only 2 s after the second notice, so this bubble is refused silently. The next one comes
        // about 5.5 s after it and brings the third notice: lines and bubbles share one interval.
        // SubmitShipMessage returns true both times, as the refusal happens on the server.
        Assert.True(rig.Ask("Bart", chat => chat.SubmitShipMessage("ahoy")));
        rig.StepFor(3.5);
        Assert.True(rig.Ask("Bart", chat => chat.SubmitShipMessage("ahoy")));
        Assert.True(rig.StepUntil(() => rig.Windows["Bart"].Rows.Count == 3));
        Assert.Equal([notice, notice, notice], Lines(rig, "Bart"));

        // Nothing of his reaches Anne, and her lines and bubbles do not reach him.
        var bubbles = 0;
        var annesShip = rig.Copy("Bart", "Anne")!;
        // Counted on Bart's client, at his copy of Anne's ship, where her bubbles would arrive.
        rig.Clients["Bart"].On(() => annesShip.chat!.ShipMessageReceived += (_, _, _) => bubbles++);
        rig.Ask("Anne", chat => chat.OnSubmit("fair winds"));
        Assert.True(rig.Ask("Anne", chat => chat.SubmitShipMessage("fair winds")));
        Assert.True(rig.StepUntil(() => Lines(rig, "Anne").Count == 1));
        rig.StepFor(0.5);
        Assert.Equal(["fair winds"], Lines(rig, "Anne"));
        Assert.Equal((3, 0), (rig.Windows["Bart"].Rows.Count, bubbles));

        // Lifted: the client is told with an empty end, and his lines go out again.
        rig.On(() => rig.ServerChat("Bart").ServerApplySanctions(0, 0));
        Assert.True(rig.StepUntil(() => rig.Windows["Bart"].Rows.Count == 4));
        Assert.Equal(rig.Text("Bart", "chat_sanction_lifted", ""), Lines(rig, "Bart")[3]);
        Assert.Equal((0L, 0L), ClientEnds(rig, "Bart"));
        rig.Ask("Bart", chat => chat.OnSubmit("back"));
        Assert.True(rig.StepUntil(() => Lines(rig, "Anne").Count == 2));
        Assert.Equal("back", Lines(rig, "Anne")[1]);
    }

    [Fact]
    public void With_a_mute_and_a_ban_the_notice_names_the_ban_and_a_mute_that_ended_a_minute_ago_tells_nothing()
    {
        using var rig = new ChatRig();
        rig.Captain("Anne");
        var bart = rig.Created("Bart");
        var cara = rig.Created("Cara");
        var now = rig.UtcNow;
        // The save works for Bart because his ends are ahead. It would leave no row for Cara's
        // passed mute, so hers is written straight to the table.
        rig.On(() => rig.Sessions.Store.ChatSanctionSave("Bart", now + 600, now + 7200, "Gm", ""));
        // A row written while the mute still ran: it stays until the account's next save.
        rig.Sessions.Db.InsertOrReplace(new account_chat_sanctions { account = "Cara", muteUntil = now - 60, updatedAt = now - 3600 });
        rig.Sessions.EnterWorld(bart);
        rig.Sessions.EnterWorld(cara);
        // Long enough for the notice that follows a login after three seconds.
        rig.StepFor(3.6);

        Assert.Equal([rig.Text("Bart", "chat_ban_notice", LocalEnd(now + 7200))], Lines(rig, "Bart"));
        // The later ban replaces the mute's end on the client: now + 600 becomes now + 7200.
        Assert.Equal((now + 7200, now + 7200), ClientEnds(rig, "Bart"));
        Assert.Empty(rig.Windows["Cara"].Rows);
        rig.Ask("Cara", chat => chat.OnSubmit("free to talk"));
        Assert.True(rig.StepUntil(() => Lines(rig, "Anne").Count == 1 && Lines(rig, "Cara").Count == 1));
        // Still just the ban notice, so Cara's line did not reach him either.
        Assert.Single(Lines(rig, "Bart"));
    }

    [Fact]
    public void A_new_connection_taking_over_the_lingering_ship_is_told_the_mute_again()
    {
        using var rig = new ChatRig();
        var bart = rig.Created("Bart");
        var end = rig.UtcNow + 600;
        rig.On(() => rig.Sessions.Store.ChatSanctionSave("Bart", end, 0, "Gm", ""));
        var ship = rig.Sessions.EnterWorld(bart);
        Assert.True(rig.StepUntil(() => rig.Windows["Bart"].Rows.Count == 1));

        rig.Sessions.Kill(bart);
        // Returning registers a new, empty window under the same name, so the row counted below is
        // a second notice and not the one from before.
        var again = rig.Returning("Bart");
        Assert.Same(ship, rig.Sessions.EnterWorld(again));
        Assert.True(rig.StepUntil(() => rig.Windows["Bart"].Rows.Count == 1, 5));
        Assert.Equal(rig.Text("Bart", "chat_mute_notice", LocalEnd(end)), Lines(rig, "Bart")[0]);
        // A mute alone leaves the ban's end at 0.
        Assert.Equal((end, 0L), ClientEnds(rig, "Bart"));
    }

    [Fact]
    public void A_stored_ban_holds_after_a_restart()
    {
        // The test names the folder itself so that two rigs can use the same data; the GUID keeps
        // parallel runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "zav-tests", "chat-restart-" + Guid.NewGuid().ToString("N"), "data");
        try
        {
            long end;
            // The block closes the first rig, and with it the store, before the second opens the
            // same folder.
            using (var first = new ChatRig(dataPath: folder))
            {
                first.Created("Bart");
                end = first.UtcNow + 3600;
                first.On(() => first.Sessions.Store.ChatSanctionSave("Bart", 0, end, "Gm", "spam"));
            }
            using var second = new ChatRig(dataPath: folder);
            second.Sessions.EnterWorld(second.Returning("Bart"));
            Assert.True(second.StepUntil(() => second.Windows["Bart"].Rows.Count == 1));
            Assert.Equal(second.Text("Bart", "chat_ban_notice", LocalEnd(end)), Lines(second, "Bart")[0]);
            Assert.True(second.On(() => second.ServerChat("Bart").ServerIsChatBanned()));
        }
        finally
        {
            // The second rig is declared inside the try and is therefore disposed before this
            // runs. The parent of "data" is deleted, so nothing of the run remains.
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    [Fact]
    public void A_failed_read_keeps_the_captain_out_of_chat_without_a_notice_until_a_later_read_succeeds()
    {
        using var rig = new ChatRig();
        rig.Captain("Anne");
        var bart = rig.Created("Bart");
        // Anne's sanctions are read (none) before the table goes; Bart's first read comes after.
        Assert.False(rig.On(() => rig.ServerChat("Anne").ServerIsChatMuted()));
        // Anne can still talk after this because her sanctions were already read; the read for
        // Bart's login fails.
        rig.Sessions.Db.Execute("DROP TABLE account_chat_sanctions");
        rig.Sessions.EnterWorld(bart);
        rig.StepFor(3.6);

        rig.Ask("Bart", chat => chat.OnSubmit("can you hear me"));
        // True only means that the client sent the bubble. The server is what keeps him out.
        Assert.True(rig.Ask("Bart", chat => chat.SubmitShipMessage("ahoy")));
        rig.Ask("Anne", chat => chat.OnSubmit("anyone there"));
        Assert.True(rig.StepUntil(() => Lines(rig, "Anne").Count == 1));
        rig.StepFor(0.5);
        Assert.Equal(["anyone there"], Lines(rig, "Anne"));
        // Neither a notice nor Anne's line: until his sanctions are known he is treated as banned,
        // but is not told so.
        Assert.Empty(rig.Windows["Bart"].Rows);
        Assert.Contains(rig.Sessions.Lines, line => line.StartsWith("[PlayerChat] Bart: chat sanctions could not be read", StringComparison.Ordinal));

        // The new table is empty, so the next successful read finds no sanction and Bart can talk
        // without signing in again.
        rig.Sessions.Db.CreateTable<account_chat_sanctions>();
        rig.Ask("Bart", chat => chat.OnSubmit("now?"));
        Assert.True(rig.StepUntil(() => Lines(rig, "Anne").Count == 2 && Lines(rig, "Bart").Count == 1));
        Assert.Equal("now?", Lines(rig, "Anne")[1]);
    }
}
