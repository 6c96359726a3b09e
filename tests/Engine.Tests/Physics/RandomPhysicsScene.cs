using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;

namespace Zav.Engine.Tests.Physics;

/// <summary>
/// A seeded scene of every collider kind (children of moving bodies, triggers, map-wide zones,
/// terrain, islands, character controllers) that it stirs: moves, turns, scales, resizes, toggles,
/// re-layers, destroys and adds colliders. Built twice from one seed it makes the same scene,
/// and as long as both worlds answer alike it stirs them alike.
/// </summary>
public sealed class RandomPhysicsScene
{
    public readonly DeterministicRandom Random;
    public readonly float Extent;
    public readonly List<string> Journal = new();
    readonly List<SceneObject> objects = new();
    readonly List<Collider> colliders = new();
    int made;

    public RandomPhysicsScene(ulong seed, float extent)
    {
        Random = new DeterministicRandom(seed);
        Extent = extent;
    }

    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>The share of new objects that hear only enters and exits (<see cref="EdgeListener"/>).</summary>
    public float EdgeListenerShare { get; init; }

    /// <summary>The chance that a stay swaps some other object's listener for the other kind, inside the step.</summary>
    public float StaySwapsListeners { get; init; }

    /// <summary>The share of new objects with a <see cref="Thrower"/> before their listener.</summary>
    public float ThrowerShare { get; init; }

    /// <summary>
    /// Writes its object's events into the journal and throws at some of them, now and then after
    /// swapping some object's listener: the listener after it, its body's object and the pair's
    /// other side must still hear the event.
    /// </summary>
    public sealed class Thrower : Behaviour, ITriggerListener
    {
        public RandomPhysicsScene Owner = null!;
        public void OnTriggerEnter(Collider other) => Throw("+", other);
        public void OnTriggerStay(Collider other) => Throw("=", other);
        public void OnTriggerExit(Collider other) => Throw("-", other);

        void Throw(string kind, Collider other)
        {
            var r = Owner.Random.Value();
            if (r >= 0.3f) return;
            Owner.Journal.Add($"{Name} throws {kind}{other.Name}");
            Owner.Throws++;
            if (r < 0.05f) Owner.SwapListener();
            throw new InvalidOperationException("a listener's fault");
        }
    }

    /// <summary>How many times a <see cref="Thrower"/> threw.</summary>
    public int Throws;

    /// <summary>Writes every trigger event of its object into the scene's journal; now and then it stirs the scene from inside the step.</summary>
    public sealed class Listener : Behaviour, ITriggerListener
    {
        public RandomPhysicsScene Owner = null!;
        public void OnTriggerEnter(Collider other) => Owner.Note(Name, "+", other, stir: true);
        public void OnTriggerStay(Collider other)
        {
            Owner.Note(Name, "=", other, stir: false);
            if (Owner.StaySwapsListeners > 0 && Owner.Random.Value() < Owner.StaySwapsListeners) Owner.SwapListener();
        }
        public void OnTriggerExit(Collider other) => Owner.Note(Name, "-", other, stir: true);
    }

    /// <summary>Writes its object's enters and exits into the journal; it hears no stays.</summary>
    public sealed class EdgeListener : Behaviour, ITriggerListener
    {
        public RandomPhysicsScene Owner = null!;
        public void OnTriggerEnter(Collider other) => Owner.Note(Name, "+", other, stir: true);
        public void OnTriggerExit(Collider other) => Owner.Note(Name, "-", other, stir: true);
    }

    void Note(string name, string kind, Collider other, bool stir)
    {
        Journal.Add($"{name}{kind}{other.Name}");
        if (stir && Random.Value() < 0.05f) Stir(1);
    }

    void Listen(SceneObject o)
    {
        if (ThrowerShare > 0 && Random.Value() < ThrowerShare) o.AddComponent<Thrower>().Owner = this;
        if (EdgeListenerShare > 0 && Random.Value() < EdgeListenerShare) o.AddComponent<EdgeListener>().Owner = this;
        else o.AddComponent<Listener>().Owner = this;
    }

    /// <summary>An object that hears stays stops hearing them, or one that does not starts to.</summary>
    void SwapListener()
    {
        var o = objects[Random.Range(0, objects.Count)];
        if (o.IsDestroyed) return;
        Journal.Add($"swap {o.Name}");
        if (o.GetComponent<Listener>() is { } full)
        {
            EngineObject.DestroyImmediate(full);
            o.AddComponent<EdgeListener>().Owner = this;
            return;
        }
        if (o.GetComponent<EdgeListener>() is { } edge) EngineObject.DestroyImmediate(edge);
        o.AddComponent<Listener>().Owner = this;
    }

