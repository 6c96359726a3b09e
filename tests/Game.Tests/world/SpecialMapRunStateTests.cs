/*
 * Checks the state that PlayerSpecialMaps keeps on a ship, without starting a run: the fields are
 * set by hand on a starter ship in a loaded server world. One theory covers the dirty bit of each
 * synchronised variable, and the other test reads PersistentPosition and the ISpecialMapRun view
 * as the flags change. Each case gets its own world and ship from the constructor.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Server;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>The run state a captain's ship carries: its nine synchronised variables, and what the map transfers, the spy and the save read of it.</summary>
public sealed class SpecialMapRunStateTests : IDisposable
{
    readonly LoadedWorlds worlds = new();
    readonly World world;
    readonly PlayerSpecialMaps run;

    public SpecialMapRunStateTests()
    {
        world = worlds.Load(server: true);
        using (world.Enter()) run = PlayerClassTemplates.Starter!.Instantiate(new Vector3(10, 0, 10), Quaternion.Identity).GetComponent<PlayerSpecialMaps>()!;
    }

    public void Dispose() => worlds.Dispose();

    /// <summary>
    /// The bits double in the order listed, from 1 to 256, so each variable can be told apart in
    /// one mask.
    /// </summary>
    public static TheoryData<string, ulong> Variables => new()
    {
        { "entryEndsAt", 1 }, { "preparing", 2 }, { "inRun", 4 }, { "pendingReward", 8 }, { "currentWave", 16 },
        { "aliveNpcCount", 32 }, { "resumeWave", 64 }, { "deaths", 128 }, { "status", 256 },
    };

    [Theory]
    [MemberData(nameof(Variables))]
    public void Each_variable_travels_under_its_own_bit(string variable, ulong bit)
    {
        // Removes marks left from creating the ship. The mask must then equal the one expected
        // bit, which also shows that no other variable was marked along with it.
        run.ClearAllDirtyBits();
        switch (variable)
        {
            case "entryEndsAt": run.entryEndsAt = 12.5; break;
            case "preparing": run.preparing = true; break;
            case "inRun": run.inRun = true; break;
            case "pendingReward": run.pendingReward = true; break;
            case "currentWave": run.currentWave = 4; break;
            case "aliveNpcCount": run.aliveNpcCount = 3; break;
            case "resumeWave": run.resumeWave = 4; break;
            case "deaths": run.deaths = 1; break;
            case "status": run.status = "Dalga 4"; break;
        }
        Assert.Equal(bit, run.syncVarDirtyBits);
    }

    [Fact]
    public void Outside_a_run_the_ship_is_saved_where_it_is_and_named_by_its_map_and_inside_one_at_its_way_back()
    {
        ISpecialMapRun seam = run;
        Assert.Equal(PlayerSpecialMaps.InitialStatus, run.status);
        Assert.Equal(new Vector3(10, 0, 10), run.PersistentPosition);
        Assert.Equal((false, false, null), (seam.InRun, seam.Preparing, seam.DisplayName));
        // Preparing alone changes neither InRun nor the name: until the run begins, the ship still
        // counts as being on its own map.
        run.preparing = true;
        Assert.Equal((false, true, null), (seam.InRun, seam.Preparing, seam.DisplayName));

        // The ship itself has not moved from (10, 0, 10). Once inRun is set, the position to save
        // switches to the way back, (-30, 0, 20), so a save during a run never records a place
        // inside the copy.
        run.returnPosition = new Vector3(-30, 0, 20);
        run.inRun = true;
        Assert.Equal(new Vector3(-30, 0, 20), run.PersistentPosition);
        Assert.Equal((true, "Fırtına Geçidi"), (seam.InRun, seam.DisplayName));
    }
}
