using Zav.Engine.Core;

namespace Zav.Game.Database;

/// <summary>
/// The UTC time the store writes: the current world's clock, so tests can set the date; the
/// machine's clock when no world is current.
/// </summary>
static class StoreClock
{
    public static DateTime UtcNow => World.CurrentOrNull?.Clock.UtcNow ?? DateTime.UtcNow;
}
