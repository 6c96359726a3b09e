using Zav.Engine.Core;

namespace Zav.Game.Ops;

/// <summary>
/// The registry through which purely visual components (billboards, bars over ships, sway, glints)
/// switch themselves off on a headless server, counted by type for the telemetry. Components call
/// <see cref="Suppress"/> when created and enabled and skip their visual set-up when it answers
/// true, and <see cref="Forget"/> when destroyed. On a client it answers false and does nothing.
/// </summary>
public static partial class HeadlessVisuals
{
    sealed class Registry
    {
        public readonly Dictionary<Behaviour, string> instances = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    }

    static readonly WorldLocal<Registry> perWorld = new(() => new Registry());

    /// <summary>On a headless server: records the component once and disables it, answering true.</summary>
    public static bool Suppress(Behaviour component)
    {
        if (component.World is not { IsHeadless: true } world) return false;
        var registry = perWorld.Get(world);
        if (!registry.instances.ContainsKey(component))
        {
            var name = component.GetType().Name;
            registry.instances[component] = name;
            registry.counts[name] = registry.counts.GetValueOrDefault(name) + 1;
        }
        if (component.Enabled) component.Enabled = false;
        return true;
    }

    /// <summary>Drops a recorded component; one never suppressed changes nothing.</summary>
    public static void Forget(Behaviour component)
    {
        if ((component.World ?? World.CurrentOrNull) is not { } world) return;
        var registry = perWorld.Get(world);
        if (!registry.instances.Remove(component, out var name)) return;
        var count = registry.counts.GetValueOrDefault(name);
        if (count < 2) registry.counts.Remove(name);
        else registry.counts[name] = count - 1;
    }

    /// <summary>The number of suppressed components of the current world.</summary>
    public static int SuppressedInstances => perWorld.Value.instances.Count;

    /// <summary>One row per type name.</summary>
    public static CountRow[] Snapshot() =>
        perWorld.Value.counts.Select(c => new CountRow { component = c.Key, suppressedInstances = c.Value }).ToArray();
}
