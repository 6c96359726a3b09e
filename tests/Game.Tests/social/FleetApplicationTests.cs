/*
 * Follows a fleet application from the applicant's client to the server and back: applying,
 * listing, accepting, declining, withdrawing and being refused. Requests go through rig.Ask as a
 * given client, and the outcome is then read in up to four places: the server's registry, the
 * database, the captains' synced client views and the notices shown. The constructor builds the
 * two fleets before each test, and Apply is the shared first step of most of them. Since commands
 * and syncs take frames to arrive, tests wait with RunUntil for a change, and let a fixed time
 * pass where nothing should happen.
 */
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>
/// Applications on a real server: A leads Sea_Wolves with B as plain member, D leads Dark_Keel,
/// and C is outside both.
/// </summary>
public sealed class FleetApplicationTests : IDisposable
{
    /// <summary>
    /// The client numbers used throughout follow the captains: 0 is A, 1 is B, 2 is C and 3 is D.
    /// </summary>
    readonly FleetRig rig = new(4);
    readonly Player a, b, c, d;

    public FleetApplicationTests()
    {
        a = rig.Captain(0, "A", gold: 500_000, level: 9);
        b = rig.Captain(1, "B", x: 2);
        c = rig.Captain(2, "C", x: -2, level: 7);
        d = rig.Captain(3, "D", x: 3, gold: 500_000);
        // Set on the live player only, so the value 123 in the applicant list can be told from a
        // stored one.
        rig.OnServer(() => c.experience!.current = 123);
        rig.Ask(0, a, fleet => fleet.RequestCreate("Sea_Wolves", "SW"));
        rig.Ask(3, d, fleet => fleet.RequestCreate("Dark_Keel", "DK"));
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).InGuild && rig.Seen(d, 3).InGuild));
        // B is put in directly on the server, without an application, so the application news
        // starts out empty for the tests that compare it whole.
        rig.OnServer(() => Assert.True(GuildSystem.AddToGuild("Sea_Wolves", "A", "B", 1, fromApplication: false)));
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).InGuild));
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Sends the request from the applicant's own client and returns once the registry lists him.
    /// It suits only applications that should succeed, as a refused one fails the wait. The extra
    /// half second lets the change reach clients and keeps a distance to the captain's next
    /// request.
    /// </summary>
    void Apply(Player applicant, int client, string guildName)
    {
        rig.Ask(client, applicant, fleet => fleet.RequestApplyToGuild(guildName));
        Assert.True(rig.RunUntil(() => rig.Registry[guildName].applications!.Any(x => x.characterName == applicant.Name)));
        rig.RunSeconds(0.5);
    }

    /// <summary>
    /// Reads the database rather than the registry; null means that no application is stored for
    /// the character.
    /// </summary>
    string? StoredApplication(string character) =>
        rig.OnServer(() => rig.Db.Find<guild_applications>(character)?.guild);

    /// <summary>
    /// Ordering by id gives the lines in the order they were written, so tests can compare whole
    /// sequences.
    /// </summary>
    IEnumerable<string?> News(string category) =>
        rig.OnServer(() => rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord WHERE category=? ORDER BY id", category)).Select(n => n.message);

    [Fact]
    public void Officers_see_applicants_with_live_level_and_experience_and_a_plain_member_gets_an_empty_list_at_once()
    {
        Apply(c, 2, "Sea_Wolves");
        var applied = rig.Registry["Sea_Wolves"].applications!.Single();
        Assert.Equal(rig.OnServer(GuildSystem.Now), applied.time);
        Assert.Equal("Sea_Wolves", StoredApplication("C"));
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).guild.applications!.Length == 1));
        // Both captains are in the fleet, but the applications are in A's view alone: a plain
        // member's copy arrives without them.
        Assert.Empty(rig.Seen(b, 1).guild.applications!);

        rig.Ask(0, a, fleet => fleet.RequestApplications());
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).syncApplications.Count == 1));
        Assert.Equal(new GuildApplicationSyncData { playerName = "C", playerLevel = 7, playerXp = 123, applicationTime = applied.time }, rig.Seen(a, 0).syncApplications[0]);

        // Remembered to show that asking for the list does not use up B's waiting time between
        // actions.
        var before = b.nextRiskyActionTime;
        // B's list is empty to begin with, so a planted entry is needed to see that the server's
        // empty answer really arrives and clears it.
        rig.Seen(b, 1).syncApplications.Add(new GuildApplicationSyncData { playerName = "stale" });
        rig.Ask(1, b, fleet => fleet.RequestApplications());
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).syncApplications.Count == 0));
        Assert.Equal(before, b.nextRiskyActionTime);
    }

    [Fact]
    public void An_offline_applicant_is_listed_as_stored_and_an_unknown_one_is_left_out()
    {
        rig.OnServer(() =>
        {
            // Away has a character row but no live player, while Nobody has neither. Both
            // applications are made on the server, as neither has a client to ask from.
            rig.Db.Insert(new characters { name = "Away", account = "x", level = 12, experience = 4567 });
            GuildSystem.ApplyToGuild("Sea_Wolves", "Away");
            GuildSystem.ApplyToGuild("Sea_Wolves", "Nobody");
        });
        rig.Ask(0, a, fleet => fleet.RequestApplications());
        // Two applications are pending but one entry is expected, because level and experience for
        // Nobody cannot be found anywhere.
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).syncApplications.Count == 1));
        Assert.Equal(("Away", 12, 4567L), (rig.Seen(a, 0).syncApplications[0].playerName, rig.Seen(a, 0).syncApplications[0].playerLevel, rig.Seen(a, 0).syncApplications[0].playerXp));
    }

    [Fact]
    public void An_accepted_applicant_joins_and_is_told_for_five_seconds()
    {
        Apply(c, 2, "Sea_Wolves");
        rig.Ask(0, a, fleet => fleet.RequestAcceptApplication("C"));
        Assert.True(rig.RunUntil(() => rig.Seen(c, 2).InGuild));

        Assert.Equal(["A", "B", "C"], rig.Seen(c, 2).guild.members!.Select(m => m.name));
        // New members go to the end, so C is at index 2 after A and B, with the level 7 he was
        // given at the start.
        Assert.Equal(7, rig.Registry["Sea_Wolves"].members![2].level);
        Assert.Empty(rig.Registry["Sea_Wolves"].applications!);
        Assert.Null(StoredApplication("C"));
        Assert.Equal("Sea_Wolves", rig.OnServer(() => rig.Store.GetStoredGuildName("C")));
        Assert.True(rig.RunUntil(() => rig.Notices[2].Shown.Count == 1));
        // Each notice is recorded as its text and the seconds it stays up. The text is a
        // localisation key with the fleet's name as argument.
        Assert.Equal(("LOC:guild_invite_accepted|Sea_Wolves", 5f), rig.Notices[2].Shown[0]);
        Assert.Contains("C filoya katıldı. İşlemi yapan: A (başvuru kabul edildi).", News("Üyelik"));
    }

    [Fact]
    public void A_declined_applicant_is_told_and_his_application_goes()
    {
        Apply(c, 2, "Sea_Wolves");
        rig.Ask(0, a, fleet => fleet.RequestDeclineApplication("C"));
        Assert.True(rig.RunUntil(() => rig.Notices[2].Shown.Count == 1));
        Assert.Equal(("LOC:guild_invite_rejected|Sea_Wolves", 5f), rig.Notices[2].Shown[0]);
        Assert.Empty(rig.Registry["Sea_Wolves"].applications!);
        Assert.Null(StoredApplication("C"));
        Assert.False(rig.Seen(c, 2).InGuild);
        // The whole category is compared, so exactly one line for the application and one for the
        // refusal may exist.
        Assert.Equal(["C filoya başvurdu.", "A, C başvurusunu reddetti."], News("Başvuru"));
    }

    [Fact]
    public void An_applicant_who_joined_another_fleet_meanwhile_is_refused_and_his_application_removed()
    {
        Apply(c, 2, "Sea_Wolves");
        // C joins the other fleet while his application is pending and before A answers it, which
        // is the race this test plays out.
        rig.OnServer(() => Assert.True(GuildSystem.AddToGuild("Dark_Keel", "D", "C", 7, fromApplication: false)));
        rig.Ask(0, a, fleet => fleet.RequestAcceptApplication("C"));
        Assert.True(rig.RunUntil(() => rig.Registry["Sea_Wolves"].applications!.Length == 0));

        Assert.Equal(["A", "B"], rig.Registry["Sea_Wolves"].members!.Select(m => m.name));
        Assert.Equal("Dark_Keel", rig.Seen(c, 2).guild.name);
        Assert.Equal("Dark_Keel", rig.OnServer(() => rig.Store.GetStoredGuildName("C")));
        Assert.Null(StoredApplication("C"));
        // A missing notice cannot be waited for, so time is given for a wrong one to arrive before
        // the list is checked.
        rig.RunSeconds(0.2);
        Assert.Empty(rig.Notices[2].Shown);
    }

    [Fact]
    public void An_applicant_stored_in_a_fleet_that_is_not_loaded_is_refused_as_well()
    {
        rig.OnServer(() =>
        {
            rig.Db.Insert(new characters { name = "Away", account = "x", level = 3 });
            // The registry knows nothing of Elsewhere. Only the stored membership row can tell the
            // server that Away is already taken.
            rig.Db.Insert(new character_guild { character = "Away", guild = "Elsewhere" });
            GuildSystem.ApplyToGuild("Sea_Wolves", "Away");
        });
        rig.Ask(0, a, fleet => fleet.RequestAcceptApplication("Away"));
        Assert.True(rig.RunUntil(() => rig.Registry["Sea_Wolves"].applications!.Length == 0));
        Assert.Equal(2, rig.Registry["Sea_Wolves"].members!.Length);
        Assert.Equal("Elsewhere", rig.OnServer(() => rig.Store.GetStoredGuildName("Away")));
    }

    [Fact]
    public void A_new_application_withdraws_the_one_pending_elsewhere_and_a_repeat_changes_nothing()
    {
        Apply(c, 2, "Sea_Wolves");
        // Sent without Apply, whose wait would be met at once by the first application and so
        // prove nothing about the repeat.
        rig.Ask(2, c, fleet => fleet.RequestApplyToGuild("Sea_Wolves"));
        rig.RunSeconds(0.6);
        Assert.Single(rig.Registry["Sea_Wolves"].applications!);

        Apply(c, 2, "Dark_Keel");
        Assert.Empty(rig.Registry["Sea_Wolves"].applications!);
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).guild.applications!.Length == 0));
        Assert.Equal("Dark_Keel", StoredApplication("C"));
        // Three lines for four steps: applying, the withdrawal caused by the second fleet, and
        // applying there. The repeated request leaves no line.
        Assert.Equal(["C filoya başvurdu.", "C başvurusunu geri çekti.", "C filoya başvurdu."], News("Başvuru"));

        rig.Ask(2, c, fleet => fleet.RequestCancelApplication("Dark_Keel"));
        Assert.True(rig.RunUntil(() => rig.Registry["Dark_Keel"].applications!.Length == 0));
        Assert.Null(StoredApplication("C"));
    }

    [Fact]
    public void Captains_in_a_fleet_cannot_apply_and_a_member_without_the_right_cannot_answer()
    {
        rig.Ask(1, b, fleet => fleet.RequestApplyToGuild("Dark_Keel"));
        Apply(c, 2, "Sea_Wolves");
        rig.Ask(1, b, fleet => fleet.RequestAcceptApplication("C"));
        // The pause spaces B's two answers, so that the decline is turned down for the missing
        // right and not for coming too soon after the accept.
        rig.RunSeconds(0.6);
        rig.Ask(1, b, fleet => fleet.RequestDeclineApplication("C"));
        rig.RunSeconds(0.3);
        Assert.Empty(rig.Registry["Dark_Keel"].applications!);
        Assert.Single(rig.Registry["Sea_Wolves"].applications!);
        Assert.False(rig.Seen(c, 2).InGuild);
    }
}
