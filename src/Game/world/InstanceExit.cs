using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>The way out of an instance area: a portal box inside the area (from its centre) and where it lands.</summary>
public sealed class InstanceExit
{
    public SeaPoint position;
    public SeaPoint size = new(12, 12);
    public PortalDestination? destination;
}
