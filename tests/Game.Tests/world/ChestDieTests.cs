/*
 * Tests how a list of drops becomes a die of 1000 faces, each holding a drop's index or Empty.
 * FaceCounts works out the shares, Build lays them out and shuffles them with the given random
 * source, and For keeps one die per key and logs its rare faces when it is new. Because For
 * remembers dies, tests that call it add a suffix of their own to the key, so that no die made
 * elsewhere is returned.
 */
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Game.Model;
using LogEntry = Zav.Engine.Logging.LogEntry;
using Zav.Game.Worlds;
using static Zav.Game.Tests.Worlds.ChestRig;

namespace Zav.Game.Tests.Worlds;

/// <summary>The die's share of faces per drop, its shuffle, and its log of rare faces.</summary>
public sealed class ChestDieTests
{
    /// <summary>
    /// One percent is ten faces. Halves go to the even number: 0.05 gives 0.5 and so 0, 0.15 gives
    /// 1.5 and so 2, 0.25 gives 2.5 and also 2. Chances above 100 in total are scaled down: 60 of
    /// 110 is 545 faces. Zero and negative chances get none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50f, 25f }, new[] { 500, 250 })]
    [InlineData(new[] { 60f, 50f }, new[] { 545, 455 })]
    [InlineData(new[] { 33.3f, 33.3f, 33.3f }, new[] { 334, 333, 333 })]
    [InlineData(new[] { 0.04f }, new[] { 0 })]
    [InlineData(new[] { 0.05f }, new[] { 0 })]
    [InlineData(new[] { 0.15f }, new[] { 2 })]
    [InlineData(new[] { 0.25f }, new[] { 2 })]
    [InlineData(new[] { 0f, -5f }, new[] { 0, 0 })]
    [InlineData(new[] { 100f, 0f }, new[] { 1000, 0 })]
    [InlineData(new[] { 10f, 0f, 20f }, new[] { 100, 0, 200 })]
    public void Each_drop_covers_its_share_of_the_thousand_faces(float[] chances, int[] faces)
    {
        var drops = chances.Select(c => Drop(RewardType.Gold, c)).ToArray();
        Assert.Equal(faces, ChestDie.FaceCounts(drops));
        var die = ChestDie.Build(drops, new DeterministicRandom(3));
        Assert.Equal(1000, die.Length);
        for (var i = 0; i < drops.Length; i++) Assert.Equal(faces[i], die.Count(face => face == i));
        // Faces no drop claims are Empty: chances of 50 and 25 leave 250 of them.
        Assert.Equal(1000 - faces.Sum(), die.Count(face => face == ChestDie.Empty));
    }

    [Fact]
    public void The_faces_are_shuffled_by_the_seed_and_an_equal_drop_list_shares_one_die()
    {
        var drops = new[] { Drop(RewardType.Gold, 50), Drop(RewardType.Exp, 25) };
        Assert.Equal(ChestDie.Build(drops, new DeterministicRandom(9)), ChestDie.Build(drops, new DeterministicRandom(9)));
        Assert.NotEqual(ChestDie.Build(drops, new DeterministicRandom(9)), ChestDie.Build(drops, new DeterministicRandom(10)));
        // Not the first half: the faces are spread.
        Assert.Contains(ChestDie.Build(drops, new DeterministicRandom(9)).Skip(500), face => face == 0);

        var key = ChestDie.Key(RewardChest.ChestKind.KeyChest, false, drops) + "|shared-test";
        var first = ChestDie.For(key, drops, new DeterministicRandom(1));
        // The second call has another seed but the same key, so it must return the very same array
        // and not a new shuffle.
        Assert.Same(first, ChestDie.For(key, drops, new DeterministicRandom(2)));
        Assert.NotEqual(key, ChestDie.Key(RewardChest.ChestKind.Collectible, false, drops) + "|shared-test");
        // Kind and chances agree here; only the last two arguments of the second drop differ, and
        // that alone has to change the key.
        Assert.NotEqual(ChestDie.Key(RewardChest.ChestKind.KeyChest, false, drops),
            ChestDie.Key(RewardChest.ChestKind.KeyChest, false, [drops[0], Drop(RewardType.Exp, 25, 1, 2)]));
    }

    [Fact]
    public void A_new_die_lists_the_faces_of_its_cannon_and_design_drops_once()
    {
        var lines = new List<string>();
        void Listen(LogEntry entry)
        {
            // Keeps only the die's lines, and locks the list because a log listener may be called
            // from another thread.
            lock (lines) if (entry.Message.StartsWith("[ChestDie] ")) lines.Add(entry.Message);
        }
        Log.AddListener(Listen);
        try
        {
            var drops = new[] { Drop(RewardType.Gold, 99.7f), Drop(RewardType.Item, 0.2f, item: "Cannon50"), Drop(RewardType.Item, 0.1f, item: "Kraken Hunter") };
            var key = ChestDie.Key(RewardChest.ChestKind.KeyChest, false, drops) + "|log-test";
            var die = ChestDie.For(key, drops, new DeterministicRandom(5));
            // The repeated call finds the die already made, so the exact comparison below would
            // fail if it logged the faces again.
            ChestDie.For(key, drops, new DeterministicRandom(5));
            // Logged faces count from 1, so index 0 of the array is face 1.
            string Faces(int drop) => string.Join(", ", Enumerable.Range(0, 1000).Where(f => die[f] == drop).Select(f => f + 1));
            lock (lines)
                Assert.Equal([$"[ChestDie] Cannon50: 2 sayı -> {Faces(1)}", $"[ChestDie] Kraken Hunter: 1 sayı -> {Faces(2)}"], lines);
        }
        finally
        {
            // The log outlives the test; without this the listener would go on collecting lines
            // from later ones.
            Log.RemoveListener(Listen);
        }
    }
}
