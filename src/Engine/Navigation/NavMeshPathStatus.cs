namespace Zav.Engine.Navigation;

/// <summary>How far a computed path gets: to the goal, only toward it, or nowhere.</summary>
public enum NavMeshPathStatus
{
    PathComplete,
    PathPartial,
    PathInvalid,
}
