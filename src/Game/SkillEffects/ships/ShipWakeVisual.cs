using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Model.Settings;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The foam ribbon behind a sailing ship on a drawing client: the stern is sampled as the ship
/// moves (the last 64 samples, each living 2.6 s of game time) and one mesh of 128 vertices is
/// rewritten every frame, widening away from the stern, fading with age and toward its tail, and
/// fading out when the ship stops. The stern and beam come from the ship's own hull model, so one
/// component fits every ship. With <see cref="sternBubbles"/> set it emits bubbles instead.
/// </summary>
public sealed partial class ShipWakeVisual : Behaviour
{
    public const int Capacity = 64;
    public const float Lifetime = 2.6f;
    public const float SampleSpacing = 0.08f;
    public const float MinimumTravel = 0.35f;
    public const float FullWakeTravel = 1.2f;
    public const float MinimumSpeed = 0.35f;
    public const float FullWakeSpeed = 2.0f;
    public const float IdleResetDelay = 0.12f;
    public const string MaterialPath = "ShipWake/ShipWake";
    public const string VisualName = "Ship foam wake (local)";
    public const string MeshName = "Local ship foam wake";
    public const int VertexCount = Capacity * 2;
    public const int IndexCount = (Capacity - 1) * 6;
    const double HullSearchInterval = 0.4;
    const double SpeedReadInterval = 0.5;
    const double BubbleInterval = 0.24;
    const float BubbleMinimumSpeed = 0.12f;
    const float TeleportSquared = 16;
    static readonly Color Foam = new(0.84f, 0.93f, 0.96f, 1f);

    public ParticleSystem? sternBubbles;
    public ParticleSystem? shipSmoke;
    public Transform? cameraFacingModel;
    public string material = MaterialPath;

    // The samples and the mesh's buffers are made when the wake first shows (AllocateBuffers), so a
    // template's copies start without them: a server's and a template's wakes never use them, and
    // they are half of what spawning a ship would otherwise allocate.
    Vector3[] points = null!;
    double[] times = null!;
    float[] beams = null!;
    float[] strengths = null!;
    public int count;

    Vector3[] vertices = null!;
    Vector2[] uvs = null!;
    Color[] colors = null!;
    int[] triangles = null!;
    Vector3[] hullCorners = null!;
    List<Renderer> rendererCandidates = null!;
    public Mesh? mesh;
    public SceneObject? visual;
    public MeshRenderer? wakeRenderer;
    public Renderer? hull;
    Entity? owner;
    Transform? ownerTransform;

    Vector3 previous;
    Vector3 heading = Vector3.UnitZ;
    Vector3 motionOrigin;
    public float runDistance, filteredSpeed, idleTime, emissionStrength;
    public bool wakeStarted;
    bool moving;
    public float maxLength = 1.2f;
    public float activeLength;
    public float fullWakeSpeed = FullWakeSpeed;
    double nextSpeedRead, nextHullSearch, nextBubble;
    bool topologyReady;

    /// <summary>The mesh's triangle lists handed over since the component was enabled (once per clear).</summary>
    public int TopologyUploads { get; private set; }

    /// <summary>Captains' ships and NPC ships carry a wake; other entities never do.</summary>
    public bool Eligible => owner is Player || owner is Monster { type: EntityType.NPCShip };

    public float SampleBeam(int index) => beams[index];
    public Vector3 SamplePoint(int index) => points[index];
    public double SampleTime(int index) => times[index];

    /// <summary>What the ship's effects last said: whether it is under way.</summary>
    public bool Moving => moving;

    /// <summary>Told every frame whether the ship is under way: a stop resets the motion at once.</summary>
    public void SetMoving(bool value)
    {
        if (moving && !value && ownerTransform != null) ResetMotion(ownerTransform.Position);
        moving = value;
    }

    protected override void OnEnable()
    {
        owner = GetComponent<Entity>();
        ownerTransform = owner?.Transform;
        if (!Eligible || ClientSettings.IsHeadless || World is not { IsHeadless: false, IsClient: true })
        {
            Enabled = false;
            return;
        }
        AllocateBuffers();
        var position = ownerTransform!.Position;
        if (sternBubbles != null)
        {
            ResetMotion(position);
            FindHull();
            sternBubbles.Play(withChildren: false);
            return;
        }
        if (Material.Load(this.material) is not { } loaded)
        {
            Enabled = false;
            return;
        }
        BuildVisual(loaded);
        ResetMotion(position);
        heading = Flat(ownerTransform.Forward);
        count = 0;
        nextHullSearch = 0;
        topologyReady = false;
        TopologyUploads = 0;
        FindHull();
        for (var s = 0; s < Capacity - 1; s++)
        {
            var k = 2 * s;
            triangles[6 * s] = k; triangles[6 * s + 1] = k + 2; triangles[6 * s + 2] = k + 1;
            triangles[6 * s + 3] = k + 1; triangles[6 * s + 4] = k + 2; triangles[6 * s + 5] = k + 3;
        }
    }

    /// <summary>Once per component; a copy of a shown wake has taken over copies of its buffers already.</summary>
    void AllocateBuffers()
    {
        if (points != null) return;
        points = new Vector3[Capacity];
        times = new double[Capacity];
        beams = new float[Capacity];
        strengths = new float[Capacity];
        vertices = new Vector3[VertexCount];
        uvs = new Vector2[VertexCount];
        colors = new Color[VertexCount];
        triangles = new int[IndexCount];
        hullCorners = new Vector3[8];
        rendererCandidates = new List<Renderer>(16);
    }

