using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Worlds;

namespace Zav.Game.GameEvents;

/// <summary>One collectible row of an event: reward chests placed as the event's collectibles (or key chests) with their drops.</summary>
public sealed class GameEventCollectibleSpawn
{
    /// <summary>The group quests name: equal, or this id followed by "-" and more.</summary>
    public string id = "";
    public string label = "Pırıltı";
    public string mapName = "";
    public ObjectTemplate? prefab;
    public int amount = 10;
    public GameEventPlacement placement = GameEventPlacement.RandomOnMap;
    public Vector3 center;
    public float radius = 40;
    public List<Vector3> points = new();
    public float collectTime = 1;
    public bool respawn = true;
    public float respawnTime = 60;
    public List<ChestDrop?> drops = new();
    public bool keyChest;

    /// <summary>How many objects the row places: its points for fixed points, else its amount.</summary>
    public int SpawnCount => placement == GameEventPlacement.Points ? points?.Count ?? 0 : amount;
}