    /// <summary>Moves its character controller a random step each fixed step and notes where it ended.</summary>
    public sealed class Walker : Behaviour
    {
        public RandomPhysicsScene Owner = null!;

        protected internal override void FixedUpdate()
        {
            var controller = SceneObject.GetComponent<CharacterController>();
            if (controller is null || !controller.IsActiveAndEnabled) return;
            var r = Owner.Random;
            var flags = controller.Move(new Vector3(r.Range(-3f, 3f), r.Range(-2f, 1f), r.Range(-3f, 3f)));
            Owner.Journal.Add($"{Name} {flags} {Transform.Position} {controller.IsGrounded}");
        }
    }

    /// <summary>Stirs the scene at the start of each fixed step (it is made first, so it runs first).</summary>
    public sealed class Director : Behaviour
    {
        public RandomPhysicsScene Owner = null!;
        protected internal override void FixedUpdate() => Owner.Stir(8);
    }

    public void Build(int count, bool withDirector = false)
    {
        if (withDirector) new SceneObject("director").AddComponent<Director>().Owner = this;
        MapWideZone();
        for (var i = 0; i < 2; i++) Terrain();
        for (var i = 0; i < count; i++) Add();
    }

    string NextName(string kind) => $"{kind}{made++}";

    Vector3 RandomPoint(float y = 0) => new(Random.Range(-Extent, Extent), y + Random.Range(-3f, 3f), Random.Range(-Extent, Extent));

    T Attach<T>(SceneObject o) where T : Collider, new()
    {
        var c = o.AddComponent<T>();
        c.IsTrigger = Random.Value() < 0.4f;
        c.ExcludeLayers = Random.Value() < 0.1f ? 1 << Random.Range(0, 4) : 0;
        c.IncludeLayers = Random.Value() < 0.1f ? 1 << Random.Range(0, 4) : 0;
        c.LayerOverridePriority = Random.Range(0, 2);
        colliders.Add(c);
        return c;
    }

    SceneObject NewObject(string kind)
    {
        var o = new SceneObject(NextName(kind)) { Layer = Random.Range(0, 4) };
        o.Transform.Position = RandomPoint();
        o.Transform.Rotation = MathUtil.YawRotation(Random.Range(0f, 360f));
        Listen(o);
        objects.Add(o);
        return o;
    }

    void MapWideZone()
    {
        var o = NewObject("map");
        o.Transform.Position = Vector3.Zero;
        o.Transform.Rotation = Quaternion.Identity;
        var box = Attach<BoxCollider>(o);
        box.Size = new Vector3(Extent * 2, 20, Extent * 2);
        box.IsTrigger = true;
    }

    void Terrain()
    {
        var o = NewObject("terrain");
        o.Transform.Rotation = Quaternion.Identity;
        o.Transform.Position = new Vector3(Random.Range(-Extent, 0), -5, Random.Range(-Extent, 0));
        var heights = new float[6, 6];
        for (var i = 0; i < 6; i++)
            for (var j = 0; j < 6; j++)
                heights[i, j] = Random.Range(0f, 8f);
        var terrain = Attach<TerrainCollider>(o);
        terrain.IsTrigger = false;
        terrain.Data = new HeightField(heights, Random.Range(40f, Extent), Random.Range(40f, Extent));
    }