    void BuildVisual(Material material)
    {
        mesh = new Mesh { Name = MeshName };
        visual = new SceneObject(VisualName) { Layer = SceneObject.Layer };
        wakeRenderer = visual.AddComponent<MeshRenderer>();
        wakeRenderer.Mesh = mesh;
        wakeRenderer.Material = material;
        wakeRenderer.Enabled = false;
    }

    protected override void OnDisable()
    {
        if (shipSmoke != null) { shipSmoke.Stop(withChildren: false); shipSmoke.Clear(withChildren: false); }
        if (sternBubbles != null) { sternBubbles.Stop(withChildren: false); sternBubbles.Clear(withChildren: false); }
        if (visual != null) Destroy(visual);
        count = 0;
        (mesh, wakeRenderer, visual, hull) = (null, null, null, null);
    }

    protected override void LateUpdate()
    {
        if (visual == null && sternBubbles == null) return;
        if (!Eligible || owner!.health is not { } health || health.current <= 0 || owner.IsHidden())
        {
            shipSmoke?.StopEmitting();
            sternBubbles?.Clear(withChildren: false);
            ClearWake();
            return;
        }
        if (shipSmoke is { IsEmitting: false }) shipSmoke.Play(withChildren: false);
        FaceCamera();
        if (GameTime.UnscaledTime >= nextSpeedRead)
        {
            nextSpeedRead = GameTime.UnscaledTime + SpeedReadInterval;
            fullWakeSpeed = Math.Clamp(owner.speed * 0.6f, 0.6f, FullWakeSpeed);
        }
        var dt = Math.Max(GameTime.DeltaTime, 0.001f);
        var position = ownerTransform!.Position;
        var moved = Advance(position, dt, out var displacement);
        if (sternBubbles != null) EmitBubble(position, displacement, dt);
        else Sample(moved, displacement, dt);
    }

    void FaceCamera()
    {
        if (cameraFacingModel == null || Camera.Main is not { } camera) return;
        var look = camera.Orthographic
            ? new Vector3(-camera.Transform.Forward.X, 0, -camera.Transform.Forward.Z)
            : new Vector3(camera.Transform.Position.X - cameraFacingModel.Position.X, 0, camera.Transform.Position.Z - cameraFacingModel.Position.Z);
        if (look.X * look.X + look.Z * look.Z > 1e-4f) cameraFacingModel.Rotation = MathUtil.LookRotation(look, Vector3.UnitY);
    }

    void EmitBubble(Vector3 position, Vector3 displacement, float dt)
    {
        var squared = displacement.LengthSquared();
        if (squared <= 1e-6f || squared > TeleportSquared || displacement.Length() / dt <= BubbleMinimumSpeed || GameTime.Time < nextBubble) return;
        if (!HullUsable) FindHull();
        var centre = hull != null ? hull.Bounds.Center : position;
        nextBubble = GameTime.Time + BubbleInterval;
        sternBubbles!.Emit(new Vector3(centre.X, position.Y + 0.1f, centre.Z), Vector3.Zero, sternBubbles.StartLifetime.Max, sternBubbles.StartSize.Max);
    }

    void Sample(bool moved, Vector3 displacement, float dt)
    {
        if (moved)
        {
            var target = Flat(displacement);
            heading = count > 0 ? Flat(SlerpFlat(heading, target, 1 - MathF.Exp(-18 * dt))) : target;
        }
        var now = GameTime.Time;
        while (count > 0 && now - times[count - 1] > Lifetime) count--;
        if (moved) TakeSample(now);
        if (count < 2) ClearMesh();
        else BuildMesh(now);
    }

    void TakeSample(double now)
    {
        if (!HullUsable && GameTime.UnscaledTime >= nextHullSearch) FindHull();
        if (!HullUsable) return;
        var stern = Stern(heading, out var halfBeam);
        activeLength = Math.Min(maxLength, runDistance * 0.9f);
        if (count >= 2 && Vector3.DistanceSquared(stern, points[1]) < SampleSpacing * SampleSpacing)
        {
            WriteHead(stern, now, halfBeam);
            return;
        }
        if (count == 0) count = 1;
        else Shift();
        WriteHead(stern, now, halfBeam);
    }

    void Shift()
    {
        var moved = count >= Capacity - 1 ? Capacity - 1 : count;
        Array.Copy(points, 0, points, 1, moved);
        Array.Copy(times, 0, times, 1, moved);
        Array.Copy(beams, 0, beams, 1, moved);
        Array.Copy(strengths, 0, strengths, 1, moved);
        count = count >= Capacity - 1 ? Capacity : count + 1;
    }

    void WriteHead(Vector3 stern, double now, float halfBeam)
    {
        points[0] = stern;
        times[0] = now;
        beams[0] = halfBeam;
        strengths[0] = emissionStrength;
    }

    bool HullUsable => hull is { Enabled: true, SceneObject.ActiveInHierarchy: true };

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        var length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }

    /// <summary>Turns the horizontal direction a toward b by the share t of the angle between them.</summary>
    static Vector3 SlerpFlat(Vector3 a, Vector3 b, float t)
    {
        if (a == Vector3.Zero) return b;
        var from = MathF.Atan2(a.X, a.Z);
        var delta = MathF.Atan2(b.X, b.Z) - from;
        if (delta > MathF.PI) delta -= 2 * MathF.PI;
        if (delta < -MathF.PI) delta += 2 * MathF.PI;
        var angle = from + delta * MathUtil.Clamp01(t);
        return new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
    }
}
