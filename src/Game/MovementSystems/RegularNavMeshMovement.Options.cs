using System.Globalization;
using Zav.Engine.Config;
using Zav.Engine.Core;

namespace Zav.Game.MovementSystems;

// The route options of the command line and the route figures of each world: the options are read
// once for the process and every world starts from them (tests and benchmarks change their own).
public partial class RegularNavMeshMovement
{
    public const string AgentModeFlag = "-zav-npc-agent";
    /// <summary>Followed by the rate as the next argument ("-zav-npc-route-hz 60").</summary>
    public const string RouteTickRateOption = "-zav-npc-route-hz";
    public const int DefaultRouteTickRate = 30;
    public const int MinimumRouteTickRate = 10;
    public const int MaximumRouteTickRate = 120;

    static (bool Enabled, int TickRate)? processOptions;
    static readonly WorldLocal<RouteState> routeStates = new(() => new RouteState(ProcessOptions));

    sealed class RouteState((bool Enabled, int TickRate) options)
    {
        public bool enabled = options.Enabled;
        public int tickRate = options.TickRate;
        public int active;
    }

    /// <summary>Read on first use, after the program set its arguments.</summary>
    static (bool Enabled, int TickRate) ProcessOptions => processOptions ??= ReadRouteOptions(CommandLine.Args);

    /// <summary>Routes unless "-zav-npc-agent" is given; the tick rate from the argument after "-zav-npc-route-hz", else 30.</summary>
    public static (bool Enabled, int TickRate) ReadRouteOptions(IReadOnlyList<string> arguments)
    {
        var rate = CommandLine.TryGetFollowingValue(arguments, RouteTickRateOption, out var text) ? ParseRouteTickRate(text) : DefaultRouteTickRate;
        return (!arguments.Contains(AgentModeFlag, StringComparer.Ordinal), rate);
    }

    /// <summary>A whole number: 0 stays 0 (a step every frame), above 120 gives 120, 10 or below gives 10; anything else 30.</summary>
    public static int ParseRouteTickRate(string? text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rate)) return DefaultRouteTickRate;
        if (rate == 0) return 0;
        return Math.Clamp(rate, MinimumRouteTickRate, MaximumRouteTickRate);
    }

    /// <summary>This world's switch: NPC ships take server routes (off with "-zav-npc-agent").</summary>
    public static bool ServerRoutesEnabled
    {
        get => routeStates.Value.enabled;
        set => routeStates.Value.enabled = value;
    }

    /// <summary>This world's route steps per second; 0 steps every frame.</summary>
    public static int ServerRouteTickRate
    {
        get => routeStates.Value.tickRate;
        set => routeStates.Value.tickRate = value == 0 ? 0 : Math.Clamp(value, MinimumRouteTickRate, MaximumRouteTickRate);
    }

    /// <summary>NPCs of this world in server-route mode; never below 0.</summary>
    public static int ActiveServerRoutes => routeStates.Value.active;

    /// <summary>The count of a given world (read outside its tick).</summary>
    public static int ActiveServerRoutesOf(World world) => routeStates.Get(world).active;

    RouteState OwnRoutes => routeStates.Get(World!);

    static void CountActiveRoute(World world, int change)
    {
        var state = routeStates.Get(world);
        state.active = Math.Max(state.active + change, 0);
    }
}
