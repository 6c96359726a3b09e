/*
 * Checks who may assign or delete fleet roles and what that does to rank, rights, stored rows and
 * news. The constructor publishes four roles and their holders in one change and waits until a
 * client sees them. Each test then sends requests through fleet.Role, which returns success and
 * the answer text, and uses EveryoneSees to wait until the online members' clients agree.
 * StoredRoleOf and News show what was written on the server.
 */
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>
/// Handing roles out on a real server. Sea_Wolves: A leads; B holds "Subay" (groups 1 and 3: invite
/// and applications, assign roles); C is a plain member; D holds "Kâhya" (assign roles); E is a Vice.
/// </summary>
public sealed class FleetRoleAssignmentTests : IDisposable
{
    /// <summary>
    /// Role id 0 is no role: assigning it makes the target a plain member.
    /// </summary>
    const int Gozcu = 11, Bosun = 12, Subay = 13, Kahya = 14;
    const string Updated = "Üyenin rütbesi güncellendi.";
    const string NoRight = "Bu üyenin rütbesini değiştirme yetkin yok.";

    /// <summary>
    /// A manager can give a role only if his own rights cover it. Subay's 0x2F contains all of
    /// Gözcü's 0xF, so B may hand that out, but it lacks KickMember, so Bosun is beyond him.
    /// </summary>
    static readonly GuildRole[] Roles =
    [
        new() { id = Gozcu, name = "Gözcü", permissions = (GuildPermission)0xF },
        new() { id = Bosun, name = "Bosun", permissions = GuildPermission.KickMember },
        new() { id = Subay, name = "Subay", permissions = (GuildPermission)0x2F },
        new() { id = Kahya, name = "Kâhya", permissions = GuildPermission.AssignRole },
    ];

    readonly FleetCommandRig fleet = new(members: 4);

    public FleetRoleAssignmentTests()
    {
        fleet.Rig.OnServer(() =>
        {
            // Index 0 is the leader A, so 1 is B, 3 is D and 4 is E. The edit is made on a copy of
            // the array and goes live only through PublishRoleChange.
            var members = (GuildMember[])fleet.Registry.members!.Clone();
            members[1].customRoleId = Subay;
            members[3].customRoleId = Kahya;
            members[4].rank = GuildRank.Vice;
            Assert.True(GuildSystem.PublishRoleChange(fleet.Registry with { customRoles = Roles, members = members }));
        });
        Assert.True(fleet.Rig.RunUntil(() => fleet.View(Captain("E")).customRoles!.Length == 4));
    }

    public void Dispose() => fleet.Dispose();

    /// <summary>
    /// Members does not include the leader, so A is picked separately.
    /// </summary>
    Player Captain(string name) => name == "A" ? fleet.Leader : fleet.Members.Single(m => m.Name == name);

    GuildMember Member(Guild guild, string name) => guild.members![guild.GetMemberIndex(name)];

    /// <summary>
    /// Returns every row found, so a test can tell a replaced role (one row) from an added one
    /// (two) and from none.
    /// </summary>
    int[] StoredRoleOf(string name) => fleet.Rig.OnServer(() =>
        fleet.Rig.Db.Query<GuildMemberRoleRecord>("SELECT * FROM GuildMemberRoleRecord WHERE character=?", name).Select(r => r.roleId).ToArray());

    /// <summary>Every online member's own client shows the member with that rank and role.</summary>
    bool EveryoneSees(string name, GuildRank rank, int roleId) =>
        new[] { fleet.Leader }.Concat(fleet.Members).All(m => Member(fleet.View(m), name) is var seen && seen.rank == rank && seen.customRoleId == roleId);

