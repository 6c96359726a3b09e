/*
 * Checks a fleet's permission and membership rules, the equality of fleet values, and when a
 * captain's copy of his fleet is marked for sending. The rules are rows of one table that pairs a
 * name with a deferred call and its expected result; the theory receives only the name and looks
 * the row up. Many rows read the same static fleet, so no call in the table may alter it, while
 * rows and tests that need a certain size build a fleet of their own. Separate facts cover the
 * permission group table, value equality and the dirty bits of the networked component.
 */
using System.Numerics;
using Zav.Game.Model;
using Zav.Game.Social;
using Zav.Game.Tests.Entities;
using Zav.Game.Tests.Players;

namespace Zav.Game.Tests.Social;

/// <summary>The fleet record's rules: who may do what, the permission groups, role names, the member's view and equality.</summary>
public sealed class GuildRulesTests
{
    /// <summary>
    /// The rows that normalize Invite count on it being 0x1: its group is then completed to 0xF.
    /// </summary>
    const GuildPermission Invite = GuildPermission.InvitePlayer;
    /// <summary>
    /// Bit 0x8000, which swallows the rest: normalized together with Invite it leaves 0x8000 alone,
    /// while its effective mask is 0xFFFF.
    /// </summary>
    const GuildPermission Admin = GuildPermission.Administrator;

    /// <summary>
    /// Role id 0 means no custom role: a Vice with 0 gets the built-in 0x85F, whereas a Vice with
    /// id 9, which no role in Crew carries, gets no rights at all.
    /// </summary>
    static GuildMember Member(string name, GuildRank rank = GuildRank.Member, int role = 0) =>
        new() { name = name, level = 1, online = true, rank = rank, customRoleId = role };

    /// <summary>
    /// Builds a fresh fleet of exactly the given size: Lead as Master, then M1 upwards, so 50 gives
    /// Lead and M1 to M49. The size must be at least 1, since Enumerable.Range throws on a negative
    /// count. The single application is there for the view rows, which count whether it was kept or
    /// removed.
    /// </summary>
    static Guild Fleet(int members, params GuildRole[] roles) => new()
    {
        name = "Sea",
        abbreviation = "SE",
        members = [Member("Lead", GuildRank.Master), .. Enumerable.Range(1, members - 1).Select(i => Member("M" + i))],
        customRoles = roles,
        applications = [new GuildApplicationInfo { characterName = "Out", time = "t" }],
    };

    // Lead (Master), Vice (no role), Ghost (Vice of a role that is gone), Admin (role 1), Mgr (groups 1-3),
    // Roler (group 3 only), Kicker (groups 1 and 2), Plain (Member), Titled (Master with a role id).
    static readonly Guild Crew = new()
    {
        name = "Crew",
        members =
        [
            Member("Lead", GuildRank.Master), Member("Vice", GuildRank.Vice), Member("Ghost", GuildRank.Vice, role: 9),
            Member("Admin", role: 1), Member("Mgr", role: 2), Member("Roler", role: 3), Member("Kicker", role: 4), Member("Plain"),
        ],
        customRoles =
        [
            new GuildRole { id = 1, name = "Admiral", permissions = Admin },
            new GuildRole { id = 2, name = "Bosun", permissions = (GuildPermission)0x3F },
            new GuildRole { id = 3, name = "Clerk", permissions = GuildPermission.AssignRole },
            new GuildRole { id = 4, name = "Guard", permissions = (GuildPermission)0x1F },
        ],
        diplomacies =
        [
            new GuildDiplomacy { guildName = "Foe", type = GuildDiplomacyType.War },
            new GuildDiplomacy { guildName = "Friend", type = GuildDiplomacyType.Alliance },
        ],
    };

    /// <summary>
    /// Leaves the member list unset, so the rules have to answer with an empty master, index -1 and
    /// refusals instead of throwing.
    /// </summary>
    static readonly Guild NoMembers = new() { name = "Hollow" };

