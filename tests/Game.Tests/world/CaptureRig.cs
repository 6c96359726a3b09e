using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Tests.Quests;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// One real server with a loopback client for the capture tests, shared by the tests of a class:
/// each test places buoys of the shipped template with a manager of its own and looks at the
/// ones it added, with the "[CaptureManager] " lines logged meanwhile.
/// </summary>
public sealed class CaptureRig : IDisposable
{
    internal readonly QuestRig rig = new();
    int cleared;

    public CaptureRig()
    {
        CaptureManager.Seed(rig.Server, 112);
        ClearLines();
    }

    public World Server => rig.Server;

    public ObjectTemplate Buoy => rig.On(Server, () => ScriptableCaptureObject.Templates.Single(t => t.Name == "Capture Buoy"));

    public Map StartMap => rig.On(Server, () => Server.Scene.FindObjectsOfType<Map>().Single(m => m.Name == "Map Start"));

    public IReadOnlyList<CaptureObjectInteractable> Buoys() => rig.On(Server, () => Server.Scene.FindObjectsOfType<CaptureObjectInteractable>(includeInactive: true));

    /// <summary>The capture lines logged from now on, taken with <see cref="Lines"/>.</summary>
    public void ClearLines() => cleared = CaptureLines().Count;

    public List<string> Lines() => CaptureLines().Skip(cleared).ToList();

    List<string> CaptureLines() => rig.Lines(Server).Where(l => l.StartsWith("[CaptureManager] ", StringComparison.Ordinal)).ToList();

    /// <summary>A manager of one map entry with these spawn entries (and settings), not yet started.</summary>
    public CaptureManager Manager(MapSpawnConfig config, Action<CaptureManager>? configure = null) => rig.On(Server, () =>
    {
        var manager = new SceneObject("Test Capture Manager").AddComponent<CaptureManager>();
        manager.maps.Add(config);
        configure?.Invoke(manager);
        return manager;
    });

    public CaptureSpawnEntry Entry(int amount, ObjectTemplate? template = null, params Transform[] points) =>
        new() { spawnTemplate = template ?? Buoy, amount = amount, spawnPoints = points.ToList<Transform?>() };

    public Transform Point(Vector3 at, float yawDegrees = 0) => rig.On(Server, () =>
    {
        var point = new SceneObject("Test Capture Point").Transform;
        point.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180));
        return point;
    });

    /// <summary>Starts the manager and steps the server a frame at a time; the buoys each frame added, until nothing more comes.</summary>
    public List<List<CaptureObjectInteractable>> PlaceByFrame(CaptureManager manager)
    {
        var known = Buoys().ToHashSet();
        var frames = new List<List<CaptureObjectInteractable>>();
        rig.On(Server, manager.OnServerStarted);
        var first = Buoys().Where(b => !known.Contains(b)).ToList();
        known.UnionWith(first);
        if (first.Count > 0) frames.Add(first);
        for (var frame = 0; frame < 200 && !rig.On(Server, () => manager.hasSpawned); frame++)
        {
            Server.RunFrames(1, rig.FrameSeconds);
            var added = Buoys().Where(b => !known.Contains(b)).ToList();
            known.UnionWith(added);
            if (added.Count > 0) frames.Add(added);
        }
        return frames;
    }

    public Vector3 PositionOf(CaptureObjectInteractable buoy) => rig.On(Server, () => buoy.Transform.Position);

    public void Dispose() => rig.Dispose();
}
