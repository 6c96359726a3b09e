using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.SkillEffects;
using Zav.Game.Worlds.Mapping;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

/// <summary>
/// Reward chests of one kind as content ("World/Chests/..."): where they float on a sea map (from
/// its centre), their key (none makes them collectibles), opening time, respawn and drop list,
/// and whether they carry the glitter look. The object template named after the asset is built
/// and registered when the content loads; every program registers it as spawnable, and the
/// server spawns one chest at each place when it starts.
/// </summary>
public sealed class ScriptableRewardChest : Asset
{
    public ScriptableSeaMap? map;
    /// <summary>One chest at each place, from its map's centre.</summary>
    public SeaPoint[] positions = [];
    public string requiredKeyName = RewardChest.DefaultKeyName;
    public float requiredTime = 3;
    public bool respawn = true;
    public float respawnTime = 60;
    public float randomRespawnRadius = 20;
    public bool isGlobalSound;
    /// <summary>The glitter look: such collectibles count for the daily glitter quests.</summary>
    public bool glitter;
    public ChestDrop[] drops = [];
    /// <summary>The reach of the trigger in which a ship opens the chest.</summary>
    public float triggerRadius = 4;
    public string color = "#C8962E";

    ObjectTemplate? template;

    public ObjectTemplate Template => template ??= BuildTemplate();

    /// <summary>The templates of every loaded chest kind, for the network managers' spawnables.</summary>
    public static IEnumerable<ObjectTemplate> Templates => GameContent.Current.OfType<ScriptableRewardChest>().Select(c => c.Template);

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (map == null) context.Error(nameof(map), "chests float on a sea map");
        else
            for (var i = 0; i < positions.Length; i++)
                if (Math.Abs(positions[i].x) > map.size.x / 2 || Math.Abs(positions[i].z) > map.size.z / 2)
                    context.Error($"positions[{i}]", $"lies outside \"{map.name}\"");
        if (!(triggerRadius > 0)) context.Error(nameof(triggerRadius), "a chest needs a positive trigger radius");
        for (var i = 0; i < drops.Length; i++) CheckDrop(context, i, drops[i]);
        ObjectTemplates.Register(Template);
    }

    static void CheckDrop(AssetLoadContext context, int index, ChestDrop? drop)
    {
        var field = $"drops[{index}]";
        if (drop == null) context.Error(field, "an entry is a drop");
        else if (!float.IsFinite(drop.dropChance) || drop.dropChance < 0 || drop.dropChance > 100) context.Error(field + ".dropChance", "a chance is a percent from 0 to 100");
        else if (drop.minAmount < 0 || drop.maxAmount < drop.minAmount) context.Error(field, "the amounts run from minAmount (at least 0) to maxAmount");
        else if (drop.rewardType == RewardType.Item && drop.item == null) context.Error(field + ".item", "an item drop names its item");
    }

    /// <summary>
    /// Identity, the chest with its settings, the trigger on the chest's own object (ships only),
    /// and the look, which hides with the chest: a glowing glitter ball, or a floating box of the
    /// kind's colour; either has a solid collider a click lands on.
    /// </summary>
    ObjectTemplate BuildTemplate() => ObjectTemplate.Build(name, root =>
    {
        root.Layer = Layers.IgnoreRaycast;
        root.AddComponent<NetworkIdentity>();
        var chest = root.AddComponent<RewardChest>();
        chest.requiredKeyName = requiredKeyName;
        chest.requiredTime = requiredTime;
        chest.respawn = respawn;
        chest.respawnTime = respawnTime;
        chest.randomRespawnRadius = randomRespawnRadius;
        chest.isGlobalSound = isGlobalSound;
        chest.possibleDrops = drops.Where(d => d != null).Select(d => d.Copy()).ToList();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = triggerRadius;
        trigger.ExcludeLayers = Layers.GetMask("Monster", "Npc", "Pet");
        if (glitter) CollectibleLooks.AddGlitterLook(root);
        else CollectibleLooks.AddFloatingLook(root, Color.TryParseHex(color, out var colour) ? colour : Color.White);
    });

    /// <summary>Server: a chest at every place of every kind; a kind whose map is missing is left out.</summary>
    public static void SpawnAll(IReadOnlyList<Map> maps)
    {
        if (!ServerOnly.Check(nameof(ScriptableRewardChest), nameof(SpawnAll))) return;
        foreach (var kind in GameContent.Current.OfType<ScriptableRewardChest>())
        {
            var onMap = maps.FirstOrDefault(m => m.Name == kind.map?.name);
            if (onMap == null)
            {
                Log.Warning($"[ScriptableRewardChest] \"{kind.name}\" floats on \"{kind.map?.name}\", which is not in the world; it is left out");
                continue;
            }
            var centre = onMap.CentrePoint();
            foreach (var place in kind.positions)
            {
                var spawned = ServerCallsiteDiagnostics.Record(ServerCallsiteDiagnostics.Begin(),
                    kind.Template.Instantiate(new Vector3(centre.X + place.x, centre.Y, centre.Z + place.z), Quaternion.Identity),
                    "ScriptableRewardChest.SpawnAll");
                spawned.Name = kind.name;
                NetworkServer.Current.Spawn(spawned);
            }
        }
    }
}
