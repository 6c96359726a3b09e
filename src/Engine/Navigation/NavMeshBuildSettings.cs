namespace Zav.Engine.Navigation;

/// <summary>The agent type a mesh is built for: its id and radius, and how round the padded coasts are.</summary>
public sealed record NavMeshBuildSettings
{
    public int AgentTypeId { get; init; }

    /// <summary>The mesh keeps this far from every coast and from the sea's outline.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Segments per quarter circle where a coast is padded around a corner.</summary>
    public int ArcSegments { get; init; } = 3;
}
