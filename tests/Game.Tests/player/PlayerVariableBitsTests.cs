/*
 * Checks which dirty bit each of the captain's synchronised variables raises and how a delta
 * carries the changed ones. Every test gets a new world with one player built from the starter
 * template. Dirty bits are cleared before the change under test, so the mask holds nothing left
 * over from setting the player up. The theory changes one variable by name through Change, while
 * the last test serialises two changes and reads them back in the order they were written.
 */
using System.Numerics;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Players;

/// <summary>The captain's block of synchronised variables follows the entity's six, in the table's bit order.</summary>
public sealed class PlayerVariableBitsTests : IDisposable
{
    readonly EntityTestWorld world = new();
    readonly Player player;

    public PlayerVariableBitsTests()
    {
        using (world.World.Enter()) player = PlayerTemplates.Starter.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Player>()!;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The entity's six variables take 0x1 to 0x20, so this block begins at 1 &lt;&lt; 6 = 0x40 and
    /// doubles with each row up to 1 &lt;&lt; 17 = 0x20000.
    /// </summary>
    public static TheoryData<string, ulong> Bits => new()
    {
        { "shipPoint", 0x40 }, { "sunkPlayer", 0x80 }, { "sunkNpc", 0x100 }, { "monsterKills", 0x200 },
        { "totalDamage", 0x400 }, { "medals", 0x800 }, { "familyNumber", 0x1000 }, { "playerId", 0x2000 },
        { "isGameMaster", 0x4000 }, { "globalOnlinePlayers", 0x8000 }, { "nextRiskyActionTime", 0x10000 }, { "nextTarget", 0x20000 },
    };

    [Theory]
    [MemberData(nameof(Bits))]
    public void Each_variable_raises_its_own_bit_and_only_on_a_change(string variable, ulong bit)
    {
        using var scope = world.World.Enter();
        player.ClearAllDirtyBits();
        Change(variable);
        Assert.Equal(bit, player.syncVarDirtyBits);
        player.ClearAllDirtyBits();
        // The same value is assigned again, so a setter that raised its bit without comparing old
        // and new would fail here.
        Change(variable);
        Assert.Equal(0UL, player.syncVarDirtyBits);
    }

    /// <summary>
    /// Each value must differ from the one a new player holds, or the first call would raise no
    /// bit. A name without a case changes nothing and shows up as a mask of 0.
    /// </summary>
    void Change(string variable)
    {
        switch (variable)
        {
            case "shipPoint": player.shipPoint = 1; break;
            case "sunkPlayer": player.sunkPlayer = 1; break;
            case "sunkNpc": player.sunkNpc = 1; break;
            case "monsterKills": player.monsterKills = 1; break;
            case "totalDamage": player.totalDamage = 1; break;
            case "medals": player.medals = "m"; break;
            case "familyNumber": player.familyNumber = 2; break;
            case "playerId": player.playerId = 1; break;
            case "isGameMaster": player.isGameMaster = true; break;
            case "globalOnlinePlayers": player.globalOnlinePlayers = 1; break;
            case "nextRiskyActionTime": player.nextRiskyActionTime = 1; break;
            case "nextTarget": player.nextTarget = player; break;
        }
    }

    [Fact]
    public void A_delta_repeats_the_mask_for_the_captain_block_and_writes_only_the_changed_variables()
    {
        using var scope = world.World.Enter();
        player.ClearAllDirtyBits();
        player.shipPoint = 5;
        player.playerId = 300;
        var writer = new NetworkWriter();
        player.OnSerialize(writer, initialState: false);
        var bytes = writer.ToArray();
        var reader = new NetworkReader(bytes);
        // 0x2040 is 0x40 for shipPoint plus 0x2000 for playerId. The mask comes once for the
        // entity's variables and once for the captain's, and the values follow in bit order, so 5
        // is read before 300.
        Assert.Equal(0x2040UL, reader.ReadVarUInt());
        Assert.Equal(0x2040UL, reader.ReadVarUInt());
        Assert.Equal(5, reader.ReadVarInt());
        Assert.Equal(300, reader.ReadVarInt());
    }
}
