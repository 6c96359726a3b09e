/*
 * Role commands go to a real server through the rig, and the answer to each is compared with the
 * role table, the registry, the members' views and the news lines. Save wraps the save command,
 * and IdOf finds the random id the server drew, so a role must be saved before its id can be used.
 * xUnit builds a new instance for each test case, so each starts with a fresh fleet and Dispose
 * ends it. The last test calls the id picker directly with prepared draws.
 */
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>The leader's custom roles on a real server: A leads Sea_Wolves with B as a member, Z sails outside.</summary>
public sealed class FleetRoleTests : IDisposable
{
    const string Saved = "Rütbe kaydedildi.";
    const string Invalid = "Geçerli bir rütbe adı ve yetki seç.";
    const string Taken = "Bu rütbe adı kullanılıyor.";

    readonly FleetCommandRig fleet = new(members: 1);

    Player A => fleet.Leader;
    Player B => fleet.Members[0];

    public void Dispose() => fleet.Dispose();

    (bool, string) Save(Player who, int roleId, string name, int bits) => fleet.Role(who, g => g.RequestSaveGuildRole(roleId, name, bits));

    /// <summary>
    /// Single throws unless exactly one role has this name in this exact casing, so an id has to be
    /// read before the role is renamed.
    /// </summary>
    int IdOf(string name) => fleet.Registry.customRoles!.Single(r => r.name == name).id;

    /// <summary>
    /// Bits are stored as whole groups: 0x1 fills up to 0xF, and 0x800 gains 0x40 to become 0x840.
    /// 0x8000 swallows the rest, so 0x8021 is stored as 0x8000. A lone 0x4000 is dropped to 0
    /// without refusing the role, while 0x10000 and -1 refuse it. A name may have 24 characters but
    /// not 25, and names such as vice and LİDER are taken although no custom role exists yet.
    /// </summary>
    [Theory]
    [InlineData("Gözcü", 0x1, Saved, "Gözcü", 0xF)]
    [InlineData("  Gözcü  ", 0x1, Saved, "Gözcü", 0xF)]
    [InlineData("Gözcü", 0x0, Saved, "Gözcü", 0x0)]
    [InlineData("Gözcü", 0x4000, Saved, "Gözcü", 0x0)]
    [InlineData("Gözcü", 0x8021, Saved, "Gözcü", 0x8000)]
    [InlineData("Amblem ustası", 0x800, Saved, "Amblem ustası", 0x840)]
    [InlineData("abcdefghijklmnopqrstuvwx", 0x1, Saved, "abcdefghijklmnopqrstuvwx", 0xF)]
    [InlineData("abcdefghijklmnopqrstuvwxy", 0x1, Invalid, null, 0)]
    [InlineData("Göz\tcü", 0x1, Invalid, null, 0)]
    [InlineData("<b>", 0x1, Invalid, null, 0)]
    [InlineData("Gözcü>", 0x1, Invalid, null, 0)]
    [InlineData("   ", 0x1, Invalid, null, 0)]
    [InlineData("Gözcü", 0x10000, Invalid, null, 0)]
    [InlineData("Gözcü", -1, Invalid, null, 0)]
    [InlineData("vice", 0x1, Taken, null, 0)]
    [InlineData("ÜYE", 0x1, Taken, null, 0)]
    [InlineData("lider", 0x1, Taken, null, 0)]
    [InlineData("YARDIMCI", 0x1, Taken, null, 0)]
    [InlineData("LİDER", 0x1, Taken, null, 0)]
    public void A_new_role_is_stored_trimmed_with_whole_groups_or_refused_with_its_reason(string name, int bits, string answer, string? storedName, int storedBits)
    {
        var result = Save(A, 0, name, bits);

        Assert.Equal((storedName != null, answer), result);
        // A null storedName marks the refused cases, which must leave the table, the registry and
        // the news untouched.
        if (storedName == null)
        {
            Assert.Empty(fleet.StoredRoles);
            Assert.Empty(fleet.Registry.customRoles!);
            Assert.Empty(fleet.News("Rütbe"));
            return;
        }
        var stored = Assert.Single(fleet.StoredRoles);
        Assert.Equal((storedName, storedBits), (stored.roleName, stored.permissions));
        var role = Assert.Single(fleet.Registry.customRoles!);
        Assert.Equal((stored.roleId, storedName, (GuildPermission)storedBits), (role.id, role.name, role.permissions));
        Assert.True(role.id > 0);
        // Every online member's view shows it at once.
        Assert.True(fleet.Rig.RunUntil(() => fleet.View(B).customRoles is [{ } seen] && seen == role));
        Assert.Equal([role], fleet.View(A).customRoles!);
        Assert.Equal(["A, " + storedName + " rütbesini oluşturdu."], fleet.News("Rütbe"));
    }

