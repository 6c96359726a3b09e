/*
 * Tests the two acts reserved for the leader, handing over the leadership and disbanding, through
 * requests that carry the fleet name the sender believes he is in. fleet.Role sends such a request
 * and returns the server's answer as success and message. After an accepted act the tests compare
 * the registry, the stored rows and each client's view, which arrives later and therefore needs
 * RunUntil. After a refused one they check that nothing changed.
 */
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>Passing the leadership on and disbanding on a real server: A leads Sea_Wolves, B and C are members, Z sails outside.</summary>
public sealed class FleetLeadershipTests : IDisposable
{
    const string Fleet = FleetCommandRig.Fleet;
    /// <summary>
    /// One text answers all refused transfers, whatever the cause, so it must match the server's
    /// wording exactly.
    /// </summary>
    const string TransferRefused = "Liderlik yalnızca başka bir filo üyesine devredilebilir.";

    readonly FleetCommandRig fleet = new(members: 2);

    public void Dispose() => fleet.Dispose();

    GuildMember Member(Guild guild, string name) => guild.members![guild.GetMemberIndex(name)];

    [Fact]
    public void The_new_leader_holds_everything_and_the_old_one_is_a_plain_member_on_every_client_and_in_the_store()
    {
        fleet.Rig.OnServer(() =>
        {
            // B gets a custom role first so that the test can show the transfer taking it away.
            // The array is cloned because a "with" copy would share it with the current guild.
            var members = (GuildMember[])fleet.Registry.members!.Clone();
            members[1].customRoleId = 7;
            Assert.True(GuildSystem.PublishRoleChange(fleet.Registry with { members = members, customRoles = [new GuildRole { id = 7, name = "Gözcü", permissions = (GuildPermission)0xF }] }));
        });

        Assert.Equal((true, "Liderlik devredildi. Sen artık Üye rütbesindesin."),
            fleet.Role(fleet.Leader, g => g.RequestTransferGuildLeadership("B", Fleet)));

        // "is var view" holds one snapshot, so the four values compared come from the same moment
        // and not from a view that changes in between.
        foreach (var seer in new[] { fleet.Leader, fleet.Members[0], fleet.Members[1] })
            Assert.True(fleet.Rig.RunUntil(() => fleet.View(seer) is var view
                && (Member(view, "A").rank, Member(view, "A").customRoleId, Member(view, "B").rank, Member(view, "B").customRoleId) == (GuildRank.Member, 0, GuildRank.Master, 0)));
        Assert.Equal((GuildPermission.All, GuildPermission.None), (fleet.Registry.PermissionsFor("B"), fleet.Registry.PermissionsFor("A")));
        Assert.Equal(["A liderliği B adlı üyeye devretti."], fleet.News("Liderlik"));
        // Rank is stored as 2 for the leader and 0 for a plain member. The order by rowid is still
        // A, B, C, so the transfer keeps the joining order.
        Assert.Equal([("A", 0), ("B", 2), ("C", 0)], fleet.Rig.OnServer(() =>
            fleet.Rig.Db.Query<character_guild>("SELECT * FROM character_guild WHERE guild=? ORDER BY rowid", Fleet).Select(r => (r.character, r.rank))));
        Assert.Empty(fleet.Rig.OnServer(() => fleet.Rig.Db.Query<GuildMemberRoleRecord>("SELECT * FROM GuildMemberRoleRecord")));

        // The rights have really moved: the former leader can no longer hand over the fleet, and B
        // can now save a role.
        Assert.Equal((false, TransferRefused), fleet.Role(fleet.Leader, g => g.RequestTransferGuildLeadership("C", Fleet)));
        Assert.Equal((true, "Rütbe kaydedildi."), fleet.Role(fleet.Members[0], g => g.RequestSaveGuildRole(0, "Bosun", 0x10)));
    }

    [Fact]
    public void A_transfer_to_anyone_but_another_member_or_from_a_stale_window_changes_nothing()
    {
        (string from, string? target, string? expected)[] refused =
        [
            ("A", "B", "Old_Fleet"), ("A", "B", null), ("A", "A", Fleet), ("A", "Z", Fleet), ("A", "Nobody", Fleet), ("A", null, Fleet), ("C", "B", Fleet),
        ];
        // Each case has one fault: a wrong or absent fleet name, the leader himself, an outsider,
        // an unknown or absent name as target, or a sender who does not lead. The snapshot taken
        // here must still equal the registry afterwards.
        var before = fleet.Registry;
        foreach (var (from, target, expected) in refused)
        {
            var sender = from == "A" ? fleet.Leader : fleet.Members[1];
            Assert.True((false, TransferRefused) == fleet.Role(sender, g => g.RequestTransferGuildLeadership(target!, expected!)), $"{from} → {target} in {expected}");
        }

        Assert.Equal(before, fleet.Registry);
        Assert.Empty(fleet.News("Liderlik"));
    }

    [Fact]
    public void Only_the_leader_disbands_and_then_every_client_is_told_the_emblem_is_gone()
    {
        // Saved straight to the store, without an upload. Each client then loads it, so that there
        // is a picture to lose when the fleet ends.
        fleet.Rig.OnServer(() => fleet.Rig.Store.SaveGuildEmblem(Fleet, TestPngs.Emblem(1)));
        var everyone = new[] { fleet.Leader, fleet.Members[0], fleet.Members[1], fleet.Outsider };
        foreach (var captain in everyone) Assert.True(fleet.ShowEmblemUntil(captain, Fleet, e => e.sprite != null), $"{captain.Name} got no emblem");

        Assert.Equal((false, "Filoyu yalnızca lider silebilir."), fleet.Role(fleet.Members[0], g => g.RequestDisbandGuild(Fleet)));
        // Even the leader is refused when he names another fleet, and the answer is the same as
        // for a member.
        Assert.Equal((false, "Filoyu yalnızca lider silebilir."), fleet.Role(fleet.Leader, g => g.RequestDisbandGuild("Old_Fleet")));
        Assert.True(fleet.Rig.Registry.ContainsKey(Fleet));
        Assert.Equal((true, "Filo silindi; tüm üyeler ayrıldı."), fleet.Role(fleet.Leader, g => g.RequestDisbandGuild(Fleet)));

        // The change notice (revision 0) makes every client ask again at its next look-up.
        foreach (var captain in everyone)
            Assert.True(fleet.Rig.RunUntil(() => fleet.CachedEmblem(captain, Fleet) is { requestAfter: 0 }), $"{captain.Name} was not told");
        // The new look-up must come back with no sprite and revision 0, which is how the absence
        // of an emblem is answered.
        foreach (var captain in everyone)
            Assert.True(fleet.ShowEmblemUntil(captain, Fleet, e => e is { sprite: null, revision: 0 }), $"{captain.Name} still shows the emblem");
        Assert.False(fleet.Rig.Registry.ContainsKey(Fleet));
        Assert.Equal(Guild.Empty, fleet.View(fleet.Leader));
        Assert.Null(fleet.Rig.OnServer(() => fleet.Rig.Store.LoadGuildEmblem(Fleet)));
    }
}
