/*
 * Checks how the restart countdown deals with its control directory: how the path is resolved,
 * what becomes of a request already waiting at start, and a path that cannot be created. The path
 * test works on a bare store world. The others start a whole server rig on a given directory, then
 * step it and read its log and countdown state.
 */
using Zav.Game.Server;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Server;

/// <summary>Where the restart control files live, and what the countdown does when that place is unusable or holds an old request.</summary>
public sealed class ControlDirectoryTests
{
    [Fact]
    public void The_control_directory_is_the_variable_else_control_beside_the_data_folder()
    {
        using var world = new StoreTestWorld();
        using (world.World.Enter())
        {
            Assert.Equal(Path.Combine(Path.GetDirectoryName(world.DataPath)!, "control"), ServerRestartCountdown.ResolveControlDirectory());
            // A blank variable counts as unset, so the two spaces give the same folder as no
            // variable at all; a real value is returned exactly as given.
            world.World.EnvironmentOverrides[ServerRestartCountdown.ControlDirVariable] = "  ";
            Assert.Equal(Path.Combine(Path.GetDirectoryName(world.DataPath)!, "control"), ServerRestartCountdown.ResolveControlDirectory());
            world.World.EnvironmentOverrides[ServerRestartCountdown.ControlDirVariable] = "/srv/zav/ops";
            Assert.Equal("/srv/zav/ops", ServerRestartCountdown.ResolveControlDirectory());
        }
    }

    [Fact]
    public void A_request_left_from_before_the_start_is_removed_and_never_executed()
    {
        using var control = new ControlFolder();
        // The request must be on disk before the rig starts, because the removal under test
        // happens during start.
        control.Request("""{"action":"stop","seconds":10}""");
        using var rig = new SessionRig(controlDir: control.Path);

        Assert.Contains("[ServerRestart] Stale shutdown request removed on start.", rig.Server.Warnings);
        Assert.False(control.RequestWaiting);
        rig.StepFor(2.5);
        // A first Poll that notes nothing shows that no status had been written, so the old
        // request did not even begin a countdown.
        Assert.False(control.Poll());
        Assert.False(rig.On(() => ServerRestartCountdown.CountdownActive));
    }

    [Fact]
    public void An_unusable_control_directory_is_logged_and_a_countdown_still_runs_without_its_statuses()
    {
        var blocker = Path.Combine(Path.GetTempPath(), "zav-tests", "control-blocker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        // An ordinary file stands where the parent folder should be, so creating "control" beneath
        // it fails.
        File.WriteAllText(blocker, "");
        try
        {
            var directory = Path.Combine(blocker, "control");
            using var rig = new SessionRig(controlDir: directory);
            Assert.Contains(rig.Server.Errors, e => e.StartsWith($"[ServerRestart] Control directory unavailable ({directory}): ", StringComparison.Ordinal));

            Assert.True(rig.On(() => ServerRestartCountdown.singleton!.TryStart("restart", 10, "blind")));
            rig.StepFor(1.5);
            Assert.Contains(rig.Server.Warnings, w => w.StartsWith("[ServerRestart] Status could not be written: ", StringComparison.Ordinal));
            Assert.True(rig.On(() => ServerRestartCountdown.CountdownActive));
            // The ten-second countdown is still running after 1.5 seconds, so it is stopped before
            // the rig is torn down.
            rig.On(() => ServerRestartCountdown.singleton!.Stop());
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
