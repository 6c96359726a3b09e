namespace Zav.Tests.Support.Navigation;

/// <summary>What the reference raycasts did, summed over the calls it was passed to.</summary>
public sealed class ReferenceRaycastWork
{
    public long Rays;
    /// <summary>Triangles whose nearest point the start's search computed.</summary>
    public long TrianglesSearched;
    /// <summary>Triangles the walk stood on, the start's included.</summary>
    public long TrianglesWalked;
    public long Blocked;
}
