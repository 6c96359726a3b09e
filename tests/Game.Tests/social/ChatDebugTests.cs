/*
 * Prints, for three captains on one rig, which players each client knows and each ship's position
 * and observer count on the server after three seconds; it asserts nothing, so it fails only when
 * a call throws.
 */
using Zav.Game.Players;
using Zav.Game.Social;
using Xunit.Abstractions;
namespace Zav.Game.Tests.Social;
public sealed class ChatDebugTests(ITestOutputHelper output)
{
    [Fact]
    public void Debug()
    {
        using var rig = new ChatRig();
        foreach (var name in new[]{"Anne","Bart","Cara"}) rig.Captain(name);
        rig.StepFor(3);
        foreach (var name in new[]{"Anne","Bart","Cara"})
        {
            output.WriteLine(name + " sees " + string.Join(",", rig.Clients[name].On(() => Player.onlinePlayers.Keys.ToList())));
            output.WriteLine(name + " at " + rig.On(() => rig.Ship(name).Transform.Position) + " observers " + rig.On(() => rig.Ship(name).netIdentity!.observers.Count));
        }
    }
}
