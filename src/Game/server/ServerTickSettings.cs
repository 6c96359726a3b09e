using Zav.Engine.Core;

namespace Zav.Game.Server;

/// <summary>
/// The server's tick rate and the idle-NPC refresh mask of this world; the "-zav-server-tick="
/// option replaces both. Entities read <see cref="IdleTickMask"/>: an unobserved idle entity runs
/// its update only on frames where its network id plus the tick frame has none of the mask's bits.
/// </summary>
public sealed class ServerTickSettings
{
    public const int DefaultTickRate = GameWorlds.DefaultServerTickRate;
    public const uint DefaultIdleTickMask = 7;

    static readonly WorldLocal<ServerTickSettings> current = new(() => new ServerTickSettings());

    public static ServerTickSettings Current => current.Value;

    public static ServerTickSettings Of(World world) => current.Get(world);

    public int TickRate { get; set; } = DefaultTickRate;
    public uint IdleTickMask { get; set; } = DefaultIdleTickMask;
}
