namespace Zav.Engine.Mathematics;

/// <summary>The 32-bit FNV-1a hash over a text's UTF-16 code units: the same on every machine and in every build.</summary>
public static class Fnv1a
{
    public static uint Hash32(string text)
    {
        var h = 2166136261u;
        foreach (var ch in text)
        {
            h ^= ch;
            h *= 16777619u;
        }
        return h;
    }
}
