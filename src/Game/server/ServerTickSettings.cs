using Zav.Engine.Core;

namespace Zav.Game.Server;

/// <summary>
/// The idle-NPC refresh mask of this world; the "-zav-server-tick=" option replaces it together
/// with the manager's tick rate. Entities read <see cref="IdleTickMask"/>: an unobserved idle entity
/// runs its update only on frames where its network id plus the tick frame has none of the mask's bits.
/// </summary>
public sealed class ServerTickSettings
{
    public const uint DefaultIdleTickMask = 7;

    static readonly WorldLocal<ServerTickSettings> current = new(() => new ServerTickSettings());

    public static ServerTickSettings Current => current.Value;

    public static ServerTickSettings Of(World world) => current.Get(world);

    public uint IdleTickMask { get; set; } = DefaultIdleTickMask;
}
