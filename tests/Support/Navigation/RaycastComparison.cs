using System.Numerics;
using Zav.Engine.Navigation;

namespace Zav.Tests.Support.Navigation;

/// <summary>The world's mesh raycast beside the reference's over many segments and filters: the answer and every field of the hit, bit for bit.</summary>
public static class RaycastComparison
{
    /// <summary>A line for each segment and filter where the two differ (at most the first few), none when they agree throughout.</summary>
    public static List<string> Differences(NavMeshWorld world, IEnumerable<(Vector3 from, Vector3 to)> segments, IReadOnlyList<NavMeshQueryFilter> filters, int shown = 5)
    {
        var reference = new ReferenceNavMeshRaycast(world);
        var differences = new List<string>();
        foreach (var (from, to) in segments)
            foreach (var filter in filters)
            {
                var ours = world.Raycast(from, to, out var hit, filter);
                var expected = reference.Raycast(from, to, out var expectedHit, filter);
                if (ours == expected && Bits(hit).SequenceEqual(Bits(expectedHit))) continue;
                if (differences.Count < shown)
                    differences.Add($"{from} -> {to} (agent type {filter.AgentTypeId}, mask {filter.AreaMask:X}): {ours} {Describe(hit)}, the reference {expected} {Describe(expectedHit)}");
            }
        return differences;
    }

    static int[] Bits(NavMeshHit hit) =>
    [
        BitConverter.SingleToInt32Bits(hit.Position.X), BitConverter.SingleToInt32Bits(hit.Position.Y), BitConverter.SingleToInt32Bits(hit.Position.Z),
        BitConverter.SingleToInt32Bits(hit.Normal.X), BitConverter.SingleToInt32Bits(hit.Normal.Y), BitConverter.SingleToInt32Bits(hit.Normal.Z),
        BitConverter.SingleToInt32Bits(hit.Distance), hit.Mask, hit.Hit ? 1 : 0,
    ];

    static string Describe(NavMeshHit hit) => $"at {hit.Position:R} normal {hit.Normal:R} distance {hit.Distance:R} mask {hit.Mask:X} hit {hit.Hit}";
}
