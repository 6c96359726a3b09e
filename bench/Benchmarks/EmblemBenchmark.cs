using System.Diagnostics;
using StbImageSharp;
using Zav.Game.Social;

namespace Zav.Benchmarks;

/// <summary>
/// What the server does on the main thread with an uploaded emblem (header check, inflate limit,
/// decode, encode afresh, header check of the result) per emblem and per kilobyte, with the share of
/// the image decoder and of the inflate limit check in it; for a drawn emblem (a pattern, small
/// file) and for noise (about a megabyte, the worst case).
/// </summary>
public static class EmblemBenchmark
{
    const int Runs = 30;

    public static void Run(string[] args)
    {
        foreach (var (kind, pixels) in new[] { ("drawn", Pattern()), ("noise", Noise()) })
        {
            var png = GuildEmblemPng.Encode(pixels);
            var server = Median(() => Accept(png));
            var decoder = Median(() => ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha));
            var limit = Median(() => PngDataLimit.InflatesWithinImage(png));
            // The decoder alone is one of the steps, not the same work: the costs are given per emblem and per kilobyte.
            Console.WriteLine($"emblem ({kind}, {png.Length:N0} bytes): the server's whole check {server:F2} ms ({server * 1024 / png.Length:F3} ms per KiB); "
                + $"of that, decoding {decoder:F2} ms and the inflate limit check {limit:F2} ms");
        }
    }

    // The server's path from the full upload buffer to the bytes it stores.
    static byte[] Accept(byte[] uploaded)
    {
        var pixels = GuildEmblemPng.DecodePixels(uploaded) ?? throw new InvalidOperationException("the emblem did not decode");
        var png = GuildEmblemPng.Encode(pixels);
        return GuildEmblemPng.HasValidHeader(png) ? png : throw new InvalidOperationException("the re-encoded emblem is invalid");
    }

    static double Median(Func<object> work)
    {
        for (var i = 0; i < 3; i++) work();
        var times = new double[Runs];
        var watch = new Stopwatch();
        for (var i = 0; i < Runs; i++)
        {
            watch.Restart();
            work();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        return BenchMedian.Of(times);
    }

    static byte[] Pattern()
    {
        var rgba = new byte[GuildEmblemPng.Size * GuildEmblemPng.Size * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            int x = i / 4 % GuildEmblemPng.Size, y = i / 4 / GuildEmblemPng.Size;
            var inside = (x - 256) * (x - 256) + (y - 256) * (y - 256) < 200 * 200;
            rgba[i] = (byte)(inside ? 200 : 20);
            rgba[i + 1] = (byte)(inside ? x / 2 : 40);
            rgba[i + 2] = (byte)(inside ? y / 2 : 90);
            rgba[i + 3] = 255;
        }
        return rgba;
    }

    static byte[] Noise()
    {
        var rgba = new byte[GuildEmblemPng.Size * GuildEmblemPng.Size * 4];
        new Random(7).NextBytes(rgba);
        return rgba;
    }
}
