using Zav.Engine.Core;

namespace Zav.Game.Worlds.Mapping;

/// <summary>The map presentation registered for a world, if any.</summary>
public static class MapPresentation
{
    static readonly WorldLocal<IMapPresentation?> registered = new();

    public static IMapPresentation? Registered
    {
        get => registered.Value;
        set => registered.Value = value;
    }
}
