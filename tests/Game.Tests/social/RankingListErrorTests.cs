/*
 * Breaks one part of a running server, lets a client ask for a ranking list, and checks both ends
 * of the failure. Each row of Failures gives a key for Break, the text the client must receive and
 * the start of the expected log line. Captain and listener must be in place before Break runs,
 * because the login still needs the parts it destroys.
 */
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>A list request the server cannot serve gets a short, fixed text; what went wrong stays in the server's log.</summary>
public class RankingListErrorTests
{
    public static TheoryData<string, string, string> Failures => new()
    {
        { "store", "Server veritabanı hatası!", "[PlayerRankingRequest] Database.singleton NULL! Server'da veritabanı bağlantısı yok!" },
        { "manager", "RankingDataManager bulunamadı!", "[PlayerRankingRequest] RankingDataManager bulunamadı!" },
        { "thrown", "Server hatası!", "[PlayerRankingRequest] Server error: no such table: ranked" },
    };

    /// <summary>
    /// Runs inside OnServer, so that the singletons it destroys are the server's. A key without a
    /// case of its own falls to the table drop, so a new kind of failure needs its own case.
    /// </summary>
    static void Break(RankingRequestRig rig, string what) => rig.Fleet.OnServer(() =>
    {
        switch (what)
        {
            case "store":
                EngineObject.DestroyImmediate(Game.Database.Database.singleton!.SceneObject);
                break;
            case "manager":
                EngineObject.DestroyImmediate(RankingDataManager.Instance!.SceneObject);
                break;
            default:
                // The next list needs a new snapshot, whose write into the ranked table fails.
                rig.Db.Execute("DROP TABLE ranked");
                RankingSnapshot.Reset();
                break;
        }
    });

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_client_gets_the_fixed_text_and_the_log_keeps_the_reason(string what, string text, string logLine)
    {
        using var rig = new RankingRequestRig();
        rig.Seed("Anne", experience: 5000);
        var anne = rig.Captain(0, "Anne");
        var answers = rig.Listen(anne, 0);
        Break(rig, what);
        rig.RunSeconds(2.1);

        rig.Ask(0, anne, own => own.ForceRefresh(RankingCategory.RankPoint));

        Assert.True(rig.RunUntil(() => answers.Errors.Count > 0), "no error came");
        Assert.Equal([text], answers.Errors);
        Assert.Empty(answers.Lists);
        // A failed refresh must not leave the category marked as cached.
        Assert.False(rig.Own(anne, 0).IsCategoryCached(RankingCategory.RankPoint));
        // The expected text is only a prefix, as an exception's message may run on after it.
        Assert.Contains(rig.Fleet.Problems, l => l.StartsWith(logLine, StringComparison.Ordinal));
    }
}
