using System.Collections.Concurrent;
using System.Reflection;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Model.Settings;

namespace Zav.Game.MovementSystems;

/// <summary>
/// On a headless server, switches off the trigger contacts between the body triggers of plain
/// monsters and NPC ships and the sea maps' large ground colliders: nothing on the server reacts
/// to them, yet every physics step would test each pair. Only set-ups whose trigger handlers are
/// all known are filtered, so a component that listens for such contacts keeps them.
/// </summary>
public static class NpcGroundContactFilter
{
    public const string KeepGroundContactsFlag = "-zav-keep-npc-ground-contacts";

    // The map subsystem's components that may sit on a ground collider's object; matched by class
    // name, so the filter needs nothing else from that subsystem.
    static readonly string[] GroundHolderClasses = ["Map", "TerrainWaterController"];
    static readonly string[] GroundScriptClasses = ["Map", "TerrainWaterController", "TerrainVillageTrigger"];
    static readonly string[] TriggerCallbacks = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];

    static bool? enabled;
    static readonly ConcurrentDictionary<Type, bool> knownHandlerClasses = new();
    static readonly WorldLocal<GroundState> states = new(() => new GroundState());

    sealed class GroundState
    {
        public List<Collider>? grounds;
        /// <summary>The physics scene's terrains version the list was made at.</summary>
        public int groundsVersion;
        public int ignoredPairs;
        // Every monster's server start lists its colliders and the grounds it may ignore into them.
        public readonly List<Collider> colliders = new();
        public readonly List<Collider> usableGrounds = new();
    }

    /// <summary>Process-wide: true unless the command line holds "-zav-keep-npc-ground-contacts".</summary>
    public static bool Enabled
    {
        get => enabled ??= !CommandLine.HasFlag(KeepGroundContactsFlag);
        set => enabled = value;
    }

    /// <summary>The collider pairs switched off so far in the current world.</summary>
    public static int IgnoredPairs => states.Value.ignoredPairs;

    /// <summary>The ground colliders found in the current world; 0 before the first search.</summary>
    public static int CandidateGrounds => states.Value.grounds?.Count ?? 0;

    /// <summary>Reads the option again and forgets the handler answers (program start).</summary>
    public static void Reset()
    {
        enabled = !CommandLine.HasFlag(KeepGroundContactsFlag);
        knownHandlerClasses.Clear();
    }

    /// <summary>Server start of a monster: its body triggers stop touching the ground when every condition holds.</summary>
    public static void Apply(Monster monster)
    {
        if (!Enabled || !Qualifies(monster, out var world, out var body)) return;
        var state = states.Get(world);
        var grounds = GroundsOf(world, state);
        var colliders = CollidersOf(monster);
        var usable = state.usableGrounds;
        foreach (var ground in grounds)
            if (EngineObject.IsAlive(ground) && ground.Enabled && ground.SceneObject.ActiveInHierarchy && ground.World == world) usable.Add(ground);
        foreach (var collider in colliders)
            if (IsFilteredBodyTrigger(collider, monster, body)) state.ignoredPairs += Physics.IgnoreCollisions(collider, usable);
        colliders.Clear();
        usable.Clear();
    }

    /// <summary>
    /// A monster whose body triggers' contacts may be filtered: on a headless server, of the exact
    /// class <see cref="Monster"/> or <see cref="NPCShip"/>, with a kinematic body without gravity
    /// and known trigger handlers only on its object.
    /// </summary>
    internal static bool Qualifies(Monster monster, out World world, out Rigidbody body)
    {
        (world, body) = (null!, null!);
        if (monster.World is not { IsServer: true } server || !ClientSettings.IsHeadless) return false;
        var type = monster.GetType();
        if (type != typeof(Monster) && type != typeof(NPCShip)) return false;
        if (monster.GetComponent<Rigidbody>() is not { IsKinematic: true, UseGravity: false } kinematic) return false;
        if (!HasKnownTriggerHandlersOnly(monster.SceneObject)) return false;
        (world, body) = (server, kinematic);
        return true;
    }

    /// <summary>The monster's colliders, inactive ones included, in a list the caller clears.</summary>
    internal static List<Collider> CollidersOf(Monster monster)
    {
        var colliders = states.Get(monster.World!).colliders;
        monster.GetComponentsInChildren(colliders, includeInactive: true);
        return colliders;
    }

    // The aggro area is left out: it drops the grounds by their layers itself (AggroArea.GroundLayers).
    internal static bool IsFilteredBodyTrigger(Collider collider, Monster monster, Rigidbody body) =>
        collider.IsTrigger && collider.Enabled && collider.SceneObject.ActiveInHierarchy
        && collider.AttachedRigidbody == body && collider.GetComponent<AggroArea>() == null
        && collider.GetComponentInParent<Entity>(includeInactive: true) == monster
        && HasKnownTriggerHandlersOnly(collider.SceneObject);

    /// <summary>
    /// The grounds, found again whenever a terrain joined or left the scene since the list was made:
    /// a scene loaded replaces them, and a special map's copy brings its own, made after the first
    /// monsters started.
    /// </summary>
    static List<Collider> GroundsOf(World world, GroundState state)
    {
        var physics = PhysicsScene.For(world);
        if (state.grounds != null && state.groundsVersion == physics.TerrainsVersion) return state.grounds;
        state.groundsVersion = physics.TerrainsVersion;
        return state.grounds = physics.Terrains.Where(IsGround).ToList<Collider>();
    }

    static bool IsGround(TerrainCollider collider) =>
        !collider.IsTrigger && collider.AttachedRigidbody == null && collider.SceneObject.ActiveInHierarchy
        && ScriptComponents(collider.SceneObject).Any(c => GroundHolderClasses.Contains(c.GetType().Name))
        && ScriptComponents(collider.SceneObject).All(c => GroundScriptClasses.Contains(c.GetType().Name));

    // The game's own components; the engine's (colliders, renderers, bodies) are no scripts.
    static IEnumerable<Component> ScriptComponents(SceneObject obj) => obj.Components.Where(IsScript);

    static bool IsScript(Component c) => c.GetType().Assembly != typeof(Collider).Assembly;

    /// <summary>No script component of the object declares a trigger callback of its own (the entity's are known).</summary>
    public static bool HasKnownTriggerHandlersOnly(SceneObject obj)
    {
        // A plain walk: every monster's server start asks it for its object and each body trigger.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (IsScript(c) && !knownHandlerClasses.GetOrAdd(c.GetType(), DeclaresNoOwnTriggerCallback)) return false;
        }
        return true;
    }

    static bool DeclaresNoOwnTriggerCallback(Type type)
    {
        for (var current = type; current != null && current != typeof(Behaviour) && current != typeof(Component); current = current.BaseType)
        {
            if (current == typeof(Entity)) continue;
            foreach (var method in current.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!TriggerCallbacks.Any(name => method.Name == name || method.Name.EndsWith("." + name, StringComparison.Ordinal))) continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 1 && parameters[0].ParameterType == typeof(Collider)) return false;
            }
        }
        return true;
    }
}
