using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Server;

/// <summary>
/// One start position per pirate family, round the centre of "Map Start" (the origin), the same
/// in every program: new captains begin there, and a ship without a map comes back there.
/// </summary>
public static class FamilyStartPositions
{
    /// <summary>Where captains of each family start (1 Crimson, 2 Armada, 3 Venom).</summary>
    public static readonly IReadOnlyList<(int familyNumber, Vector3 position)> Positions =
    [
        (1, new Vector3(-30, 0, 20)),
        (2, new Vector3(30, 0, 20)),
        (3, new Vector3(0, 0, -35)),
    ];

    /// <summary>Makes the markers under the start map (at the scene's root without one) and registers them with the manager.</summary>
    public static void Build(NetworkManagerMMO manager, Map? startMap)
    {
        if (startMap == null) Log.Warning("[NetworkStartup] the world has no \"" + MapLevelRules.StartMapName + "\"; the family start positions stand in open water");
        foreach (var (familyNumber, position) in Positions)
        {
            var start = new SceneObject("Start Family " + familyNumber);
            if (startMap != null) start.Transform.SetParent(startMap.Transform);
            start.Transform.Position = position;
            start.AddComponent<StartPositionMarker>().familyNumber = familyNumber;
            manager.RegisterStartPosition(start.Transform);
        }
    }
}
