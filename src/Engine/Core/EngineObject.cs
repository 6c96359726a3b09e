namespace Zav.Engine.Core;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null and converts
/// to false, so game code can hold references to objects that may be gone.
/// </summary>
public abstract class EngineObject
{
    static long nextInstanceId;

    /// <summary>Unique in the process and increasing with creation order.</summary>
    public long InstanceId { get; } = Interlocked.Increment(ref nextInstanceId);

    internal bool destroyed;

    public bool IsDestroyed => destroyed;

    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aliveA = IsAlive(a);
        var aliveB = IsAlive(b);
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    // ---- making and destroying objects ----

    /// <summary>A deep copy of an object (or a template root) in the current world, named with "(Clone)".</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var world = parent?.SceneObject.World ?? World.Current;
        var copy = ObjectCloner.Clone(original, world, parent, null);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var world = parent?.SceneObject.World ?? World.Current;
        return ObjectCloner.Clone(original, world, parent, (position, rotation));
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        var index = original.SceneObject.Components.Where(c => c.GetType() == original.GetType()).ToList().IndexOf(original);
        return (T)copy.Components.Where(c => c.GetType() == original.GetType()).ElementAt(index);
    }

    /// <summary>Destroys at the end of the frame, or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? target, double delaySeconds = 0)
    {
        if (!IsAlive(target)) return;
        var world = WorldOf(target!);
        if (world == null) return;
        world.Destroy(target!, delaySeconds);
    }

    /// <summary>Destroys now; the callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (!IsAlive(target)) return;
        WorldOf(target!)?.DestroyImmediate(target!);
    }

    /// <summary>Keeps a root object when a new scene loads.</summary>
    public static void KeepOnSceneLoad(SceneObject o) => o.Transform.Root.SceneObject.KeepAcrossSceneLoads = true;

    static World? WorldOf(EngineObject o) => o switch
    {
        SceneObject so => so.World,
        Component c => c.World,
        _ => null,
    };

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId.GetHashCode();
}
