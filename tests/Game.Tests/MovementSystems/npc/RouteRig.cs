using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// The NPC rig over a sea with two islands, and the same sea without them as agent type 1 (so a
/// test can make a complete path that cuts straight through an island). Ships are spawned made
/// from the peaceful NPC-ship template, which neither wanders nor hunts.
/// </summary>
static class RouteRig
{
    /// <summary>An island over x 20..40, z -10..10.</summary>
    public static readonly Vector2[] EastIsland = [new(20, -10), new(40, -10), new(40, 10), new(20, 10)];
    /// <summary>An island over x -40..-20, z 20..40.</summary>
    public static readonly Vector2[] WestIsland = [new(-40, 20), new(-20, 20), new(-20, 40), new(-40, 40)];
    public const int OpenSeaAgentType = 1;

    static readonly Lazy<NavMeshData> islands = new(() => NavMeshBuilder.Build(
        NavMeshBuildSource.Rectangle(-NpcRig.SeaHalf, -NpcRig.SeaHalf, NpcRig.SeaHalf, NpcRig.SeaHalf).AddIsland(EastIsland).AddIsland(WestIsland),
        new NavMeshBuildSettings { AgentRadius = 0.5f }));

    static readonly Lazy<NavMeshData> openSea = new(() => NavMeshBuilder.Build(
        NavMeshBuildSource.Rectangle(-NpcRig.SeaHalf, -NpcRig.SeaHalf, NpcRig.SeaHalf, NpcRig.SeaHalf),
        new NavMeshBuildSettings { AgentTypeId = OpenSeaAgentType, AgentRadius = 0.5f }));

    public static NpcRig Create(int clients = 1, params ObjectTemplate[] extraTemplates) =>
        new([islands.Value, openSea.Value], clients, 1, extraTemplates);

    /// <summary>Server: a ship of the template, its agent adjusted before it is spawned (the route copies the agent's settings at the start).</summary>
    public static T SpawnNpc<T>(this NpcRig rig, string template, Vector3 at, Action<NavMeshAgent>? agent = null) where T : Monster =>
        rig.OnServer(() =>
        {
            var obj = ObjectTemplates.Find(template)!.Instantiate(at, Quaternion.Identity);
            obj.Name = template;
            agent?.Invoke(obj.GetComponent<NavMeshAgent>()!);
            Assert.True(NetworkServer.For(rig.Server).Spawn(obj));
            return obj.GetComponent<T>()!;
        });

    public static NPCShip SpawnShip(this NpcRig rig, Vector3 at, Action<NavMeshAgent>? agent = null) =>
        rig.SpawnNpc<NPCShip>("NpcTest Merchant", at, agent);

    public static RegularNavMeshMovement Mover(this Monster npc) => (RegularNavMeshMovement)npc.movement!;

    /// <summary>Server: a complete path over the open sea of agent type 1 (islands ignored).</summary>
    public static NavMeshPath OpenSeaPath(this NpcRig rig, Vector3 from, Vector3 to) => rig.OnServer(() =>
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, new NavMeshQueryFilter(OpenSeaAgentType, NavMesh.AllAreas), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        return path;
    });

    /// <summary>Server: the length of a path from the point to the destination on the island sea.</summary>
    public static float PathLength(this NpcRig rig, Vector3 from, Vector3 to) => rig.OnServer(() =>
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        return path.Length;
    });
}
