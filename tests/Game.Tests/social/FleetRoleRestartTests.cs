using Zav.Game.Model;

namespace Zav.Game.Tests.Social;

/// <summary>Roles and their holders made by the commands come back after a restart, in the order made.</summary>
public sealed class FleetRoleRestartTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "zav-tests", "fleet-roles-" + Guid.NewGuid().ToString("N"));

    string DataPath => Path.Combine(folder, "data");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Roles_and_assignments_survive_a_restart()
    {
        // Ids are random, so six roles made in a row almost never come out in id order.
        GuildRole[] made;
        using (var first = new FleetCommandRig(members: 2, DataPath))
        {
            foreach (var (name, bits) in new[] { ("Zeta", 0x1), ("Alfa", 0x21), ("Orta", 0x400), ("Beta", 0x10), ("Gama", 0x80), ("Delta", 0) })
                Assert.True(first.Role(first.Leader, g => g.RequestSaveGuildRole(0, name, bits)).success);
            made = first.Registry.customRoles!;
            Assert.True(first.Role(first.Leader, g => g.RequestAssignGuildRole("B", made[1].id)).success);
        }

        using var second = new FleetCommandRig(members: 2, DataPath);
        Assert.Equal(made, second.Registry.customRoles!);
        Assert.Equal(made[1].id, second.View(second.Members[0]).members!.Single(m => m.name == "B").customRoleId);
        Assert.Equal((GuildPermission)0x2F, second.View(second.Members[0]).PermissionsFor("B"));
    }
}