    /// <summary>One new object of a random kind.</summary>
    public void Add()
    {
        switch (Random.Range(0, 7))
        {
            case 0: Ship(); break;
            case 1:
                var sphere = Attach<SphereCollider>(NewObject("ball"));
                sphere.Radius = Random.Range(0.2f, 12f);
                break;
            case 2:
                var capsule = Attach<CapsuleCollider>(NewObject("capsule"));
                capsule.Radius = Random.Range(0.2f, 3f);
                capsule.Height = Random.Range(0.5f, 10f);
                capsule.Direction = Random.Range(0, 3);
                break;
            case 3: Island(); break;
            case 4: AddWalker(); break;
            default:
                var box = Attach<BoxCollider>(NewObject("box"));
                box.Size = new Vector3(Random.Range(0.5f, 40f), Random.Range(0.5f, 10f), Random.Range(0.5f, 40f));
                box.Center = new Vector3(Random.Range(-2f, 2f), 0, Random.Range(-2f, 2f));
                if (Random.Value() < 0.3f) box.Transform.Rotation = Quaternion.Normalize(new Quaternion(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f), 1));
                break;
        }
    }

    /// <summary>A kinematic body with a hull and an aggro ball on a child, like the game's ships.</summary>
    void Ship()
    {
        var o = NewObject("ship");
        o.AddComponent<Rigidbody>().IsKinematic = true;
        var hull = Attach<BoxCollider>(o);
        hull.Size = new Vector3(3, 2, 8);
        var child = new SceneObject(NextName("aggro")) { Layer = Random.Range(0, 4) };
        child.Transform.SetParent(o.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, Random.Range(-2f, 2f));
        Listen(child);
        var aggro = Attach<SphereCollider>(child);
        aggro.Radius = Random.Range(5f, 20f);
        aggro.IsTrigger = true;
    }

    void Island()
    {
        var o = NewObject("island");
        var island = Attach<PolygonCollider>(o);
        var corners = Random.Range(3, 9);
        var size = Random.Range(5f, 60f);
        island.Points = Enumerable.Range(0, corners)
            .Select(k => new Vector2(MathF.Cos(k * MathF.Tau / corners), MathF.Sin(k * MathF.Tau / corners)) * size * Random.Range(0.5f, 1f))
            .ToArray();
        island.Bottom = Random.Range(-5f, 0f);
        island.Top = Random.Range(0.5f, 6f);
    }

    void AddWalker()
    {
        var o = NewObject("walker");
        var controller = Attach<CharacterController>(o);
        controller.IsTrigger = false;
        controller.Radius = Random.Range(0.3f, 1.5f);
        controller.Height = Random.Range(1.5f, 4f);
        o.AddComponent<Walker>().Owner = this;
    }

    /// <summary>Random changes: moves, turns, scales, resizes, toggles, layers, destroys and additions.</summary>
    public void Stir(int changes)
    {
        for (var i = 0; i < changes; i++)
        {
            objects.RemoveAll(o => o.IsDestroyed);
            colliders.RemoveAll(c => c.IsDestroyed);
            if (objects.Count == 0 || colliders.Count == 0) { Add(); continue; }
            var o = objects[Random.Range(0, objects.Count)];
            var c = colliders[Random.Range(0, colliders.Count)];
            switch (Random.Range(0, 16))
            {
                case 0: case 1: case 2: o.Transform.Position += new Vector3(Random.Range(-20f, 20f), Random.Range(-1f, 1f), Random.Range(-20f, 20f)); break;
                case 3: o.Transform.Position = RandomPoint(); break;
                case 4: o.Transform.Rotation = MathUtil.YawRotation(Random.Range(0f, 360f)); break;
                case 5: o.Transform.LocalScale = new Vector3(Random.Range(0.5f, 2f)); break;
                case 6: Resize(c); break;
                case 7: c.Enabled = !c.Enabled; break;
                case 8: o.SetActive(!o.ActiveSelf); break;
                case 9: EngineObject.Destroy(Random.Value() < 0.5f ? o : c); break;
                case 10: EngineObject.DestroyImmediate(Random.Value() < 0.5f ? o : c); break;
                case 11: Add(); break;
                case 12: c.IsTrigger = !c.IsTrigger; break;
                case 13: o.Layer = Random.Range(0, 4); break;
                // Far out of the grid, then back: boxes beyond the cells are kept apart.
                case 14: o.Transform.Position = Random.Value() < 0.5f ? new Vector3(3e10f, 0, -3e10f) : RandomPoint(); break;
                default: MoveUnderAnother(o); break;
            }
        }
    }

    void Resize(Collider c)
    {
        switch (c)
        {
            case BoxCollider box: box.Size = new Vector3(Random.Range(0.5f, 40f), Random.Range(0.5f, 10f), Random.Range(0.5f, 40f)); break;
            case SphereCollider sphere: sphere.Radius = Random.Range(0.2f, 30f); break;
            case CapsuleCollider capsule: capsule.Height = Random.Range(0.5f, 12f); break;
            case CharacterController controller: controller.TrySetHeight(Random.Range(1f, 4f)); break;
            case PolygonCollider island: island.Top = Random.Range(0.5f, 8f); break;
        }
    }

    void MoveUnderAnother(SceneObject o)
    {
        var parent = objects[Random.Range(0, objects.Count)];
        if (parent == o || parent.Transform.IsChildOf(o.Transform)) { o.Transform.SetParent(null); return; }
        o.Transform.SetParent(Random.Value() < 0.5f ? parent.Transform : null);
    }
}
