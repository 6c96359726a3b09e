namespace Zav.Engine.Mathematics;

/// <summary>
/// A cell of a grid over the x/z plane by its column and row (the interest grid, the navigation
/// pieces' grid). The interest grid looks up every spawned object's cell at each fill: a key of its
/// own hashes in two multiplications and compares without the general tuple comparer, and unlike a packed long it keeps cells
/// mirrored about a diagonal apart.
/// </summary>
internal readonly struct GridCellKey(int x, int z) : IEquatable<GridCellKey>
{
    public readonly int X = x;
    public readonly int Z = z;

    public bool Equals(GridCellKey other) => X == other.X && Z == other.Z;
    public override bool Equals(object? obj) => obj is GridCellKey other && Equals(other);
    // Large odd multipliers: neighbouring cells, and cells mirrored about a diagonal, hash apart.
    public override int GetHashCode() => unchecked(X * -1640531535 ^ Z * 668265263);
}
