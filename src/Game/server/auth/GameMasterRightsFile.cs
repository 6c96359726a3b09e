using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.Server.Auth;

/// <summary>
/// The operator's list of game masters: "game-masters.txt" in the data folder, one identity user
/// id a line, "#" starting a comment. It is read again whenever its modification time changes, so
/// an edit counts from the next reading; a missing or unreadable file grants nobody. The file is
/// looked at off the main thread, so a reading always takes at least until a later routine step.
/// </summary>
public sealed class GameMasterRightsFile
{
    public const string FileName = "game-masters.txt";

    static readonly WorldLocal<GameMasterRightsFile?> perWorld = new();

    readonly string path;
    DateTime? loadedStamp;
    HashSet<string> uids = new(StringComparer.Ordinal);
    string? lastProblem;

    GameMasterRightsFile(string path) => this.path = path;

    /// <summary>The list of the world's data folder.</summary>
    public static GameMasterRightsFile For(World world)
    {
        var rights = perWorld.Get(world);
        if (rights == null) perWorld.Set(world, rights = new GameMasterRightsFile(Path.Combine(world.DataPath, FileName)));
        return rights;
    }

    /// <summary>Timed routine: reports through <paramref name="done"/> whether the list names the identity user.</summary>
    public IEnumerator Holds(string uid, Action<bool> done)
    {
        var known = loadedStamp;
        var reading = Task.Run(() => Look(path, known));
        yield return reading;
        Apply(reading.Result);
        done(uid.Length > 0 && uids.Contains(uid));
    }

    /// <summary>What the file holds now: its stamp, and its ids when the stamp is not the known one; or why it cannot be read.</summary>
    sealed record Reading(DateTime? stamp, HashSet<string>? ids, string? problem);

    static Reading Look(string path, DateTime? known)
    {
        try
        {
            if (!File.Exists(path)) return new Reading(null, null, "is missing");
            var stamp = File.GetLastWriteTimeUtc(path);
            if (stamp == known) return new Reading(stamp, null, null);
            return new Reading(stamp, Parse(File.ReadAllLines(path)), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Reading(null, null, "cannot be read (" + e.GetType().Name + ")");
        }
    }

    /// <summary>The ids of the lines: text after "#" is a comment, blanks around an id do not count.</summary>
    public static HashSet<string> Parse(IEnumerable<string> lines)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            var comment = line.IndexOf('#');
            var id = (comment >= 0 ? line[..comment] : line).Trim();
            if (id.Length > 0) ids.Add(id);
        }
        return ids;
    }

    void Apply(Reading reading)
    {
        if (reading.problem != null)
        {
            loadedStamp = null;
            uids = new HashSet<string>(StringComparer.Ordinal);
            // Said once while the file stays so; the list's path is the operator's own, no secret.
            if (lastProblem != reading.problem)
                Log.Warning($"[GameMaster] The game-master list '{path}' {reading.problem}; nobody holds game-master rights.");
            lastProblem = reading.problem;
            return;
        }
        lastProblem = null;
        if (reading.ids == null) return;
        loadedStamp = reading.stamp;
        uids = reading.ids;
    }
}
