namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// A captain's special-map run as the map transfers need it: a ship preparing or running a
/// special map crosses no edge and uses no portal, and the spy names the special map instead.
/// The captain's special-map component implements it.
/// </summary>
public interface ISpecialMapRun
{
    bool InRun { get; }

    bool Preparing { get; }

    /// <summary>The name players see of the special map being run, or null.</summary>
    string? DisplayName { get; }
}
