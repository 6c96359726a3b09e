/*
 * Runs two captains on two clients and checks that each client shows both ships under their
 * character names. The name lookup and the local player are read inside a client's world, because
 * each world holds its own.
 */
using Zav.Game.Players;
using Zav.Game.Tests.Social;

namespace Zav.Game.Tests.Players;

/// <summary>A client makes its ships from the template; the character names come with their state.</summary>
public sealed class CaptainNameOnClientTests : IDisposable
{
    readonly FleetRig rig = new(2);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Every_client_names_the_ships_it_sees_after_their_characters_and_finds_them_by_name()
    {
        var aylin = rig.Captain(0, "Aylin");
        var baran = rig.Captain(1, "Baran", x: 2);

        for (var client = 0; client < 2; client++)
        {
            // The lambda gets its own copy, since a for loop shares one variable across its
            // passes.
            var seen = client;
            // Both ships must have arrived on this client before their names can be read.
            Assert.True(rig.RunUntil(() => rig.OnClient<Player>(aylin, seen) != null && rig.OnClient<Player>(baran, seen) != null));
            Assert.Equal(("Aylin", "Baran"), (rig.Seen(aylin, client).Name, rig.Seen(baran, client).Name));
            using (rig.Clients[client].Enter())
                Assert.Equal(["Aylin", "Baran"], Player.onlinePlayers.Keys.Order());
        }
        using (rig.Clients[1].Enter()) Assert.Equal("Baran", Player.localPlayer!.Name);
    }
}
