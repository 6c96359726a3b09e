using Zav.Engine.Core;

namespace Zav.Game.Worlds;

/// <summary>
/// Marks island scenery: a click whose ray hits a collider on or under an object carrying it is
/// refused by click-to-move instead of sailing onto land.
/// </summary>
public sealed class IslandNavigationBlocker : Component
{
}
