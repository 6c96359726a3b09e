/*
 * Writes the list into a temporary world's data folder and asks the rights check about user ids
 * after each change. Write sets the file's modification time by hand, so the test decides when the
 * list counts as changed.
 */
using Zav.Game.Server.Auth;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Operations;

/// <summary>The operator's game-master list as the rights check reads it: by modification time, nobody without it.</summary>
public sealed class GameMasterRightsFileTests : IDisposable
{
    readonly StoreTestWorld world = new();

    public void Dispose() => world.Dispose();

    string Path => System.IO.Path.Combine(world.DataPath, GameMasterRightsFile.FileName);

    /// <summary>
    /// Runs the check's coroutine to its end by hand, waiting on each task it yields so that its
    /// work is finished before the next step. The result arrives through the callback; if that
    /// never ran, the null answer becomes an exception instead of passing for a refusal.
    /// </summary>
    bool Holds(string uid)
    {
        using (world.World.Enter())
        {
            bool? answer = null;
            var reading = GameMasterRightsFile.For(world.World).Holds(uid, a => answer = a);
            while (reading.MoveNext())
                if (reading.Current is Task task) task.Wait();
            return answer ?? throw new InvalidOperationException("no answer");
        }
    }

    void Write(string text, int minute)
    {
        File.WriteAllText(Path, text);
        File.SetLastWriteTimeUtc(Path, new DateTime(2025, 1, 1, 0, minute, 0, DateTimeKind.Utc));
    }

    [Fact]
    public void The_list_is_read_again_when_its_time_changes_and_a_missing_one_grants_nobody_with_one_warning()
    {
        Directory.CreateDirectory(world.DataPath);
        Assert.False(Holds("uid-1"));
        Assert.False(Holds("uid-1"));
        Assert.Single(world.Warnings, w => w.StartsWith("[GameMaster] ", StringComparison.Ordinal) && w.Contains("is missing", StringComparison.Ordinal));

        Write("# staff\nuid-1\n", 1);
        Assert.True(Holds("uid-1"));
        Assert.False(Holds("uid-2"));
        Assert.False(Holds(""));

        // The same time: the list read before still counts.
        Write("uid-2\n", 1);
        Assert.True(Holds("uid-1"));
        Write("uid-2\n", 2);
        Assert.False(Holds("uid-1"));
        Assert.True(Holds("uid-2"));

        File.Delete(Path);
        Assert.False(Holds("uid-2"));
        // Two warnings in all: one for the first absence, though it was asked about twice, and one
        // for the deletion after a list had been read.
        Assert.Equal(2, world.Warnings.Count(w => w.StartsWith("[GameMaster] ", StringComparison.Ordinal)));
    }
}