    /// <summary>
    /// Names must be unique: with this indexer syntax a later duplicate silently replaces the
    /// earlier row. Masks are cast to int because a boxed enum does not equal a boxed int.
    /// Normalizing completes the touched groups: 0x1401 is 0x1000, 0x400 and 0x1, which grow to
    /// 0x3000, 0x400 and 0xF, together 0x340F. Managing compares masks: Kicker (0x1F) cannot act on
    /// the Vice (0x85F), because 0x840 lies beyond his own rights. Mgr (0x3F) does cover Roler's
    /// 0x20, yet is refused, because Roler may assign roles.
    /// </summary>
    static readonly Dictionary<string, (Func<object?> actual, object? expected)> Cases = new()
    {
        ["no member list: master is empty"] = (() => NoMembers.master, ""),
        ["no member list: no index"] = (() => NoMembers.GetMemberIndex("Lead"), -1),
        ["no member list: no rights"] = (() => (int)NoMembers.PermissionsFor("Lead"), 0),
        ["no member list: every rule refuses"] = (() => NoMembers.CanLeave("Lead") || NoMembers.CanKick("Lead", "M1") || NoMembers.HasPermission("Lead", 0)
            || NoMembers.CanInvite("Lead", "X") || NoMembers.CanTerminate("Lead") || NoMembers.CanPromote("Lead", "M1"), false),
        ["no Master: master is none"] = (() => new Guild { members = [Member("Plain")] }.master, null),
        ["Master holds everything"] = (() => (int)Crew.PermissionsFor("Lead"), 0xFFFF),
        ["Vice without a role holds 0x85F"] = (() => (int)Crew.PermissionsFor("Vice"), 0x85F),
        ["Vice lacks AssignRole, diplomacy and towers"] = (() => Crew.HasPermission("Vice", GuildPermission.AssignRole) || Crew.CanManageDiplomacy("Vice")
            || Crew.HasPermission("Vice", GuildPermission.BuildTower), false),
        ["Vice of a role that is gone holds nothing"] = (() => (int)Crew.PermissionsFor("Ghost"), 0),
        ["Vice of a role that is gone is called Yardımcı"] = (() => Crew.RoleName(Crew.members![2]), "Yardımcı"),
        ["Member holds nothing"] = (() => (int)Crew.PermissionsFor("Plain"), 0),
        ["an Administrator role holds everything"] = (() => (int)Crew.PermissionsFor("Admin"), 0xFFFF),
        ["a zero mask is held by a member"] = (() => Crew.HasPermission("Plain", GuildPermission.None), true),
        ["a zero mask is not held by a stranger"] = (() => Crew.HasPermission("Stranger", GuildPermission.None), false),
        ["Normalize 0x1 is 0xF"] = (() => (int)GuildRolePermissionGroups.Normalize(Invite), 0xF),
        ["Normalize 0x840 is 0x840"] = (() => (int)GuildRolePermissionGroups.Normalize((GuildPermission)0x840), 0x840),
        ["Normalize 0x4000 is 0"] = (() => (int)GuildRolePermissionGroups.Normalize(GuildPermission.MaxAllTowers), 0),
        ["Normalize of Administrator and InvitePlayer is 0x8000"] = (() => (int)GuildRolePermissionGroups.Normalize(Admin | Invite), 0x8000),
        ["Normalize 0 is 0"] = (() => (int)GuildRolePermissionGroups.Normalize(GuildPermission.None), 0),
        ["Normalize drops bits above 0xFFFF"] = (() => (int)GuildRolePermissionGroups.Normalize((GuildPermission)0x10080), 0x180),
        ["Normalize completes every touched group"] = (() => (int)GuildRolePermissionGroups.Normalize((GuildPermission)0x1401), 0x340F),
        ["Effective of 0x8000 is 0xFFFF"] = (() => (int)GuildRolePermissionGroups.Effective(Admin), 0xFFFF),
        ["Effective of 0x100 is 0x180"] = (() => (int)GuildRolePermissionGroups.Effective(GuildPermission.RespondAlliance), 0x180),
        ["an Administrator kicks a member who may assign roles"] = (() => Crew.CanKick("Admin", "Mgr"), true),
        ["an Administrator manages the Vice"] = (() => Crew.CanManageMember("Admin", "Vice"), true),
        ["an Administrator cannot act on the leader"] = (() => Crew.CanManageMember("Admin", "Lead"), false),
        ["an Administrator cannot act on himself"] = (() => Crew.CanManageMember("Admin", "Admin"), false),
        ["groups 1-3 cannot kick a role assigner, though a subset"] = (() => Crew.CanKick("Mgr", "Roler"), false),
        ["groups 1-3 kick a subset without AssignRole"] = (() => Crew.CanKick("Mgr", "Kicker"), true),
        ["a manager cannot act on rights beyond his own"] = (() => Crew.CanManageMember("Kicker", "Vice"), false),
        ["the leader manages anyone else"] = (() => Crew.CanManageMember("Lead", "Admin"), true),
        ["nobody manages the leader"] = (() => Crew.CanManageMember("Lead", "Lead"), false),
        ["kicking needs KickMember"] = (() => Crew.CanKick("Roler", "Plain"), false),
        ["assigning needs AssignRole"] = (() => Crew.CanAssignRole("Roler", "Plain") && !Crew.CanAssignRole("Kicker", "Plain"), true),
        ["CanInvite at 49 members"] = (() => Fleet(49).CanInvite("Lead", "New"), true),
        ["CanInvite at 50 members"] = (() => Fleet(50).CanInvite("Lead", "New"), false),
        ["CanInvite needs InvitePlayer"] = (() => Crew.CanInvite("Plain", "New") || !Crew.CanInvite("Vice", "New"), false),
        ["nobody invites himself"] = (() => Crew.CanInvite("Lead", "Lead"), false),
        ["the leader cannot leave"] = (() => Crew.CanLeave("Lead"), false),
        ["a member can leave"] = (() => Crew.CanLeave("Plain"), true),
        ["a lone leader can terminate"] = (() => Fleet(1).CanTerminate("Lead"), true),
        ["a leader with a member cannot terminate"] = (() => Fleet(2).CanTerminate("Lead"), false),
        ["a lone member who is not Master cannot terminate"] = (() => new Guild { members = [Member("Solo", GuildRank.Vice)] }.CanTerminate("Solo"), false),
        ["the leader promotes a Member"] = (() => Crew.CanPromote("Lead", "Plain"), true),
        ["the leader cannot promote a Vice"] = (() => Crew.CanPromote("Lead", "Vice"), false),
        ["a Vice cannot promote"] = (() => Crew.CanPromote("Vice", "Plain"), false),
        ["the leader demotes a Vice"] = (() => Crew.CanDemote("Lead", "Vice"), true),
        ["the leader cannot demote a Member"] = (() => Crew.CanDemote("Lead", "Plain"), false),
        ["the leader cannot demote himself"] = (() => Crew.CanDemote("Lead", "Lead"), false),
        ["diplomacy with an enemy is War"] = (() => Crew.GetDiplomacyWith("Foe"), GuildDiplomacyType.War),
        ["diplomacy with an ally is Alliance"] = (() => Crew.GetDiplomacyWith("Friend"), GuildDiplomacyType.Alliance),
        ["diplomacy with the own fleet is none"] = (() => Crew.GetDiplomacyWith("Crew"), null),
        ["an Administrator role grants diplomacy"] = (() => Crew.CanManageDiplomacy("Admin"), true),
        ["RoleName of the leader is Lider"] = (() => Crew.RoleName(Crew.members![0]), "Lider"),
        ["RoleName of a leader with a role id is Lider"] = (() => Crew.RoleName(Member("Lead", GuildRank.Master, role: 1)), "Lider"),
        ["RoleName of a role holder is the role's"] = (() => Crew.RoleName(Crew.members![3]), "Admiral"),
        ["RoleName of a Vice is Yardımcı"] = (() => Crew.RoleName(Crew.members![1]), "Yardımcı"),
        ["RoleName of a Member is Üye"] = (() => Crew.RoleName(Crew.members![7]), "Üye"),
        ["the Vice's view keeps the applications"] = (() => Fleet(2).ViewFor("Lead").applications!.Length, 1),
        ["a Member's view has an empty application list"] = (() => Fleet(2).ViewFor("M1").applications!.Length, 0),
        ["a stranger's view has an empty application list"] = (() => Fleet(2).ViewFor("Stranger").applications!.Length, 0),
    };