    [Fact]
    public void A_second_role_command_within_the_gate_is_told_to_wait_changes_nothing_and_leaves_the_gate()
    {
        // Saves made one after another through the helper get their real answers, so Ask is used
        // here to send the second command while the gate is still closed.
        fleet.Rig.Ask(0, A, g => g.RequestSaveGuildRole(0, "Gözcü", 0x1));
        Assert.True(fleet.Rig.RunUntil(() => fleet.Answers(A).Count == 1));
        var gate = fleet.Rig.OnServer(() => A.guild!.nextRoleChange);
        fleet.Rig.Ask(0, A, g => g.RequestSaveGuildRole(0, "Bosun", 0x10));
        Assert.True(fleet.Rig.RunUntil(() => fleet.Answers(A).Count == 2));

        Assert.Equal([(true, Saved), (false, "Biraz bekleyip tekrar dene.")], fleet.Answers(A));
        Assert.Equal(["Gözcü"], fleet.StoredRoles.Select(r => r.roleName));
        // The refused command must not lengthen the wait: one spacing later the same request
        // passes.
        Assert.Equal(gate, fleet.Rig.OnServer(() => A.guild!.nextRoleChange));
        fleet.Rig.RunSeconds(PlayerGuild.RoleChangeSpacing);
        Assert.Equal((true, Saved), Save(A, 0, "Bosun", 0x10));
    }

    [Fact]
    public void Names_are_unique_ignoring_case_but_a_role_keeps_its_own_name_and_an_unknown_id_is_gone()
    {
        Save(A, 0, "Gözcü", 0x1);
        Save(A, 0, "Kılıç", 0x10);
        var gozcu = IdOf("Gözcü");

        Assert.Equal((false, Taken), Save(A, 0, "GÖZCÜ", 0x1));
        Assert.Equal((false, Taken), Save(A, 0, "KILIÇ", 0x1));
        Assert.Equal((false, Taken), Save(A, IdOf("Kılıç"), "gözcü", 0x10));
        // The name check leaves out the role being edited, so a change of casing alone passes. The
        // bits are replaced too, from 0xF to 0x10, and the role keeps its place before Kılıç.
        Assert.Equal((true, Saved), Save(A, gozcu, "gözcü", 0x10));
        // Ids are drawn below int.MaxValue, so no role has this one.
        Assert.Equal((false, "Rütbe artık mevcut değil."), Save(A, int.MaxValue, "Yeni", 0x1));

        Assert.Equal([(gozcu, "gözcü", 0x10), (IdOf("Kılıç"), "Kılıç", 0x10)], fleet.StoredRoles.Select(r => (r.roleId, r.roleName, r.permissions)));
        Assert.Equal(["A, Gözcü rütbesini oluşturdu.", "A, Kılıç rütbesini oluşturdu.", "A, gözcü rütbesini güncelledi."], fleet.News("Rütbe"));
    }

