using System.Text.RegularExpressions;
using SQLite;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Social;

/// <summary>
/// A ready server of the world scene (its ranked table already written once at the start, from
/// an empty store) with stored characters seeded straight into its SQLite file, and the ranking
/// read back from the snapshot, the table and the log.
/// </summary>
sealed partial class RankingRig : IDisposable
{
    int nextPlayerId = 1;

    public CaptainStoreRig Captains { get; } = new();

    public SQLiteConnection Db => Captains.Db;

    public void On(Action action) => Captains.On(action);

    public T On<T>(Func<T> read) => Captains.On(read);

    /// <summary>Stores a character row as the game writes it.</summary>
    public void Seed(string name, long experience, int family = 1, int level = 1, int shipPoint = 0, bool gameMaster = false,
        bool deleted = false, string? account = null) =>
        Db.Insert(new characters
        {
            name = name, account = account ?? "acc-" + name, classname = "Player", playerId = nextPlayerId++, experience = experience,
            level = level, shipPoint = shipPoint, familyNumber = family, gamemaster = gameMaster, deleted = deleted,
        });

    public void Rebuild(bool fullWrite = false) => On(() => RankingSnapshot.Rebuild(Captains.Store, fullWrite));

    public RankingSnapshot? Current => On(() => RankingSnapshot.Current);

    public Dictionary<string, ranked> Table() => Db.Table<ranked>().ToDictionary(r => r.playerName);

    /// <summary>Loads the stored captain and spawns his ship, so he is online.</summary>
    public Player Online(string name) => On(() =>
    {
        var ship = Captains.Load(name) ?? throw new InvalidOperationException(name + " did not load");
        Assert.True(NetworkServer.For(Captains.Server.World).Spawn(ship.SceneObject));
        return ship;
    });

    public IReadOnlyList<string> Lines => Captains.Server.Lines;

    /// <summary>The figures of the last "[Ranking] Rebuilt" line: characters, rows written, online rank changes.</summary>
    public (int characters, int written, int rankChanges) LastRebuild
    {
        get
        {
            var line = Lines.Last(l => l.StartsWith("[Ranking] Rebuilt ", StringComparison.Ordinal));
            var match = RebuiltLine().Match(line);
            Assert.True(match.Success, line);
            return (int.Parse(match.Groups[1].Value), int.Parse(match.Groups[2].Value), int.Parse(match.Groups[3].Value));
        }
    }

    [GeneratedRegex(@"^\[Ranking\] Rebuilt (\d+) characters in \d+ ms; rows written (\d+), online rank changes (\d+)\.$")]
    public static partial Regex RebuiltLine();

    public void Dispose() => Captains.Dispose();
}
