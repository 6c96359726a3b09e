using Zav.Engine.Core;
using Zav.Engine.Navigation;

namespace Zav.Game.MovementSystems;

/// <summary>The scene's budget of path-search iterations that the agents' path requests may use per frame.</summary>
public sealed class NavMeshPathfindingIterationsPerFrame : Behaviour
{
    public int iterations = 100;

    protected override void Awake() => NavMeshWorld.For(World!).PathfindingIterationsPerFrame = Math.Max(1, iterations);
}
