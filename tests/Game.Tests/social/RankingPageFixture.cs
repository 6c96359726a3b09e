using Zav.Game.Players;
using Zav.Game.Server;

namespace Zav.Game.Tests.Social;

/// <summary>
/// 250 stored captains at level 1 whose ranking scores run from 999 (place 1) down to 750 (place
/// 250), most named "CapNNN" after their place, a few with names to search for; at sea are
/// Cap101 (client 0), Cap001 (client 1) and Drifter (client 2), a game master without family who
/// is in no list. The ranking refresh runs every 90 s.
/// </summary>
public sealed class RankingPageFixture : IDisposable
{
    /// <summary>32 characters; the captain at place 120 is named this and a "Z".</summary>
    public const string Long32 = "KaptanUzunIsimliDenizKurduOlarak";

    public static readonly Dictionary<int, string> Named = new()
    {
        [5] = "Amira", [7] = "AYSE", [20] = "Miranda", [30] = "Mirabel", [80] = "Samira", [90] = "Palmira",
        [120] = Long32 + "Z", [150] = "Işık", [200] = "Mirando", [240] = "Mira",
    };

    public static string NameAt(int place) => Named.TryGetValue(place, out var name) ? name : $"Cap{place:000}";

    public RankingPageFixture()
    {
        Rig = new RankingRequestRig(clients: 3);
        Rig.Fleet.Server.EnvironmentOverrides[NetworkManagerMMO.RankRefreshVariable] = "90";
        for (var place = 1; place <= 250; place++) Rig.Seed(NameAt(place), experience: 200L * (1000 - place));
        Rig.Seed("Drifter", experience: 0, family: 0, gameMaster: true);
        Captains = [Rig.Captain(0, "Cap101"), Rig.Captain(1, "Cap001"), Rig.Captain(2, "Drifter")];
        Answers = Captains.Select((captain, client) => Rig.Listen(captain, client)).ToArray();
    }

    internal RankingRequestRig Rig { get; }
    internal Player[] Captains { get; }
    internal RankingAnswers[] Answers { get; }

    public void Dispose() => Rig.Dispose();
}
