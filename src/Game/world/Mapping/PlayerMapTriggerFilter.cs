using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Physics;

namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// Keeps monsters, NPCs and pets out of the map triggers on a headless server: only captains
/// change maps, and every contact of a sea full of NPCs would cost a trigger call. The map-trigger
/// objects apply it when they are created; "-zav-keep-npc-map-contacts" switches it off. The
/// state is the world's (one world is one server), configured by its first use.
/// </summary>
public static class PlayerMapTriggerFilter
{
    public const string KeepNpcContactsOption = "-zav-keep-npc-map-contacts";
    static readonly string[] ExcludedLayerNames = ["Monster", "Npc", "Pet"];

    sealed class State
    {
        public bool configured;
        public bool enabled;
        public int excludedLayers;
        public int filteredColliders;
    }

    static readonly WorldLocal<State> state = new(() => new State());

    /// <summary>Configured and switched on (read by the telemetry).</summary>
    public static bool Enabled => state.Value is { configured: true, enabled: true };

    /// <summary>Trigger colliders whose excluded layers this filter widened.</summary>
    public static int FilteredColliders => state.Value.filteredColliders;

    /// <summary>Widens the excluded layers of the object's body-less triggers, when it carries nothing but map-trigger parts.</summary>
    public static void Apply(SceneObject target)
    {
        if (target.World is not { IsHeadless: true } world) return;
        var current = state.Get(world);
        if (!current.configured) Configure(current, CommandLine.Args);
        if (!current.enabled || current.excludedLayers == 0 || !OnlyMapTriggerParts(target)) return;
        foreach (var collider in target.GetComponents<Collider>())
        {
            if (!collider.IsTrigger || collider.AttachedRigidbody != null) continue;
            var widened = collider.ExcludeLayers | current.excludedLayers;
            if (widened == collider.ExcludeLayers) continue;
            collider.ExcludeLayers = widened;
            current.filteredColliders++;
        }
    }

    static void Configure(State current, IReadOnlyList<string> args)
    {
        current.configured = true;
        current.enabled = !args.Contains(KeepNpcContactsOption);
        current.excludedLayers = Layers.GetMask(ExcludedLayerNames);
    }

    /// <summary>Engine components (colliders, renderers) are not scripts; every game component must be a map-trigger part.</summary>
    static bool OnlyMapTriggerParts(SceneObject target)
    {
        var engine = typeof(Component).Assembly;
        return target.Components.All(c => c.GetType().Assembly == engine || c is IMapTriggerPart);
    }
}
