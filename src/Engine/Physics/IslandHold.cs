using System.Numerics;

namespace Zav.Engine.Physics;

/// <summary>
/// What a moving ball or box keeps of its last clear answer on an island (a polygon prism),
/// touching or apart: the island as it was then, where the shape stood, its size and turn, and how
/// far it may move from there with the same answer (<see cref="UprightPrism"/>'s flat tests give
/// that distance). A ship sailing across an island, or past its shore, meets it or misses it step
/// after step while moving a few centimetres: as long as it stays within the distance, the trigger
/// step knows the answer without testing the pieces.
/// <para>
/// It states a fact about the two shapes alone, so it holds whatever came between: the island
/// must be the same collider with its shape not taken again since (its shape version), the moving
/// shape the same kind with the same radius or half-axes.
/// </para>
/// </summary>
internal sealed class IslandHold
{
    /// <summary>The island's collider, by its id, so that a hold keeps no destroyed island alive.</summary>
    long islandId = -1;
    int islandShapeVersion;
    /// <summary>Where the shape stood: a ball's centre or a box's.</summary>
    Vector3 center;
    bool ball;
    /// <summary>A ball's radius (0 for a box).</summary>
    float radius;
    /// <summary>A box's half-axes (zero for a ball).</summary>
    Vector3 halfX, halfY, halfZ;
    /// <summary>How far from there the answer holds.</summary>
    float distance;

    /// <summary>The kept answer: touching, or apart.</summary>
    public bool Touching { get; private set; }

    /// <summary>Whether the kept answer (<see cref="Touching"/>) is surely the shape's on the island now.</summary>
    public bool Holds(TriggerEntry on, in ShapeSnapshot shape)
    {
        if (on.Collider.InstanceId != islandId || on.Collider.SnapshotVersion != islandShapeVersion || !shape.IsConvex) return false;
        ref readonly var convex = ref shape.Convex;
        if (ball ? !convex.IsSphere || convex.SphereRadius != radius
                 : !convex.IsBox || convex.BoxHalfX != halfX || convex.BoxHalfY != halfY || convex.BoxHalfZ != halfZ) return false;
        // Not beyond: a figure that is not a number keeps nothing.
        return Vector3.Distance(ball ? convex.SphereCenter : convex.BoxCenter, center) < distance;
    }

    /// <summary>Keeps a clear answer of the shape on the island, holding while it moves less than the distance.</summary>
    public void Keep(TriggerEntry on, in ShapeSnapshot shape, float holdDistance, bool touching)
    {
        Touching = touching;
        ref readonly var convex = ref shape.Convex;
        islandId = on.Collider.InstanceId;
        islandShapeVersion = on.Collider.SnapshotVersion;
        ball = convex.IsSphere;
        (center, radius) = ball ? (convex.SphereCenter, convex.SphereRadius) : (convex.BoxCenter, 0);
        (halfX, halfY, halfZ) = ball ? default : (convex.BoxHalfX, convex.BoxHalfY, convex.BoxHalfZ);
        distance = holdDistance;
    }
}
