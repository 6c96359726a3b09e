namespace Zav.Game.Ops;

/// <summary>Percentiles of the load test's samples: the sorted value at min(n − 1, ceil(n × p) − 1), 0 when empty.</summary>
public static class SpecialMapLoadPercentile
{
    public static double Of(IReadOnlyCollection<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        var index = Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    public static double Max(IReadOnlyCollection<double> values) => values.Count == 0 ? 0 : values.Max();
}
