using Zav.Engine.Core;

namespace Zav.Engine.Navigation;

/// <summary>
/// What a query may use: the agent type's mesh, the areas allowed and the cost of crossing each of
/// the 32 areas. A copied agent takes the values into a filter of its own.
/// </summary>
public sealed class NavMeshQueryFilter : ICloneableField
{
    public const int AreaCount = 32;
    // Made at the first cost set: a filter with every cost 1 is asked for by every line of sight.
    float[]? costs;

    public NavMeshQueryFilter() { }

    public NavMeshQueryFilter(int agentTypeId, int areaMask)
    {
        AgentTypeId = agentTypeId;
        AreaMask = areaMask;
    }

    public int AgentTypeId { get; set; }
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    public float GetAreaCost(int area) => costs != null && area is >= 0 and < AreaCount ? costs[area] : 1f;

    /// <summary>Costs below 1 are raised to 1, so the straight distance stays a lower bound of every path.</summary>
    public void SetAreaCost(int area, float cost)
    {
        if (area is < 0 or >= AreaCount) throw new ArgumentOutOfRangeException(nameof(area), "[Navigation] areas are 0 to 31");
        costs ??= Enumerable.Repeat(1f, AreaCount).ToArray();
        costs[area] = float.IsFinite(cost) ? MathF.Max(cost, 1f) : 1f;
    }

    public NavMeshQueryFilter Clone() => new(AgentTypeId, AreaMask) { costs = (float[]?)costs?.Clone() };

    void ICloneableField.CopyFrom(object source, CloneMap map)
    {
        var original = (NavMeshQueryFilter)source;
        (AgentTypeId, AreaMask) = (original.AgentTypeId, original.AreaMask);
        costs = (float[]?)original.costs?.Clone();
    }

    internal bool Allows(int area) => (AreaMask & (1 << area)) != 0;
}