    [Fact]
    public void The_twenty_first_role_is_refused_while_one_of_twenty_can_still_change_in_place()
    {
        // Publishing nineteen roles in one step, with ids 10 to 190, avoids nineteen gated
        // commands and leaves room for exactly one more.
        fleet.Rig.OnServer(() => Assert.True(GuildSystem.PublishRoleChange(fleet.Registry with
        {
            customRoles = Enumerable.Range(1, 19).Select(i => new GuildRole { id = i * 10, name = "R" + i, permissions = GuildPermission.KickMember }).ToArray(),
        })));

        Assert.Equal((true, Saved), Save(A, 0, "R20", 0x1));
        Assert.Equal((false, "En fazla 20 özel rütbe oluşturabilirsin."), Save(A, 0, "R21", 0x1));
        // Id 50 belongs to R5 at index 4. The cap stops new roles, not edits of a full list.
        Assert.Equal((true, Saved), Save(A, 50, "Five", 0x20));

        var roles = fleet.Registry.customRoles!;
        Assert.Equal(20, roles.Length);
        Assert.Equal(("Five", GuildPermission.AssignRole), (roles[4].name, roles[4].permissions));
        Assert.Equal("R20", roles[19].name);
        Assert.Equal(roles.Select(r => r.name), fleet.StoredRoles.Select(r => r.roleName));
    }

    [Fact]
    public void Only_the_leader_edits_roles_and_a_captain_outside_a_fleet_is_told_nothing()
    {
        Save(A, 0, "Gözcü", 0x1);

        Assert.Equal((false, "Rütbeleri yalnızca lider düzenleyebilir."), Save(B, 0, "Bosun", 0x10));
        Assert.Equal((false, "Rütbeleri yalnızca lider silebilir."), fleet.Role(B, g => g.RequestDeleteGuildRole(IdOf("Gözcü"))));
        Assert.Equal((false, "Rütbe bulunamadı."), fleet.Role(A, g => g.RequestDeleteGuildRole(int.MaxValue)));
        Assert.Equal(["Gözcü"], fleet.StoredRoles.Select(r => r.roleName));

        // Z sends names and ids that exist, so the silence comes from his having no fleet and not
        // from a bad argument.
        var z = fleet.Outsider;
        fleet.NoAnswer(z, g => g.RequestSaveGuildRole(0, "Gözcü", 0x1));
        fleet.NoAnswer(z, g => g.RequestDeleteGuildRole(IdOf("Gözcü")));
        fleet.NoAnswer(z, g => g.RequestAssignGuildRole("B", IdOf("Gözcü")));
        fleet.NoAnswer(z, g => g.RequestTransferGuildLeadership("B", FleetCommandRig.Fleet));
        fleet.NoAnswer(z, g => g.RequestDisbandGuild(FleetCommandRig.Fleet));
    }

    [Fact]
    public void A_role_the_store_cannot_take_is_not_reported_saved_and_changes_nothing()
    {
        // Without its table the role cannot be written, and nothing the store did not take may
        // reach the registry, a view or the news.
        fleet.Rig.OnServer(() => fleet.Rig.Db.Execute("DROP TABLE GuildRoleRecord"));

        Assert.Equal((false, "Değişiklik kaydedilemedi. Tekrar dene."), Save(A, 0, "Gözcü", 0x1));
        Assert.Empty(fleet.Registry.customRoles!);
        Assert.Empty(fleet.View(A).customRoles!);
        Assert.Empty(fleet.News("Rütbe"));
    }

    [Fact]
    public void New_role_ids_are_positive_and_drawn_again_on_a_clash()
    {
        GuildRole[] roles = [new() { id = 5 }, new() { id = 7 }];
        // 5 and 7 clash with the roles and 0 and -3 are not positive, so the fifth draw, 9, is the
        // first that fits. The empty queue shows that five draws were used; a sixth would have
        // thrown.
        var draws = new Queue<int>([5, 0, -3, 7, 9]);

        Assert.Equal(9, PlayerGuild.NewRoleId(roles, draws.Dequeue));
        Assert.Empty(draws);
    }
}
