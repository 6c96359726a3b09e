/*
 * Gives event tests short ways to build definitions, spawns and drops in code on top of the
 * shipped templates. The spawn builders resolve their template by name through Monster or Chest,
 * so the content must be loaded before they are called. The results are plain objects that a test
 * may still change before handing them to an event folder.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.GameEvents;
using Zav.Game.MovementSystems;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Events;

/// <summary>The shipped monster and chest templates as the events see them, and small definitions built in code.</summary>
static class EventContent
{
    /// <summary>
    /// Single makes a missing or duplicated name fail at once, whereas Lookup returns null for an
    /// unknown name.
    /// </summary>
    public static ObjectTemplate Monster(string name) => ScriptableMonster.Templates.Single(t => t.Name == name);

    public static ObjectTemplate Chest(string name) => ScriptableRewardChest.Templates.Single(t => t.Name == name);

    /// <summary>Template lookup over the shipped monsters and chests (the server's own asks its spawnables).</summary>
    public static ObjectTemplate? Lookup(string name) =>
        ScriptableMonster.Templates.Concat(ScriptableRewardChest.Templates).FirstOrDefault(t => t.Name == name);

    /// <summary>
    /// The display name is the id in upper case, so "fest" becomes "FEST", which is the form
    /// EventQuestRig searches for in the server's log lines.
    /// </summary>
    public static GameEventDefinition Definition(string id = "e", GameEventMode mode = GameEventMode.AlwaysOn) =>
        new() { id = id, displayName = id.ToUpperInvariant(), mode = mode };

    public static GameEventNpcSpawn Npcs(string map, int amount, string template = "Shark") => new()
    {
        mapName = map,
        prefab = Monster(template),
        amount = amount,
    };

    /// <summary>
    /// Differs from Npcs by asking for Area placement around a center, which keeps the spawned
    /// objects near a point the test knows.
    /// </summary>
    public static GameEventNpcSpawn NpcsAround(string map, Vector3 center, int amount, float radius = 8, string template = "Shark") => new()
    {
        mapName = map,
        prefab = Monster(template),
        amount = amount,
        placement = GameEventPlacement.Area,
        center = center,
        radius = radius,
    };

    /// <summary>
    /// The drops are cast because the definition's list allows null entries.
    /// </summary>
    public static GameEventCollectibleSpawn Collectibles(string id, string map, int amount, params ChestDrop[] drops) => new()
    {
        id = id,
        mapName = map,
        prefab = Chest("Festival Candy"),
        amount = amount,
        drops = drops.Cast<ChestDrop?>().ToList(),
    };

    public static ChestDrop Gold(float chance) => new() { rewardType = RewardType.Gold, dropChance = chance, minAmount = 1, maxAmount = 5 };

    /// <summary>The shipped festival file of the operators' examples.</summary>
    public static string FestivalPath => Path.Combine(Zav.Game.Tests.App.ProgramProcess.RepositoryRoot(), "examples", "GameEvents", "event_festival.json");
}
