using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A one-time census of the aggro areas' contacts: a 15-second window opening at the first
/// telemetry report at or after 120 s, counting every contact and classifying one in 128
/// (chosen by a fixed xorshift sequence) into at most 64 kinds. One per server world.
/// </summary>
public sealed partial class AggroContactDiagnostics
{
    public const string DisableFlag = "-zav-no-aggro-contact-diagnostics";
    public const int Stride = 128;
    public const int MaxGroups = 64;
    public const double StartAfterSeconds = 120;
    public const double CaptureSeconds = 15;
    public const int NameLimit = 80;
    const uint SamplerSeed = 747796405;

    static readonly WorldLocal<AggroContactDiagnostics> perWorld = new(() => new AggroContactDiagnostics());

    bool enabled;
    bool completed;
    double started;
    double finished;
    long calls;
    long enters;
    long samples;
    long overflow;
    long lastReportedCalls;
    uint sampler;
    readonly Dictionary<int, Group> groups = new();
    readonly List<Group> groupOrder = new();

    AggroContactDiagnostics() => Reset();

    public static AggroContactDiagnostics Of(World world) => perWorld.Get(world);

    /// <summary>The window is open: contacts are counted.</summary>
    public bool Capturing { get; private set; }

    /// <summary>Back to the start: enabled from the command line, nothing counted, the window not yet opened.</summary>
    public void Reset()
    {
        enabled = !CommandLine.HasFlag(DisableFlag);
        completed = Capturing = false;
        started = finished = 0;
        calls = enters = samples = overflow = lastReportedCalls = 0;
        sampler = SamplerSeed;
        groups.Clear();
        groupOrder.Clear();
    }

    /// <summary>One contact of an aggro area while capturing: counted, and classified when sampled.</summary>
    public void Record(Entity? owner, Collider? other, bool allowed, bool entering)
    {
        if (!Capturing) return;
        calls++;
        if (entering) enters++;
        sampler ^= sampler << 13;
        sampler ^= sampler >> 17;
        sampler ^= sampler << 5;
        if ((sampler & (Stride - 1)) != 0 || other == null) return;
        samples++;
        Classify(owner, other, allowed, entering);
    }

    void Classify(Entity? owner, Collider other, bool allowed, bool entering)
    {
        var entity = other.GetComponentInParent<Entity>(includeInactive: true);
        var kind = EntityKindOf(entity);
        var sameOwner = entity != null && entity == owner;
        var key = other.Layer + ColliderKindOf(other) + kind.key + (sameOwner ? 8192 : 0) + (other.IsTrigger ? 16384 : 0) + (allowed ? 32768 : 0);
        if (!groups.TryGetValue(key, out var group))
        {
            if (groups.Count >= MaxGroups)
            {
                overflow++;
                return;
            }
            group = new Group
            {
                layer = other.Layer,
                layerName = Layers.LayerToName(other.Layer),
                colliderType = other.GetType().Name,
                entityType = kind.name,
                exampleCollider = Cut(other.SceneObject.Name),
                exampleOwner = owner != null ? Cut(owner.Name) : "None",
                trigger = other.IsTrigger,
                sameOwner = sameOwner,
                acquisitionAllowed = allowed,
            };
            groups[key] = group;
            groupOrder.Add(group);
        }
        group.sampledCalls++;
        if (entering) group.sampledEnters++;
    }

    static int ColliderKindOf(Collider collider) => collider switch
    {
        TerrainCollider => 32,
        BoxCollider => 64,
        SphereCollider => 96,
        CapsuleCollider => 128,
        PolygonCollider => 160,
        CharacterController => 192,
        _ => 224,
    };

    // Pets and mounts are their own kinds once those entities exist; until then they are other entities.
    static (int key, string name) EntityKindOf(Entity? entity) => entity switch
    {
        null => (0, "None"),
        Player => (512, "Player"),
        { type: EntityType.NPCShip } => (2048, "NPCShip"),
        { type: EntityType.Tower } => (2560, "Tower"),
        Monster => (3072, "Monster"),
        _ => (3584, "OtherEntity"),
    };

    static string Cut(string text) => text.Length <= NameLimit ? text : text[..NameLimit];

    /// <summary>
    /// The telemetry's report at <paramref name="now"/> seconds since start-up; it also opens the
    /// window (at or after 120 s) and closes it (15 s or more after it opened).
    /// </summary>
    public Report Snapshot(double now)
    {
        var wasCapturing = Capturing;
        if (Capturing && now - started >= CaptureSeconds)
        {
            Capturing = false;
            completed = true;
            finished = now;
        }
        if (enabled && !completed && now >= StartAfterSeconds && !Capturing)
        {
            started = now;
            Capturing = true;
        }
        var report = new Report
        {
            enabled = enabled,
            capturing = Capturing,
            complete = completed,
            activeDuringWindow = wasCapturing || Capturing || calls != lastReportedCalls,
            startedEngineSeconds = started,
            durationSeconds = completed ? finished - started : Capturing ? now - started : 0,
            calls = calls,
            enters = enters,
            samples = samples,
            overflowSamples = overflow,
            groups = groupOrder.Select(g => g.Copy()).ToArray(),
        };
        lastReportedCalls = calls;
        return report;
    }
}
