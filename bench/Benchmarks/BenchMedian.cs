namespace Zav.Benchmarks;

/// <summary>The median the benchmarks print: the upper middle of the sorted values, so an even count needs no mean of two.</summary>
static class BenchMedian
{
    public static double Of(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
