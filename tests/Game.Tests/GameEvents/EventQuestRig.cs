/*
 * Runs the event quest fixture on a real server with a connected client, so that tests can check
 * progress, claims and storage from end to end. The constructor writes the definitions, starts the
 * server on that folder, brings the captain into the world and then starts both events, waiting
 * until each has placed something. Tests then act through anna and ship, and read server state
 * through helpers that go through rig.On.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Server;
using static Zav.Game.Tests.Events.EventContent;

namespace Zav.Game.Tests.Events;

/// <summary>
/// A real server with its SQLite file running the quest fixture: "fest" places one Shark and has
/// a quest per rule, "other" places a Shark of its own. One captain is at sea on a loopback client.
/// </summary>
sealed class EventQuestRig : IDisposable
{
    /// <summary>
    /// Both events place their monsters around this point with radius 5, so event and foreign
    /// Sharks share the same waters.
    /// </summary>
    public static readonly Vector3 SharkArea = TestSea.Family1 + new Vector3(20, 0, 40);
    public const string Captain = "Anna";

    readonly EventFolder folder = new();
    public readonly SessionRig rig;
    public SessionClient anna;
    public Player ship;
    /// <summary>Quests messages the client received.</summary>
    public int Received;

    /// <param name="dataPath">The data folder of an earlier run (a restart), whose captain signs in again.</param>
    public EventQuestRig(Action<GameEventDefinition>? extend = null, bool enterFirst = true, string? dataPath = null)
    {
        // The test's own changes are applied before the file is written, and both files exist
        // before the server is built with the folder's settings.
        var fest = Fixture();
        extend?.Invoke(fest);
        folder.Write(fest);
        var other = Definition("other", GameEventMode.Off);
        other.npcs = [NpcsAround("Map Start", SharkArea, 1, radius: 5)];
        folder.Write(other);
        rig = new SessionRig(settings: folder.Settings, dataPath: dataPath);
        // A null dataPath means a fresh store and a new captain, otherwise the captain stored
        // earlier signs in. With enterFirst false, anna and ship stay null until the test calls
        // Enter itself.
        if (enterFirst) (anna, ship) = Enter(Captain, newCaptain: dataPath == null);
        else (anna, ship) = (null!, null!);
        // Both definitions have mode Off, so they are started by force here, after the captain has
        // entered when enterFirst is set.
        Start("fest");
        Start("other");
    }

    public static GameEventDefinition Fixture()
    {
        var fest = Definition("fest", GameEventMode.Off);
        fest.npcs = [NpcsAround("Map Start", SharkArea, 1, radius: 5)];
        fest.npcs.Add(NpcsAround("Map Start", SharkArea, 1, radius: 5, template: "Quenmarvessa"));
        // Index 1 is the Quenmarvessa added just above, so the order of the npcs list matters
        // here.
        fest.npcs[1]!.collectGate = 3;
        // One chest whose gold drop has a chance of 100, set at a fixed point 40 units from
        // SharkArea along both X and Z.
        var gifts = Collectibles("gift", "Map Start", 1, Gold(100));
        (gifts.placement, gifts.points, gifts.label) = (GameEventPlacement.Points, [SharkArea + new Vector3(40, 0, 40)], "Gifts");
        fest.collectibles = [gifts];
        // The quests differ by one rule at a time: "kill" counts event monsters only while
        // "anykill" does not, "mapped" adds a map, "dmg" has three steps in a row, and "gift"
        // names a collectible group that "any" leaves open. "mapped" and "gone" are defined alike,
        // as are "last" and "high" until the level is raised below.
        fest.quests =
        [
            Quest("kill", Step(GameEventStepType.KillNpc, 5, npc: "Shark")),
            Quest("anykill", Step(GameEventStepType.KillNpc, 5, npc: "Shark", onlyEvent: false)),
            Quest("mapped", Step(GameEventStepType.KillNpc, 5, npc: "Shark", onlyEvent: false, map: "Map Start")),
            Quest("gone", Step(GameEventStepType.KillNpc, 5, npc: "Shark", onlyEvent: false, map: "Map Start")),
            Quest("dmg", Step(GameEventStepType.DealDamage, 1000, onlyEvent: false), Step(GameEventStepType.DealDamage, 1000, onlyEvent: false),
                Step(GameEventStepType.DealDamage, 1000, onlyEvent: false)),
            Quest("gift", Step(GameEventStepType.Collect, 10, group: "gift")),
            Quest("any", Step(GameEventStepType.Collect, 10)),
            Quest("last", Step(GameEventStepType.DealDamage, 10, onlyEvent: false)),
            Quest("high", Step(GameEventStepType.DealDamage, 10, onlyEvent: false)),
        ];
        // Quest sets minLevel to 1, so this is the one quest in the fixture with a level demand
        // above that.
        fest.quests.Single(q => q!.id == "high")!.minLevel = 99;
        return fest;
    }

    public static GameEventQuestDef Quest(string id, params GameEventQuestStep[] steps) =>
        new() { id = id, title = "T-" + id, minLevel = 1, steps = steps.Cast<GameEventQuestStep?>().ToList() };

    /// <summary>
    /// Without an npc name the step has no monster template, and an empty group or map is passed on
    /// as an empty string.
    /// </summary>
    public static GameEventQuestStep Step(GameEventStepType type, int amount, string? npc = null, bool onlyEvent = true, string group = "", string map = "") => new()
    {
        type = type,
        amount = amount,
        npc = npc == null ? null : Monster(npc),
        onlyEventNpcs = onlyEvent,
        collectibleId = group,
        mapName = map,
    };

    public (SessionClient, Player) Enter(string name, bool newCaptain)
    {
        var client = newCaptain ? rig.NewCaptain(name) : rig.SignIn(name);
        // The handler is registered before the captain enters the world, so quest messages sent on
        // entry are counted too. It passes each message on to GameEventClient, which keeps the
        // client's cache filled.
        client.On(() => client.Client.RegisterHandler<GameEventQuestsMsg>(m =>
        {
            Received++;
            GameEventClient.OnMessage(m);
        }));
        return (client, rig.EnterWorld(client));
    }

    public void Start(string eventId)
    {
        rig.On(() => GameEventManager.Instance!.ForceStart(eventId));
        // Waits for both the log line, for example one starting with "[GameEvents] FEST: " and
        // containing "spawn", and at least one spawned object, so the caller can look for placed
        // monsters straight away.
        Assert.True(rig.StepUntil(() => rig.Lines.Any(l => l.StartsWith("[GameEvents] " + eventId.ToUpperInvariant() + ": ") && l.Contains("spawn"))
            && rig.On(() => GameEventManager.SpawnedCount(eventId)) >= 1), eventId + " did not place its objects");
    }

    public GameEventManager Runner => rig.On(() => GameEventManager.Instance!);

    /// <summary>The captain's (step, progress) in the quest, (0, 0) without row.</summary>
    public (int step, int progress) Progress(string questId, string character = Captain) => rig.On(() =>
        Runner.CachedProgress.TryGetValue(character, out var mine) && mine.rows.TryGetValue(GameEventManager.RowKey(character, "fest", questId), out var row)
            ? (row.step, row.progress) : (0, 0));

    /// <summary>The event's placed monster of that name.</summary>
    public Monster Placed(string eventId, string name) => rig.On(() => rig.Server.World.Scene.FindObjectsOfType<Monster>()
        .First(m => m.Name == name && m.GetComponent<GameEventTag>()?.eventId == eventId));

    /// <summary>A Shark of the world's own, not placed by an event, named as given.</summary>
    public Monster WorldShark(string name, Vector3 at) => rig.On(() =>
    {
        // Instantiated straight from the template without a call to GameEventManager.Tag, which
        // makes it a foreign monster to steps that count event monsters only.
        var shark = Monster("Shark").Instantiate(at, Quaternion.Identity);
        shark.Name = name;
        return shark.GetComponent<Monster>()!;
    });

    /// <summary>A pick-up object tagged by the event, as its chests are.</summary>
    public SceneObject Tagged(string eventId, string group, Vector3 at) => rig.On(() =>
    {
        var chest = new SceneObject("pickup " + group);
        chest.Transform.Position = at;
        GameEventManager.Tag(chest, eventId, group);
        return chest;
    });

    /// <summary>The captain's row as stored, or none.</summary>
    public character_event_quests? Stored(string questId, string character = Captain) =>
        rig.On(() => rig.Db.Find<character_event_quests>(GameEventManager.RowKey(character, "fest", questId)));

    public void Dispose()
    {
        // The server goes first, so the events folder is not deleted while the server is still
        // running on it.
        rig.Dispose();
        folder.Dispose();
    }
}
