using System.Globalization;
using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Engine.UI;

namespace Zav.Game.Model;

/// <summary>Small extensions used across the game: number parsing, the stable name hash and duplicate detection.</summary>
public static class Extensions
{
    /// <summary>The name's stable 32-bit hash, the same on every platform and in every run.</summary>
    public static int GetStableHashCode(this string text) => StableHash.Of(text);

    /// <summary>The decimal number in the text (sign and surrounding white space allowed); 0 when there is none or it is out of range.</summary>
    public static int ToInt(this string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var value) ? value : 0;

    public static long ToLong(this string? text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>Every key that more than one element yields, once each, in the order of first occurrence.</summary>
    public static List<TKey> FindDuplicates<T, TKey>(this IEnumerable<T> list, Func<T, TKey> keySelector) where TKey : notnull
    {
        var counts = new Dictionary<TKey, int>();
        var order = new List<TKey>();
        foreach (var element in list)
        {
            var key = keySelector(element);
            if (counts.TryGetValue(key, out var count)) counts[key] = count + 1;
            else { counts[key] = 1; order.Add(key); }
        }
        return order.Where(k => counts[k] > 1).ToList();
    }

    /// <summary>Replaces every listener of the event by the one action.</summary>
    public static void SetListener(this UiEvent uiEvent, Action action) => uiEvent.Set(action);

    public static void SetListener<T>(this UiEvent<T> uiEvent, Action<T> action)
    {
        uiEvent.RemoveAllListeners();
        uiEvent.AddListener(action);
    }

    /// <summary>
    /// Where the agent can actually go: the end of a path to the destination, else the end of a
    /// path to the mesh point nearest the destination (within twice the agent's speed), else where
    /// the agent stands.
    /// </summary>
    public static Vector3 NearestValidDestination(this NavMeshAgent agent, Vector3 destination)
    {
        var path = new NavMeshPath();
        if (agent.CalculatePath(destination, path) && path.CornerCount > 0) return path.Corners[^1];
        if (NavMesh.SamplePosition(destination, out var hit, 2 * agent.Speed, agent.AreaMask)
            && agent.CalculatePath(hit.Position, path) && path.CornerCount > 0)
            return path.Corners[^1];
        return agent.Transform.Position;
    }

    /// <summary>Drops the agent's path and stops it.</summary>
    public static void ResetMovement(this NavMeshAgent agent)
    {
        agent.ResetPath();
        agent.Velocity = Vector3.Zero;
    }

    public static bool HasDuplicates<T>(this IReadOnlyCollection<T> list) => list.Distinct().Count() < list.Count;
}
