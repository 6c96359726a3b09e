/*
 * Checks how a captain's rank and family travel from the server to the clients. A helper starts a
 * rig with two clients, gives two captains different points and the same family, and rebuilds the
 * ranking; the tests then read the state on the server or on a chosen client. The values reach the
 * clients only as the rig runs, so reads there are preceded by a wait.
 */
using Zav.Engine.Core;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>The rank state on loopback: what other captains' clients see of a ship, and that only changes travel.</summary>
public class PlayerRankedNetworkTests
{
    /// <summary>
    /// The caller owns the returned rig and has to dispose it.
    /// </summary>
    static FleetRig RigWithTwoCaptains(out Player anne, out Player bess)
    {
        var rig = new FleetRig(2);
        rig.OnServer(() => new SceneObject("Ranked").AddComponent<Ranked>());
        anne = rig.Captain(0, "Anne", x: 0);
        bess = rig.Captain(1, "Bess", x: 5);
        rig.Db.Execute("UPDATE characters SET familyNumber=2");
        // A lambda cannot capture out parameters, so the captains are passed on through this
        // array.
        var ships = new[] { anne, bess };
        rig.OnServer(() =>
        {
            // The ships' live points are what the ranking counts for online captains.
            ships[0].shipPoint = 4000;
            ships[1].shipPoint = 2000;
            // The database row and the live component hold the family separately, so both are set
            // to 2.
            foreach (var ship in ships) ship.GetComponent<PlayerRanked>()!.UpdateFamilyData(2);
            // Has to follow the point assignments: 4000 puts Anne at rank 20 and 2000 puts Bess at
            // 19.
            RankingSnapshot.Rebuild(rig.Store, fullWrite: false);
        });
        return rig;
    }

    /// <summary>
    /// A ship the client does not know yet gives the default tuple, which simply compares unequal
    /// while the wait goes on.
    /// </summary>
    static (int, string, int, string) State(PlayerRanked? r) => r == null ? default : (r.rankNumber, r.rankName, r.familyNumber, r.familyName);

    [Fact]
    public void Every_client_that_sees_a_ship_knows_its_captains_tier_and_family()
    {
        using var rig = RigWithTwoCaptains(out var anne, out var bess);

        // Client 1 belongs to Bess, so this is a view of someone else's ship.
        Assert.True(rig.RunUntil(() => State(rig.OnClient<PlayerRanked>(anne, 1)) == (20, "Pirate Lord", 2, "Armada")),
            "client 1 sees " + State(rig.OnClient<PlayerRanked>(anne, 1)));
        Assert.True(rig.RunUntil(() => State(rig.OnClient<PlayerRanked>(bess, 0)) == (19, "Grand Admiral", 2, "Armada")));
        Assert.Equal((19, "Grand Admiral", 2, "Armada"), State(rig.OnClient<PlayerRanked>(bess, 1)));
    }

    [Fact]
    public void Equal_writes_send_nothing_and_each_variable_has_its_own_bit()
    {
        using var rig = RigWithTwoCaptains(out var anne, out _);
        var ranked = rig.OnServer(() => anne.GetComponent<PlayerRanked>()!);
        // Lets the setup's changes go out, which clears the dirty state before the equal writes
        // are tried.
        rig.RunSeconds(0.1);
        Assert.False(ranked.IsDirty);

        rig.OnServer(() =>
        {
            RankingSnapshot.ApplyGameMasterRank(ranked);
            ranked.UpdateFamilyData(2);
            RankingSnapshot.Rebuild(rig.Store, fullWrite: false);
        });
        Assert.False(ranked.IsDirty);

        (Action<PlayerRanked> write, ulong bit)[] cases =
        [
            (r => r.rankNumber = 7, 1), (r => r.rankName = "Tier seven", 2), (r => r.familyNumber = 3, 4), (r => r.familyName = "Venom", 8),
        ];
        foreach (var (write, bit) in cases)
        {
            rig.OnServer(() => write(ranked));
            // Exactly one bit is expected, so a write that touched a second variable would fail
            // too.
            Assert.Equal(bit, ranked.syncVarDirtyBits);
            // Sending clears the bit; without it the second case would read 3 (1 + 2) instead of
            // 2.
            rig.RunSeconds(0.1);
        }
        Assert.True(rig.RunUntil(() => State(rig.OnClient<PlayerRanked>(anne, 1)) == (7, "Tier seven", 3, "Venom")));
    }

    [Fact]
    public void A_client_cannot_write_the_rank_state()
    {
        using var rig = RigWithTwoCaptains(out var anne, out _);
        // The true values must have arrived first, or the check at the end could not tell a
        // refused write from a late one.
        Assert.True(rig.RunUntil(() => rig.OnClient<PlayerRanked>(anne, 0)?.rankNumber == 20));
        var own = rig.OnClient<PlayerRanked>(anne, 0)!;

        // Entering the client's world makes the writes count as the client's; directly set
        // properties and the update method must both leave the state as it was.
        using (rig.Clients[0].Enter())
        {
            own.rankNumber = 1;
            own.familyName = "Forged";
            own.UpdateFamilyData(3);
        }

        Assert.Equal((20, "Pirate Lord", 2, "Armada"), State(own));
    }
}
