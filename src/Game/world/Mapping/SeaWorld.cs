namespace Zav.Game.Worlds.Mapping;

/// <summary>The sea maps built into a world, in the order of their content files.</summary>
public sealed class SeaWorld(IReadOnlyList<Map> maps)
{
    public IReadOnlyList<Map> Maps { get; } = maps;

    /// <summary>"Map Start", where new captains begin; none in a world without it.</summary>
    public Map? StartMap => Maps.FirstOrDefault(MapLevelRules.IsStartMap);
}
