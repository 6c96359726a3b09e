using System.Numerics;
using Zav.Engine.Navigation;

namespace Zav.Engine.Tests.Navigation;

/// <summary>
/// A 120 x 60 sea with two islands and a 10 wide strait between them, and a ring island in the
/// east whose channel (0.6 wide) is too narrow for an agent of radius 0.5: its lagoon is cut off.
/// </summary>
static class TestMap
{
    public const float AgentRadius = 0.5f;

    public static readonly Vector2[] West = [new(20, 10), new(45, 10), new(45, 50), new(20, 50)];
    public static readonly Vector2[] East = [new(55, 10), new(80, 10), new(80, 50), new(55, 50)];
    public static readonly Vector2[] Ring =
    [
        new(90, 30.3f), new(90, 40), new(110, 40), new(110, 20), new(90, 20), new(90, 29.7f),
        new(94, 29.7f), new(94, 24), new(106, 24), new(106, 36), new(94, 36), new(94, 30.3f),
    ];

    public static NavMeshBuildSource Source() => NavMeshBuildSource.Rectangle(0, 0, 120, 60).AddIsland(West).AddIsland(East).AddIsland(Ring);

    public static NavMeshData Build(int agentTypeId = 0, float radius = AgentRadius) =>
        NavMeshBuilder.Build(Source(), new NavMeshBuildSettings { AgentTypeId = agentTypeId, AgentRadius = radius });

    /// <summary>Whether a point lies on one of the islands (unpadded), the lagoon's water excluded.</summary>
    public static bool OnLand(Vector3 p)
    {
        var flat = new Vector2(p.X, p.Z);
        return Inside(West, flat) || Inside(East, flat) || Inside(Ring, flat);
    }

    static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Samples every segment of the path finely and reports the first point on land.</summary>
    public static Vector3? FirstPointOnLand(Vector3[] corners)
    {
        for (var i = 1; i < corners.Length; i++)
        {
            for (var k = 0; k <= 200; k++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], k / 200f);
                if (OnLand(p)) return p;
            }
        }
        return null;
    }
}
