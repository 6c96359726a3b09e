using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>
/// The place of a location quest as content ("World/QuestLocations/..."): a trigger box on a sea
/// map, given from the map's centre. Its object takes the quest's name and the tag
/// "QuestLocation", which is how the journal recognises that a ship reached the quest's place.
/// Server and client build the same boxes; only the server counts them.
/// </summary>
public sealed class ScriptableQuestLocation : Asset
{
    public const string Tag = "QuestLocation";

    public LocationQuest? quest;
    public ScriptableSeaMap? map;
    /// <summary>The box's centre, from its map's centre.</summary>
    public SeaPoint position;
    public SeaPoint size = new(20, 20);

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (quest == null) context.Error(nameof(quest), "a quest location names its location quest");
        if (map == null) context.Error(nameof(map), "a quest location lies on a sea map");
        else if (Math.Abs(position.x) > map.size.x / 2 || Math.Abs(position.z) > map.size.z / 2)
            context.Error(nameof(position), $"lies outside \"{map.name}\"");
        if (!(size.x > 0) || !(size.z > 0)) context.Error(nameof(size), "a quest location needs a positive width (x) and depth (z)");
    }

    /// <summary>The trigger of every loaded location on the world's maps; a location whose map is missing is left out.</summary>
    public static void BuildAll(IReadOnlyList<Map> maps)
    {
        foreach (var location in GameContent.Current.OfType<ScriptableQuestLocation>())
        {
            var onMap = maps.FirstOrDefault(m => m.Name == location.map?.name);
            if (onMap != null && location.quest != null) location.Build(onMap);
        }
    }

    void Build(Map onMap)
    {
        var centre = onMap.CentrePoint();
        var place = new SceneObject(quest!.name) { Tag = Tag, Layer = Layers.IgnoreRaycast };
        place.Transform.SetParent(onMap.Transform);
        place.Transform.Position = new Vector3(centre.X + position.x, centre.Y, centre.Z + position.z);
        var box = place.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size.x, SeaWorldBuilder.TriggerHeight, size.z);
        // Only ships reach quest places.
        box.ExcludeLayers = Layers.GetMask("Monster", "Npc", "Pet");
    }
}
