using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>The movement payloads as a third-party tool would write them.</summary>
static class ShipWire
{
    /// <summary>The call id: FNV-1a over "Namespace.Type.Method".</summary>
    public static uint CallId(string method) => Fnv1a.Hash32(typeof(NetworkNavMeshAgentRubberbanding).FullName + "." + method);

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
