namespace Zav.Engine.Physics;

/// <summary>Which pairs of layers make contacts; every pair does until switched off.</summary>
public sealed class LayerCollisionTable
{
    readonly int[] masks = Enumerable.Repeat(~0, 32).ToArray();

    /// <summary>Rises with every change, so the trigger step can tell that its pairs' layers still hold.</summary>
    internal int Version { get; private set; }

    public bool Collides(int layerA, int layerB) => (masks[layerA & 31] & (1 << (layerB & 31))) != 0;

    public void Ignore(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "[Physics] layers are 0 to 31");
        Set(layerA, layerB, !ignore);
        Set(layerB, layerA, !ignore);
        Version++;
    }

    void Set(int row, int column, bool collide)
    {
        if (collide) masks[row] |= 1 << column;
        else masks[row] &= ~(1 << column);
    }
}
