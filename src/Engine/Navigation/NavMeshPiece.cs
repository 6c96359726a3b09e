using System.Numerics;

namespace Zav.Engine.Navigation;

/// <summary>
/// A mesh added beside an agent type's main mesh while the world runs (the ground of a copied
/// area): a mesh moved by an offset, queried together with the main mesh and the other pieces of
/// its agent type. Paths stay on the surface they start on; no path crosses from one surface to
/// another. Made by <see cref="NavMeshWorld.AddPiece"/>, gone with <see cref="NavMeshWorld.RemovePiece"/>.
/// </summary>
public sealed class NavMeshPiece
{
    internal NavMeshPiece(NavMeshData source, Vector3 offset)
    {
        Offset = offset;
        Surface = new NavMeshSurface(source.Translated(offset));
    }

    /// <summary>The moved mesh as it is queried.</summary>
    public NavMeshData Data => Surface.Data;

    /// <summary>How far the source mesh was moved.</summary>
    public Vector3 Offset { get; }

    public int AgentTypeId => Data.AgentTypeId;

    /// <summary>True while the piece is part of its world's navigation.</summary>
    public bool IsInstalled { get; internal set; }

    internal NavMeshSurface Surface { get; }
}
