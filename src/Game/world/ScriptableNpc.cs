using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Worlds.Mapping;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

/// <summary>
/// A service NPC of the world as content ("World/Npcs/Harbour Master.json"): where it stands (on
/// its map, from the map's centre), its welcome text and its offers (fleet desk, quests, revive,
/// trading, teleport), each present only when the definition has it. The object template named
/// after the asset is built and registered when the content loads; every program registers it
/// as spawnable and builds the teleport destinations, and the server spawns one NPC of each
/// definition when it starts.
/// </summary>
public sealed class ScriptableNpc : Asset
{
    public ScriptableSeaMap? map;
    /// <summary>Where it stands, from its map's centre.</summary>
    public SeaPoint position;
    public float colliderRadius = 2;
    /// <summary>The greeting of the dialogue, usually "LOC:" markup.</summary>
    public string welcome = "";
    public bool guildManagement;
    public ScriptableQuestOffer[] quests = [];
    public bool revive;
    public NpcTradingTerms? trading;
    public NpcTeleportPlace? teleport;
    /// <summary>How high above the NPC its quest marker floats.</summary>
    public float questMarkerHeight = 5;

    ObjectTemplate? template;

    public ObjectTemplate Template => template ??= BuildTemplate();

    /// <summary>The templates of every loaded NPC, in load order, for the network managers' spawnables.</summary>
    public static IEnumerable<ObjectTemplate> Templates => GameContent.Current.OfType<ScriptableNpc>().Select(n => n.Template);

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (map == null) context.Error(nameof(map), "a service NPC stands on a sea map");
        else if (Math.Abs(position.x) > map.size.x / 2 || Math.Abs(position.z) > map.size.z / 2)
            context.Error(nameof(position), $"lies outside \"{map.name}\"");
        for (var i = 0; i < quests.Length; i++)
            if (quests[i]?.quest == null) context.Error($"quests[{i}].quest", "an offer names a quest");
        if (trading != null && trading.saleItems.Any(item => item == null)) context.Error("trading.saleItems", "every entry names an item");
        if (teleport != null && (teleport.map == null || string.IsNullOrWhiteSpace(teleport.name)))
            context.Error(nameof(teleport), "a teleport names its map and its place");
        ObjectTemplates.Register(Template);
    }

    /// <summary>
    /// Identity, level, health, the empty skill set, the offers in dialogue order (fleet desk,
    /// quests with their marker, revive, trading, teleport), the entity, and a trigger hull on the
    /// "Npc" layer.
    /// </summary>
    ObjectTemplate BuildTemplate() => ObjectTemplate.Build(name, root =>
    {
        root.Layer = Layers.NameToLayer("Npc");
        root.AddComponent<NetworkIdentity>();
        var level = root.AddComponent<Level>();
        var health = root.AddComponent<Health>();
        var skills = root.AddComponent<NpcSkills>();
        var fleetDesk = guildManagement ? root.AddComponent<NpcGuildManagement>() : null;
        var questOffer = quests.Length > 0 ? AddQuests(root) : null;
        var reviver = revive ? root.AddComponent<NpcRevive>() : null;
        var merchant = trading != null ? AddTrading(root, trading) : null;
        var passage = teleport != null ? AddTeleport(root, teleport) : null;
        var npc = root.AddComponent<Npc>();
        var hull = root.AddComponent<SphereCollider>();
        health.level = level;
        skills.entity = npc;
        skills.health = health;
        hull.IsTrigger = true;
        hull.Radius = colliderRadius;
        npc.level = level;
        npc.health = health;
        npc.skills = skills;
        npc.welcome = welcome;
        npc.guildManagement = fleetDesk;
        npc.quests = questOffer;
        npc.revive = reviver;
        npc.trading = merchant;
        npc.teleport = passage;
        npc.entityCollider = hull;
    });

    NpcQuests AddQuests(SceneObject root)
    {
        var offer = root.AddComponent<NpcQuests>();
        offer.quests = quests;
        var marker = ObjectTemplate.AddChild(root, "QuestOverlay");
        marker.Transform.LocalPosition = new Vector3(0, questMarkerHeight, 0);
        offer.questOverlay = marker.AddComponent<WorldLabel>();
        offer.questOverlay.FontSize = 28;
        offer.questOverlay.Color = new Color(1f, 0.85f, 0.1f);
        return offer;
    }

    static NpcTrading AddTrading(SceneObject root, NpcTradingTerms terms)
    {
        var offer = root.AddComponent<NpcTrading>();
        offer.saleItems = terms.saleItems;
        offer.offersRepair = terms.offersRepair;
        offer.repairCostPerDurabilityPoint = terms.repairCostPerDurabilityPoint;
        return offer;
    }

    static NpcTeleport AddTeleport(SceneObject root, NpcTeleportPlace place)
    {
        var offer = root.AddComponent<NpcTeleport>();
        offer.destinationName = place.name;
        return offer;
    }

    /// <summary>
    /// Every program: the destination object of each teleport at its place on its map (a place
    /// whose map is missing is left out), before any NPC copy looks for it.
    /// </summary>
    public static void BuildTeleportDestinations(IReadOnlyList<Map> maps)
    {
        foreach (var npc in GameContent.Current.OfType<ScriptableNpc>())
        {
            if (npc.teleport is not { } place) continue;
            var onMap = maps.FirstOrDefault(m => m.Name == place.map?.name);
            if (onMap == null)
            {
                Log.Warning($"[ScriptableNpc] the teleport of \"{npc.name}\" leads to \"{place.map?.name}\", which is not in the world; it is left out");
                continue;
            }
            var centre = onMap.CentrePoint();
            var destination = new SceneObject(place.name);
            destination.Transform.Position = new Vector3(centre.X + place.position.x, centre.Y, centre.Z + place.position.z);
        }
    }

    /// <summary>Server: one NPC of every definition at its place on the world's maps; one whose map is missing is left out.</summary>
    public static void SpawnAll(IReadOnlyList<Map> maps)
    {
        if (!ServerOnly.Check(nameof(ScriptableNpc), nameof(SpawnAll))) return;
        var server = NetworkServer.Current;
        foreach (var npc in GameContent.Current.OfType<ScriptableNpc>())
        {
            var onMap = maps.FirstOrDefault(m => m.Name == npc.map?.name);
            if (onMap == null)
            {
                Log.Warning($"[ScriptableNpc] \"{npc.name}\" stands on \"{npc.map?.name}\", which is not in the world; it is left out");
                continue;
            }
            var centre = onMap.CentrePoint();
            var spawned = ServerCallsiteDiagnostics.Record(ServerCallsiteDiagnostics.Begin(),
                npc.Template.Instantiate(new Vector3(centre.X + npc.position.x, centre.Y, centre.Z + npc.position.z), Quaternion.Identity),
                "ScriptableNpc.SpawnAll");
            spawned.Name = npc.name;
            server.Spawn(spawned);
        }
    }
}
