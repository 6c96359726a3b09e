using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>What the broad phase keeps of one enabled collider: its place in the enabling order and its box at the last refresh.</summary>
internal sealed class BroadPhaseProxy
{
    public readonly Collider Collider;

    public BroadPhaseProxy(Collider collider) => Collider = collider;

    /// <summary>Rises with every enabling, so sorting by it gives the order of the scene's collider list.</summary>
    public long Order;
    /// <summary>The grid it belongs to while its collider is enabled.</summary>
    public BroadPhaseGrid? Grid;
    public bool Member;
    public bool Queued;
    public Placement Place;
    /// <summary>The cells it covers (inclusive), while it is in the cells.</summary>
    public int X0, Z0, X1, Z1;
    public Bounds Box;
    public Vector3 Min, Max;
    public int QueryStamp;

    public enum Placement : byte
    {
        None,
        Cells,
        /// <summary>Too big, too far out or not finite: every query looks at it.</summary>
        Apart,
    }
}
