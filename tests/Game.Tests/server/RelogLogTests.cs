using System.Text;
using Zav.Engine.Networking;

namespace Zav.Game.Tests.Server;

/// <summary>What one account can make the server write by signing in again and again.</summary>
public sealed class RelogLogTests
{
    [Fact]
    public void One_account_relogging_in_a_loop_for_ten_seconds_adds_at_most_a_few_kilobytes_of_log()
    {
        using var rig = new SessionRig();
        var first = rig.NewCaptain("Anna");
        rig.EnterWorld(first);
        rig.Kill(first);
        var before = rig.Lines.Count;
        var start = rig.On(() => NetworkTime.time);

        // Each round takes the lingering ship over, as a client reconnecting in a loop does.
        var rounds = 0;
        while (rig.On(() => NetworkTime.time) - start < 10 && rounds < 200)
        {
            var again = rig.SignIn("Anna");
            rig.EnterWorld(again);
            rig.Kill(again);
            rounds++;
        }

        Assert.InRange(rounds, 5, 200);
        var written = rig.Lines.Skip(before).ToList();
        Assert.True(Encoding.UTF8.GetByteCount(string.Join("\n", written)) <= 4 * 1024, $"{rounds} rounds wrote:\n" + string.Join("\n", written));
    }
}
