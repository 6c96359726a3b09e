using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.Server;

// Where a captain starts or comes back: by family, then by class, then the next default.
public sealed partial class NetworkManagerMMO
{
    /// <summary>The first start position of the family (1 to 3), else the first of the class, else the next default one.</summary>
    public Transform? GetStartPositionFor(string className, int familyNumber)
    {
        var live = StartPositions.Where(t => !t.IsDestroyed).ToList();
        if (familyNumber is >= 1 and <= 3 && live.FirstOrDefault(t => MarkerOf(t)?.familyNumber == familyNumber) is { } family)
            return family;
        if (live.FirstOrDefault(t => MarkerOf(t)?.playerClassName is { Length: > 0 } name && name == className) is { } byClass)
            return byClass;
        return GetStartPosition();
    }

    /// <summary>The registered start position nearest to the point, or none.</summary>
    public Transform? GetNearestStartPosition(Vector3 from) =>
        Utils.GetNearestTransform(StartPositions.Where(t => !t.IsDestroyed).ToList(), from);

    static StartPositionMarker? MarkerOf(Transform position) => position.SceneObject.GetComponent<StartPositionMarker>();
}
