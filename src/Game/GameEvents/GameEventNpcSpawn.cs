using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Game.GameEvents;

/// <summary>One NPC row of an event: which template, how many and where; with a collect gate it is the event's gated boss.</summary>
public sealed class GameEventNpcSpawn
{
    public string mapName = "";
    public ObjectTemplate? prefab;
    public int amount = 5;
    public GameEventPlacement placement = GameEventPlacement.RandomOnMap;
    public Vector3 center;
    public float radius = 40;
    public List<Vector3> points = new();
    public bool respawn = true;
    public float respawnTime = 30;
    /// <summary>Above 0: placed once that many of the event's collectibles were picked up, not at the start.</summary>
    public int collectGate;

    /// <summary>How many objects the row places: its points for fixed points, else its amount.</summary>
    public int SpawnCount => placement == GameEventPlacement.Points ? points?.Count ?? 0 : amount;
}