    /// <summary>
    /// Hands over names only: xUnit can serialize a string but not a delegate, so each row can be
    /// listed and run as a test of its own.
    /// </summary>
    public static IEnumerable<object[]> CaseNames => Cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Rule(string name)
    {
        var (actual, expected) = Cases[name];
        // The rule is evaluated only here, so an exception in one row fails that row and leaves
        // the others running. Both sides are compared as objects, which is why the expected value
        // needs the same runtime type as the result.
        Assert.Equal(expected, actual());
    }

    [Fact]
    public void The_group_table_has_nine_named_groups_and_only_MaxAllTowers_lies_outside_them()
    {
        // Adding or removing a group means changing both counts here.
        Assert.Equal(9, GuildRolePermissionGroups.Names.Length);
        Assert.Equal(9, GuildRolePermissionGroups.Descriptions.Length);
        // Folds the masks with OR, starting from None. This reveals a missing or surplus bit, but
        // two overlapping groups would give the same union.
        var union = GuildRolePermissionGroups.Masks.Aggregate(GuildPermission.None, (sum, mask) => sum | mask);
        // MaxAllTowers (0x4000) belongs to no group, which is also why normalizing it alone gives
        // 0 in the table above.
        Assert.Equal(GuildPermission.All & ~GuildPermission.MaxAllTowers, union);
    }

