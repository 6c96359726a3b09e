namespace Zav.Game.MovementSystems;

/// <summary>
/// Movement epochs and command sequences are 32-bit serial numbers: they wrap around, so "newer"
/// is decided on the difference read as a signed number, not on the plain values.
/// </summary>
public static class SerialNumbers
{
    /// <summary>Whether <paramref name="value"/> comes after <paramref name="previous"/> (4294967295 is followed by 0).</summary>
    public static bool Newer(uint value, uint previous) => unchecked((int)(value - previous)) > 0;
}
