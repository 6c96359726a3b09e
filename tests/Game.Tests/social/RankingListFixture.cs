using Zav.Game.Players;

namespace Zav.Game.Tests.Social;

/// <summary>
/// 80 stored captains at level 1: family 1 "F01".."F40" (score 1000 − N, no ship points),
/// family 2 "B01".."B20" (experience falling in pairs, so each pair ties; ship points N × 100),
/// family 3 "V01".."V20" (almost nothing). B20 is at sea for client 0 and has preloaded his lists.
/// </summary>
public sealed class RankingListFixture : IDisposable
{
    public RankingListFixture()
    {
        Rig = new RankingRequestRig();
        for (var i = 1; i <= 40; i++) Rig.Seed($"F{i:00}", experience: 200L * (1000 - i), family: 1);
        // Stored in reverse, so a list in name order is not the store's order.
        for (var i = 20; i >= 1; i--) Rig.Seed($"B{i:00}", experience: 30_000 - 1000 * ((i - 1) / 2), family: 2, shipPoint: i * 100);
        for (var i = 1; i <= 20; i++) Rig.Seed($"V{i:00}", experience: 10 * i, family: 3);
        Asker = Rig.Captain(0, "B20");
        Answers = Rig.Listen(Asker, 0);
    }

    internal RankingRequestRig Rig { get; }
    internal Player Asker { get; }
    internal RankingAnswers Answers { get; }

    public void Dispose() => Rig.Dispose();
}
