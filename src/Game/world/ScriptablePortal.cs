using Zav.Game.Model;
using Zav.Engine.Content;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>
/// A level-gated portal as content ("Portals/Deep Current"): its box on a sea map (from the map's
/// centre) and the point it lifts ships of at least <see cref="requiredLevel"/> to.
/// </summary>
public sealed class ScriptablePortal : Asset
{
    public const string Folder = "Portals";

    public ScriptableSeaMap? map;
    public SeaPoint position;
    public SeaPoint size = new(12, 12);
    public int requiredLevel = 1;
    public PortalDestination? destination;

    bool usable = true;

    /// <summary>The loaded portals without errors, in the order of their files.</summary>
    public static IReadOnlyList<ScriptablePortal> All => GameContent.Current.OfType<ScriptablePortal>().Where(p => p.usable).ToList();

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (map == null) context.Error("map", "a portal stands on a sea map");
        if (destination?.map == null) context.Error("destination.map", "a portal leads to a point of a sea map");
        if (!(size.x > 0) || !(size.z > 0)) context.Error("size", "a portal needs a positive size");
        usable = !context.HasErrors;
    }
}