    [Fact]
    public void A_manager_hands_out_only_roles_within_his_rights_to_members_he_may_manage()
    {
        (string actor, string target, int roleId, string answer, int held)[] steps =
        [
            ("B", "C", Gozcu, Updated, Gozcu),
            ("B", "C", Bosun, "Kendi yetkilerini aşan bir rütbe atayamazsın.", Gozcu),
            ("B", "D", Gozcu, NoRight, Gozcu),
            ("B", "A", Gozcu, NoRight, Gozcu),
            ("B", "B", Gozcu, NoRight, Gozcu),
            ("B", "C", 99, "Rütbe bulunamadı.", Gozcu),
            ("B", "C", 0, Updated, 0),
            ("A", "C", Bosun, Updated, Bosun),
            ("C", "E", 0, NoRight, Bosun),
        ];
        // The steps build on each other, so their order matters. The last value is the role C
        // holds afterwards, also when the step was refused or aimed at someone else.
        foreach (var (actor, target, roleId, answer, held) in steps)
        {
            var result = fleet.Role(Captain(actor), g => g.RequestAssignGuildRole(target, roleId));
            // Success is expected exactly when the text is Updated.
            Assert.True((answer == Updated, answer) == result, $"{actor} gives {target} role {roleId}: {result}");
            Assert.True(fleet.Rig.RunUntil(() => EveryoneSees("C", GuildRank.Member, held)), $"after {actor} → {target}");
        }

        // C went through roles 11, 0 and 12, and only the last is stored.
        Assert.Equal([Bosun], StoredRoleOf("C"));
        Assert.Equal([Kahya], StoredRoleOf("D"));
        // Only the three accepted steps leave a line, here oldest first; role 0 appears as Üye.
        Assert.Equal(["B, C rütbesini Gözcü olarak değiştirdi.", "B, C rütbesini Üye olarak değiştirdi.", "A, C rütbesini Bosun olarak değiştirdi."],
            fleet.News("Rütbe"));
    }

    [Fact]
    public void A_vice_given_a_role_becomes_a_member_and_deleting_a_role_leaves_its_holders_plain_members()
    {
        Assert.Equal((true, Updated), fleet.Role(fleet.Leader, g => g.RequestAssignGuildRole("E", Gozcu)));
        Assert.True(fleet.Rig.RunUntil(() => EveryoneSees("E", GuildRank.Member, Gozcu)));
        fleet.Rig.OnServer(() => GuildSystem.PromoteMember(FleetCommandRig.Fleet, "A", "C"));
        // Role 0 also takes away the Vice rank C was just given.
        Assert.Equal((true, Updated), fleet.Role(fleet.Leader, g => g.RequestAssignGuildRole("C", 0)));
        Assert.True(fleet.Rig.RunUntil(() => EveryoneSees("C", GuildRank.Member, 0)));

        // A promotion after the role keeps it; its rights still replace the Vice's.
        fleet.Rig.OnServer(() => GuildSystem.PromoteMember(FleetCommandRig.Fleet, "A", "E"));
        // E is Vice again but has exactly the role's 0xF, so a role decides the rights whatever
        // the rank.
        Assert.Equal((GuildRank.Vice, (GuildPermission)0xF), (Member(fleet.Registry, "E").rank, fleet.Registry.PermissionsFor("E")));
        Assert.Equal((true, "Rütbe silindi; bağlı üyeler Üye rütbesine döndü."), fleet.Role(fleet.Leader, g => g.RequestDeleteGuildRole(Gozcu)));

        // Deleting the role clears the Vice rank as well, which leaves E without any rights.
        Assert.True(fleet.Rig.RunUntil(() => EveryoneSees("E", GuildRank.Member, 0)));
        Assert.Equal(GuildPermission.None, fleet.Registry.PermissionsFor("E"));
        Assert.Equal([Bosun, Subay, Kahya], fleet.Registry.customRoles!.Select(r => r.id));
        Assert.Empty(StoredRoleOf("E"));
        // Holders of other roles keep their rows.
        Assert.Equal([Subay], StoredRoleOf("B"));
        Assert.Equal("A, Gözcü rütbesini sildi. Bağlı üyeler Üye rütbesine döndü.", fleet.News("Rütbe")[^1]);
    }
}
