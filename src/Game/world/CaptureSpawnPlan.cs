using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>One capture entry as content: the object, how many, and its spawn points (from the map's centre) or the whole map.</summary>
public sealed class CaptureSpawnPlan
{
    public ScriptableCaptureObject? capture;
    public int amount = 1;
    public CaptureSpawnPoint[] spawnPoints = [];
    public SeaPoint randomOffsetRange;
    public bool useRandomPositionOnMap = true;
    public float raycastHeight = 100;
    public float raycastMaxDistance = 200;
}
