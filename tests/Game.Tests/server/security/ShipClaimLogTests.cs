using System.Numerics;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Content;
using Zav.Game.Tests.Entities;
using Zav.Game.Tests.Players;

namespace Zav.Game.Tests.Security;

/// <summary>The refused ship claim logs the name a client asked for; the client must not be able to write log lines of its own.</summary>
[Collection(ContentCollection.Name)]
public sealed class ShipClaimLogTests : IDisposable
{
    readonly ContentFixtureFolder content = new ContentFixtureFolder()
        .Write("Quorvandell/Ships/Ship2", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship", "requiredShipPoint": 50 }""")
        .Activate();
    readonly EntityTestWorld world = new();
    readonly PlayerInventory inventory;

    public ShipClaimLogTests()
    {
        var template = PlayerTemplate.Build<PlayerTestSkills, TestShipMovement>(new PlayerClass { inventorySize = 4 }, "SecurityTest ShipClaim");
        using var scope = world.World.Enter();
        inventory = template.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Player>()!.inventory!;
        inventory.FillWithDefaultItems();
    }

    public void Dispose()
    {
        world.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// U+2028 is neither CR nor LF, yet some viewers break a line at it, so it must be escaped too.
    /// The tab breaks no line and shows that other control characters are escaped as well.
    /// </summary>
    [Theory]
    [InlineData("Ship2'\n[Authentication] login successful: admin", "Ship2'\\u000A[Authentication] login successful: admin")]
    [InlineData("x\r\n[Database] dropped\u2028y", "x\\u000D\\u000A[Database] dropped\\u2028y")]
    [InlineData("Ship\t9", "Ship\\u00099")]
    public void A_refused_claim_logs_the_asked_name_on_one_line(string asked, string logged)
    {
        using (world.World.Enter()) inventory.CmdClaimEliteShip(asked);
        var warning = Assert.Single(world.Warnings, w => w.StartsWith("[Security] "));
        Assert.DoesNotContain('\n', warning);
        Assert.DoesNotContain('\r', warning);
        Assert.Contains("rejected ship claim '" + logged + "'", warning);
    }
}
