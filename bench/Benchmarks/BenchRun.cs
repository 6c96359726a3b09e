using System.Numerics;
using Zav.Game.Worlds;

namespace Zav.Benchmarks;

/// <summary>A captain put straight into a run in his own copy, as the entry leaves him, waves up to the given one cleared.</summary>
static class BenchRun
{
    public static void Begin(PlayerSpecialMaps run, Instance copy, int key, int clearedWave, double nextWaveAt, double deadline)
    {
        run.returnMapName = "Map Start";
        run.returnPosition = new Vector3(10, 0, 10);
        run.serverInstance = copy;
        run.instanceKey = key;
        run.SetCurrentMap(copy.SceneObject.GetComponentInChildren<Game.Worlds.Mapping.Map>());
        run.inRun = true;
        run.currentWave = clearedWave;
        run.nextWaveAt = nextWaveAt;
        run.runDeadline = deadline;
    }
}
