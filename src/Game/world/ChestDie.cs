using System.Globalization;
using System.Text;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Game.Model;

namespace Zav.Game.Worlds;

/// <summary>
/// The thousand-faced die of reward chests: each face holds the index of a drop, or -1 for
/// nothing, shared out in proportion to the drops' chances. A die is built once per process for
/// each distinct drop list (with the chest's kind) and shared by every chest with that list.
/// Shares are counted in decimals, so a chance of 0.05 is five hundredths and not the float's
/// slightly larger value, which would tip its half face over to a whole one.
/// </summary>
public static class ChestDie
{
    public const int Sides = 1000;
    public const int Empty = -1;

    static readonly Dictionary<string, int[]> dieTables = new();

    /// <summary>The key under which chests share a die: kind, event flag, then every drop in order.</summary>
    public static string Key(RewardChest.ChestKind kind, bool eventCollectible, IReadOnlyList<ChestDrop?> drops)
    {
        var key = new StringBuilder().Append((int)kind).Append('|').Append(eventCollectible ? 1 : 0);
        foreach (var drop in drops)
        {
            key.Append('|');
            if (drop == null) continue;
            key.Append((int)drop.rewardType).Append(';').Append(drop.item?.name ?? "").Append(';')
                .Append(drop.dropChance.ToString("R", CultureInfo.InvariantCulture)).Append(';')
                .Append(drop.minAmount).Append(';').Append(drop.maxAmount);
        }
        return key.ToString();
    }

    /// <summary>
    /// The die of the key, built from the drops on first use (its shuffle seeded from
    /// <paramref name="seedSource"/>); a new die logs the faces of its cannon and design drops.
    /// </summary>
    public static int[] For(string key, IReadOnlyList<ChestDrop?> drops, DeterministicRandom seedSource)
    {
        lock (dieTables)
        {
            if (dieTables.TryGetValue(key, out var shared)) return shared;
            var die = Build(drops, new DeterministicRandom(((ulong)seedSource.NextUInt() << 32) | seedSource.NextUInt()));
            dieTables[key] = die;
            LogRareFaces(die, drops);
            return die;
        }
    }

    /// <summary>How many faces each drop covers; the rest of the thousand are empty.</summary>
    public static int[] FaceCounts(IReadOnlyList<ChestDrop?> drops)
    {
        var counts = new int[drops.Count];
        var total = drops.Sum(d => Math.Max(0m, Chance(d)));
        if (total <= 0) return counts;
        var toCover = total >= 99 ? Sides : (int)Math.Round(total * Sides / 100, MidpointRounding.ToEven);
        var scale = total >= 99 ? Sides / total : 10m;
        var remainders = new decimal[drops.Count];
        for (var i = 0; i < drops.Count; i++)
        {
            var share = scale * Math.Max(0m, Chance(drops[i]));
            counts[i] = (int)Math.Floor(share);
            remainders[i] = share - counts[i];
        }
        // At most one extra face per drop: a taken remainder drops out of the race.
        while (counts.Sum() < toCover)
        {
            var best = -1;
            for (var i = 0; i < drops.Count; i++)
                if (Chance(drops[i]) > 0 && remainders[i] >= 0 && (best < 0 || remainders[i] > remainders[best])) best = i;
            if (best < 0) break;
            counts[best]++;
            remainders[best] = -1;
        }
        return counts;
    }

    /// <summary>A die: each drop's face count at consecutive places of a shuffled order of the faces.</summary>
    public static int[] Build(IReadOnlyList<ChestDrop?> drops, DeterministicRandom shuffle)
    {
        var die = Enumerable.Repeat(Empty, Sides).ToArray();
        var counts = FaceCounts(drops);
        if (counts.Sum() == 0) return die;
        var order = Enumerable.Range(0, Sides).ToArray();
        for (var i = Sides - 1; i > 0; i--)
        {
            var j = shuffle.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        var position = 0;
        for (var drop = 0; drop < counts.Length; drop++)
            for (var n = 0; n < counts[drop] && position < Sides; n++) die[order[position++]] = drop;
        return die;
    }

    static decimal Chance(ChestDrop? drop) => drop == null || !float.IsFinite(drop.dropChance) ? 0m : (decimal)drop.dropChance;

    static void LogRareFaces(int[] die, IReadOnlyList<ChestDrop?> drops)
    {
        for (var i = 0; i < drops.Count; i++)
        {
            if (drops[i]?.item is not { } item || !(item is CannonItem || ItemOwnership.IsShipDesign(item))) continue;
            var faces = Enumerable.Range(0, Sides).Where(face => die[face] == i).Select(face => face + 1).ToList();
            Log.Info($"[ChestDie] {item.name}: {faces.Count} sayı -> {string.Join(", ", faces)}");
        }
    }
}
