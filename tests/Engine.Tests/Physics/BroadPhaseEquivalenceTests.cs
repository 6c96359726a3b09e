/*
 * Checks the physics scene's broad phase by putting the same question twice, once as it stands and
 * once with ScanReference set, and comparing the answers as text. The query test asks both ways in
 * turn on one changing scene, while the trigger test builds two worlds from one seed and compares
 * their journals line by line. The random choices made here come from seeded generators, so a
 * failing case can be repeated. Minimum counts of hits and contacts keep a test from passing on
 * scenes where hardly anything meets.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;
using Zav.Engine.Tests.Core;
using PhysicsApi = Zav.Engine.Physics.Physics;

namespace Zav.Engine.Tests.Physics;

/// <summary>
/// The broad phase against the scan of every collider on seeded random scenes that keep changing:
/// every query, the character controller and the trigger step must give the same results in the same order.
/// </summary>
[Collection(LogCapture.Collection)]
public class BroadPhaseEquivalenceTests
{
    /// <summary>
    /// Sets the scale of scene and queries: origins run from -360 to 360 on X and Z, and a ray that
    /// is not endless is at most 900 long.
    /// </summary>
    const float Extent = 300;

    [Theory]
    [InlineData(11UL, 32f)]
    [InlineData(12UL, 5f)]
    [InlineData(13UL, 120f)]
    public void Queries_answer_as_the_scan_does_while_the_scene_changes(ulong seed, float cellSize)
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        var scene = PhysicsApi.Scene;
        scene.BroadPhaseCellSize = cellSize;
        var stage = new RandomPhysicsScene(seed, Extent);
        stage.Build(250);
        // The queries have a generator of their own, apart from the one seeded for the scene.
        var queries = new DeterministicRandom(seed * 31);
        var compared = 0;
        var hits = 0;
        for (var round = 0; round < 25; round++)
        {
            stage.Stir(20);
            // The cell size may change under a running scene.
            if (round == 12) scene.BroadPhaseCellSize = cellSize * 2.5f;
            // The remainder below gives each of the six kinds 20 queries a round.
            for (var q = 0; q < 120; q++)
            {
                var kind = q % 6;
                // Drawn once for both calls: Ask builds its generator from this seed, so the two
                // calls make up exactly the same query.
                var querySeed = queries.NextUInt();
                var broad = Ask(scene, kind, querySeed, stage, scanReference: false);
                var scan = Ask(scene, kind, querySeed, stage, scanReference: true);
                Assert.True(broad == scan, $"round {round}, query {q} (kind {kind}):\n broad phase {broad}\n scan        {scan}");
                compared++;
                if (broad.Contains('@')) hits++;
            }
        }
        // 25 rounds of 120 queries.
        Assert.Equal(3000, compared);
        Assert.True(hits > 600, $"only {hits} queries hit anything");
    }

    /// <summary>One random query of a kind, written out with every number of its answer.</summary>
    static string Ask(PhysicsScene scene, int kind, ulong seed, RandomPhysicsScene stage, bool scanReference)
    {
        var r = new DeterministicRandom(seed);
        // The switch stays on the scene, so the finally block turns it off again on each way out,
        // even when a query throws; otherwise later broad phase queries would be scans too.
        scene.ScanReference = scanReference;
        try
        {
            var origin = new Vector3(r.Range(-Extent * 1.2f, Extent * 1.2f), r.Range(-10f, 30f), r.Range(-Extent * 1.2f, Extent * 1.2f));
            var direction = RandomDirection(r);
            var maxDistance = r.Value() < 0.3f ? float.PositiveInfinity : r.Range(1f, Extent * 3);
            var mask = r.Value() < 0.7f ? PhysicsApi.AllLayers : r.Range(1, 16);
            var triggers = (QueryTriggerInteraction)r.Range(0, 3);
            switch (kind)
            {
                case 0:
                    var hit = scene.Raycast(origin, direction, out var h, maxDistance, mask, triggers);
                    return hit ? Describe(h) : "none";
                case 1:
                    var list = new List<RaycastHit>();
                    scene.RaycastAll(origin, direction, list, maxDistance, mask, triggers);
                    return string.Join(" ", list.Select(Describe));
                case 2:
                    var ignore = stage.Objects[r.Range(0, stage.Objects.Count)];
                    // The object picked may have been destroyed by now. Both calls pick the same
                    // one, so both answer "gone".
                    if (ignore.IsDestroyed) return "gone";
                    // The Y part is forced to -0.2 or below, so the ray points downwards: 0.5
                    // becomes -0.7.
                    var some = PhysicsApi.RaycastIgnoring(ignore, origin, new Vector3(direction.X, -MathF.Abs(direction.Y) - 0.2f, direction.Z), out var ih, maxDistance, mask, triggers);
                    return some ? Describe(ih) : "none";
                case 3:
                    // About half the buffers hold only a few colliders, so the test also compares
                    // which ones are kept when there are more than fit, and in what order.
                    var buffer = new Collider?[r.Value() < 0.5f ? r.Range(1, 6) : 4000];
                    // One query in twenty or so takes a radius of 500 or more, far beyond the
                    // usual 60, to cover spheres that span much or all of the scene.
                    var radius = r.Value() < 0.05f ? r.Range(500f, 3000f) : r.Range(0f, 60f);
                    var count = PhysicsApi.OverlapSphereNonAlloc(origin, radius, buffer, mask, triggers);
                    return Names(buffer, count);
                case 4:
                    var boxes = new Collider?[r.Value() < 0.5f ? r.Range(1, 6) : 4000];
                    var half = new Vector3(r.Range(0f, 50f), r.Range(0f, 10f), r.Range(0f, 50f));
                    var turn = Quaternion.Normalize(new Quaternion(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f)));
                    var n = PhysicsApi.OverlapBoxNonAlloc(origin, half, boxes, turn, mask, triggers);
                    return Names(boxes, n);
                default:
                    var found = scene.TryGetTerrainHeight(origin, out var height, out var terrain);
                    return found ? $"@{terrain!.Name} {height:R}" : "none";
            }
        }
        finally { scene.ScanReference = false; }
    }

    /// <summary>
    /// The first three cases give straight down, level and along X, with one or two parts exactly
    /// zero; the default leaves all three parts free. The vectors are not normalised, so the
    /// queries also get directions of other lengths than one.
    /// </summary>
    static Vector3 RandomDirection(DeterministicRandom r) => r.Range(0, 5) switch
    {
        0 => -Vector3.UnitY,
        1 => new Vector3(r.Range(-1f, 1f), 0, r.Range(-1f, 1f)),
        2 => Vector3.UnitX * (r.Value() < 0.5f ? 1 : -1),
        _ => new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f)),
    };

    /// <summary>
    /// The "@" marks a hit for the caller's count. The distance is written in round-trip form, so
    /// even the smallest difference changes the text.
    /// </summary>
    static string Describe(RaycastHit h) => $"@{h.Collider!.Name}:{h.Distance:R}:{h.Point}:{h.Normal}";

    /// <summary>
    /// Reads just the filled part of the buffer and keeps its order, so the same colliders in
    /// another order count as a difference.
    /// </summary>
    static string Names(Collider?[] buffer, int count) => string.Join(" ", buffer.Take(count).Select(c => "@" + c!.Name + c.GetType().Name));

    [Theory]
    [InlineData(21UL)]
    [InlineData(22UL)]
    public void Character_moves_and_the_trigger_events_they_cause_match_the_scan_frame_by_frame(ulong seed)
    {
        var broad = Run(seed, scanReference: false);
        var scan = Run(seed, scanReference: true);
        // Compared line by line before the lengths, so a failure names the first line where the
        // two runs part and not merely that their counts differ.
        for (var i = 0; i < System.Math.Min(broad.Count, scan.Count); i++)
            Assert.True(broad[i] == scan[i], $"line {i}: broad phase \"{broad[i]}\", scan \"{scan[i]}\"");
        Assert.Equal(scan.Count, broad.Count);
        Assert.True(broad.Count(l => l.Contains('+')) > 300, "too few contacts began");
        Assert.True(broad.Count(l => l.Contains('-')) > 100, "too few contacts ended");
        Assert.Contains(broad, l => l.StartsWith("walker"));
    }

    /// <summary>
    /// Plays 60 frames in a world of its own and returns the journal. The same seed gives both runs
    /// the same start, so only the way colliders are found differs.
    /// </summary>
    static List<string> Run(ulong seed, bool scanReference)
    {
        var world = TestWorld.Create(fixedDeltaTime: 0.05);
        var stage = new RandomPhysicsScene(seed, Extent / 3);
        using (world.Enter())
        {
            // Set before the scene is built and left on for the whole run.
            PhysicsApi.Scene.ScanReference = scanReference;
            stage.Build(200, withDirector: true);
        }
        for (var frame = 0; frame < 60; frame++)
        {
            world.RunFrames(1, 0.05);
            // Added after the frame has run, so a frame's events stand above its line.
            stage.Journal.Add($"frame {frame}");
        }
        // The journal is returned after quitting, so anything added to it on the way out is
        // compared as well.
        world.Quit();
        return stage.Journal;
    }
}
