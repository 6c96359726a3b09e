using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Worlds.Mapping;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

/// <summary>
/// A service NPC of the world as content ("World/Npcs/Harbour Master.json"): where it stands (on
/// its map, from the map's centre), and its quest offers. The object template named
/// after the asset is built and registered when the content loads; every program registers it
/// as spawnable, and the server spawns one NPC of each definition when it starts.
/// </summary>
public sealed class ScriptableNpc : Asset
{
    public ScriptableSeaMap? map;
    /// <summary>Where it stands, from its map's centre.</summary>
    public SeaPoint position;
    public float colliderRadius = 2;
    public ScriptableQuestOffer[] quests = [];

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
        ObjectTemplates.Register(Template);
    }

    /// <summary>Identity, level, health, the empty skill set, the entity with its quest offer, and a trigger hull on the "Npc" layer.</summary>
    ObjectTemplate BuildTemplate() => ObjectTemplate.Build(name, root =>
    {
        root.Layer = Layers.NameToLayer("Npc");
        root.AddComponent<NetworkIdentity>();
        var level = root.AddComponent<Level>();
        var health = root.AddComponent<Health>();
        var skills = root.AddComponent<NpcSkills>();
        var offers = root.AddComponent<NpcQuests>();
        var npc = root.AddComponent<Npc>();
        var hull = root.AddComponent<SphereCollider>();
        health.level = level;
        skills.entity = npc;
        skills.health = health;
        offers.quests = quests;
        hull.IsTrigger = true;
        hull.Radius = colliderRadius;
        npc.level = level;
        npc.health = health;
        npc.skills = skills;
        npc.quests = offers;
        npc.entityCollider = hull;
    });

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
