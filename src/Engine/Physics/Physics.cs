/*
 * Gives callers a static way into the physics of whichever world is current. Each call looks up
 * that world's scene afresh and hands the work to it, so nothing is kept here and a change of
 * current world redirects the very next call. Raycasts leave out one layer unless given a mask,
 * while overlaps take in all of them. Methods that return arrays allocate on each call; the
 * NonAlloc ones fill a buffer the caller can reuse.
 */
using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.Physics;

/// <summary>Physics queries on the current world (<see cref="World.Current"/>); see <see cref="PhysicsScene"/>.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = ~0;

    /// <summary>
    /// The first access for a world creates its scene, which also hooks the physics step into that
    /// world. A reference held across a world change still points at the old world's scene.
    /// </summary>
    public static PhysicsScene Scene => PhysicsScene.For(World.Current);

    /// <summary>
    /// Consulted only for trigger colliders, and only when a query passes UseGlobal; Collide
    /// overrides it for that call.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => Scene.QueriesHitTriggers;
        set => Scene.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The direction need not be of unit length, as the scene normalises it: (0, 0, 10) with a
    /// maxDistance of 5 reaches 5 units, not 50. A near-zero or non-finite direction, or a
    /// maxDistance of zero or less, gives false and an empty hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(origin, direction, out hit, maxDistance, layerMask, triggerInteraction);

    /// <summary>
    /// Costs as much as the overload with a hit: the nearest one is still searched for, then
    /// dropped.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(origin, direction, out _, maxDistance, layerMask, triggerInteraction);

    /// <summary>A raycast along a camera or picking ray.</summary>
    public static bool Raycast(Rendering.Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Scene.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggerInteraction);

    public static bool RaycastIgnoring(SceneObject? ignore, Rendering.Ray ray, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastIgnoring(ignore, ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggerInteraction);

    /// <summary>A raycast that cannot hit the object or anything below it; false with an empty hit without an object.</summary>
    public static bool RaycastIgnoring(SceneObject? ignore, Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // The scene takes a null root as "ignore nothing", so without this return a missing object
        // would turn into an ordinary raycast.
        if (ignore is null) return false;
        return Scene.Raycast(origin, direction, out hit, maxDistance, layerMask, triggerInteraction, ignore.Transform);
    }

    /// <summary>
    /// Sorted nearest first, with at most one hit per collider; the order among equal distances is
    /// not fixed. An invalid ray gives an empty array.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        Scene.RaycastAll(origin, direction, list, maxDistance, layerMask, triggerInteraction);
        return list.ToArray();
    }

    /// <summary>The colliders touching a ball, into the caller's buffer; hits beyond its length are not seen.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider?[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A radius of -3 counts as 3. Only the entries below the returned count are written; later
        // ones keep their old contents.
        return Scene.Overlap(ConvexShape.Sphere(center, MathF.Abs(radius)), results, layerMask, triggerInteraction);
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A collider is listed once in the scene and reported at most once, so a buffer of this
        // length cannot cut the result short.
        var buffer = new Collider?[Scene.Colliders.Count];
        var count = OverlapSphereNonAlloc(center, radius, buffer, layerMask, triggerInteraction);
        return buffer.Take(count).Select(c => c!).ToArray();
    }

    /// <summary>The colliders touching a turned box (centre, half sizes, rotation), into the caller's buffer.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider?[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Signs are dropped per axis: (-1, 2, 3) gives a box 2 by 4 by 6.
        return Scene.Overlap(ConvexShape.Box(center, orientation, Vector3.Abs(halfExtents)), results, layerMask, triggerInteraction);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider?[Scene.Colliders.Count];
        var count = OverlapBoxNonAlloc(center, halfExtents, buffer, orientation, layerMask, triggerInteraction);
        return buffer.Take(count).Select(c => c!).ToArray();
    }

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => Scene.IgnoreCollision(a, b, ignore);
    /// <summary>
    /// Asking in either order gives the same answer, since ignoring a pair records each collider in
    /// the other's set.
    /// </summary>
    public static bool GetIgnoreCollision(Collider a, Collider b) => Scene.GetIgnoreCollision(a, b);
    /// <summary>
    /// Returns how many pairs were newly ignored: five others, two of them ignored already, give 3.
    /// </summary>
    public static int IgnoreCollisions(Collider a, IReadOnlyList<Collider> others) => Scene.IgnoreCollisions(a, others);

    /// <summary>The ground height (world y) of the first active terrain covering the point in x and z.</summary>
    public static bool TryGetTerrainHeight(Vector3 position, out float height) => Scene.TryGetTerrainHeight(position, out height, out _);
}