    [Fact]
    public void Values_with_equal_lists_are_equal_and_any_changed_element_or_an_absent_list_differs()
    {
        var fleet = Fleet(3);
        // A with expression copies only the array references, so both arrays are duplicated by
        // hand; equality then has to come from the elements. The later write to the copy stays out
        // of the original as long as GuildMember is a value type.
        var copy = fleet with { members = (GuildMember[])fleet.members!.Clone(), applications = [.. fleet.applications!] };
        Assert.Equal(fleet, copy);
        // Equal values must hash alike, or sets and dictionaries could not find them; a hash built
        // on the array references would fail here.
        Assert.Equal(fleet.GetHashCode(), copy.GetHashCode());
        copy.members![2].online = false;
        Assert.NotEqual(fleet, copy);
        // An absent list and an empty one are different content, so equality may not treat null as
        // zero elements.
        Assert.NotEqual(fleet with { diplomacies = null }, fleet with { diplomacies = [] });
        Assert.NotEqual(fleet, fleet with { notice = "x" });
    }

    [Fact]
    public void The_captain_view_is_sent_only_when_its_content_changes()
    {
        // The component is created and written while this world is entered. The two usings unwind
        // in reverse, so the world is left before it is disposed.
        using var world = new EntityTestWorld();
        using var scope = world.World.Enter();
        var captain = PlayerTemplates.Starter.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<PlayerGuild>()!;
        var fleet = Fleet(3);
        captain.guild = fleet;
        // Drops the bit raised by the first assignment, so the next check sees only what follows.
        captain.ClearAllDirtyBits();
        // A new value with a new array but the same content: the setter has to compare by value,
        // or each refresh would be sent again.
        captain.guild = fleet with { members = (GuildMember[])fleet.members!.Clone() };
        Assert.Equal(0UL, captain.syncVarDirtyBits);
        captain.guild = fleet with { notice = "new" };
        // The guild variable owns bit value 2, and the changed notice is enough to raise it.
        Assert.Equal(2UL, captain.syncVarDirtyBits);
        // Without this the last check would read 7 (2 + 5) instead of 5.
        captain.ClearAllDirtyBits();
        captain.inviteFrom = "A";
        captain.ownsIsland = true;
        // 5 is 1 + 4: inviteFrom and ownsIsland each raise a bit of their own, and the guild bit
        // stays clear.
        Assert.Equal(5UL, captain.syncVarDirtyBits);
    }
}
