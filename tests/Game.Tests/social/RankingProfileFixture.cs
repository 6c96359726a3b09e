using Zav.Game.Database;
using Zav.Game.Players;

namespace Zav.Game.Tests.Social;

/// <summary>
/// Stored captains Anne (at sea, client 0), Bess (at sea, client 1, fleet Sea_Wolves), Cora
/// (ashore, family 2), a game master and a deleted captain. Once both clients have preloaded, the
/// ranked table holds the tiers of the last snapshot, and Bess has since sailed on: her ship
/// carries more than her stored row and her ranked row.
/// </summary>
public sealed class RankingProfileFixture : IDisposable
{
    public RankingProfileFixture()
    {
        Rig = new RankingRequestRig(clients: 2);
        Ids["Anne"] = Rig.Seed("Anne", experience: 10_000);
        Ids["Bess"] = Rig.Seed("Bess", experience: 20_000, level: 2, shipPoint: 2000);
        Ids["Cora"] = Rig.Seed("Cora", experience: 4000, family: 2);
        Ids["Gm"] = Rig.Seed("Gm", experience: 90_000, gameMaster: true);
        Ids["Gone"] = Rig.Seed("Gone", experience: 1000, deleted: true);
        Rig.Db.Execute("UPDATE characters SET medals='gold', sunkNpc=12 WHERE name='Cora'");
        Rig.Db.Insert(new character_guild { character = "Bess", guild = "Sea_Wolves" });
        Anne = Rig.Captain(0, "Anne");
        Bess = Rig.Captain(1, "Bess");
        Rig.Fleet.OnServer(() =>
        {
            Bess.experience!.SetSavedLevelAndExperience(5, 50_000, 0);
            Bess.shipPoint = 9000;
            Bess.sunkPlayer = 3;
            Bess.medals = "silver";
        });
        Answers = Rig.Listen(Anne, 0);
    }

    internal RankingRequestRig Rig { get; }
    internal Dictionary<string, int> Ids { get; } = new();
    internal Player Anne { get; }
    internal Player Bess { get; }
    internal RankingAnswers Answers { get; }

    public void Dispose() => Rig.Dispose();
}
