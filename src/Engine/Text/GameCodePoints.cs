namespace Zav.Engine.Text;

/// <summary>
/// The characters the game's languages need: ASCII, Latin-1, Latin Extended-A (the Turkish
/// letters ğ Ğ ı İ ş Ş live there) and the symbols the texts use. Characters outside the set are
/// measured and drawn as '?'.
/// </summary>
public static class GameCodePoints
{
    public const int Replacement = '?';

    static readonly int[] symbols =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x00B7, 0x00D7, 0x20AC, 0x2122,
        0x221E, 0x2605, 0x2606, 0x2714, 0x2716, 0x2713, 0x2192, 0x2190, 0x2191, 0x2193, 0x25B2, 0x25BC,
        0x25B6, 0x25C0, 0x25CF, 0x25CB, 0x2665, 0x2212, 0x2264, 0x2265, 0x00B1,
    ];

    /// <summary>Every code point of the set, sorted.</summary>
    public static readonly int[] All = Build();

    static readonly HashSet<int> lookup = [.. All];

    public static bool Contains(int codePoint) => lookup.Contains(codePoint);

    static int[] Build()
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) set.Add(c);
        foreach (var s in symbols) set.Add(s);
        return [.. set];
    }
}
