/*
 * Floods a real server over loopback with a message the server refuses and checks the outcome: the
 * sender is disconnected with the matching reason, the log grows by a few lines and not by one per
 * message, and a client that arrives later can still register and sign in.
 */
using Zav.Engine.Networking;
using Zav.Game.Tests.Auth;

namespace Zav.Game.Tests.Security;

/// <summary>A signed-in client repeating a message that only a client's mistake can send, on a real server over loopback.</summary>
public class ClientLogFloodTests
{
    [Fact]
    public void A_flood_of_player_requests_writes_a_few_tagged_lines_and_drops_the_sender()
    {
        using var rig = new AuthRig();
        var flooder = rig.Connect("Flooder", "pw", register: true);
        Assert.True(rig.StepUntil(() => flooder.Lists.Count == 1), "the flooder did not sign in");
        // Counted after the sign-in, so the flooder's own login lines stay out of the slice
        // checked below.
        var before = rig.Server.Lines.Count;

        for (var i = 0; i < 100_000; i++) flooder.Send(new AddPlayerMessage());
        Assert.True(rig.StepUntil(() => !flooder.Connected), "the flooder stayed connected");

        Assert.Equal(NetworkProtocol.TooManyBadMessagesReason, flooder.Client.disconnectReason);
        var written = rig.Server.Lines.Skip(before).ToList();
        // Two is the least possible, as the drop and the disconnect are each asserted once below.
        Assert.InRange(written.Count, 2, 10);
        Assert.All(written, l => Assert.StartsWith("[", l));
        Assert.Single(written, l => l.StartsWith("[Net] connection ", StringComparison.Ordinal) && l.EndsWith(": Use the CharacterSelectMsg instead; dropped", StringComparison.Ordinal));
        Assert.Single(written, l => l.EndsWith("sent 10 bad messages; disconnecting", StringComparison.Ordinal));

        var bystander = rig.Connect("Bystander", "pw", register: true);
        Assert.True(rig.StepUntil(() => bystander.Lists.Count == 1), "the bystander did not sign in");
    }
}
