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

    static readonly OptOutSwitch enabled = new(KeepGroundContactsFlag);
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
        get => enabled.On;
        set => enabled.On = value;
    }

    /// <summary>The collider pairs switched off so far in the current world.</summary>
    public static int IgnoredPairs => states.Value.ignoredPairs;

    /// <summary>The ground colliders found in the current world; 0 before the first search.</summary>
    public static int CandidateGrounds => states.Value.grounds?.Count ?? 0;

    /// <summary>Reads the option again and forgets the handler answers (program start).</summary>
    public static void Reset()
    {
        enabled.Reset();
        knownHandlerClasses.Clear();
    }

    /// <summary>
    /// Server start of a monster: when every condition holds, its body triggers stop touching the
    /// ground and join the other monsters' bodies' ignore group (<see cref="NpcBodyContactFilter"/>),
    /// each filter unless its option keeps the pairs. One pass for both: a wave starts a thousand ships in a frame.
    /// </summary>
    public static void Apply(Monster monster)
    {
        var (filterGrounds, groupBodies) = (Enabled, NpcBodyContactFilter.Enabled);
        if (!(filterGrounds || groupBodies) || monster.World is not { IsServer: true } world || !ClientSettings.IsHeadless) return;
        var type = monster.GetType();
        if (type != typeof(Monster) && type != typeof(NPCShip)) return;
        if (monster.GetComponent<Rigidbody>() is not { IsKinematic: true, UseGravity: false } body) return;
        if (!HasKnownTriggerHandlersOnly(monster.SceneObject)) return;
        var state = states.Get(world);
        var usable = state.usableGrounds;
        if (filterGrounds)
            foreach (var ground in GroundsOf(world, state))
                if (EngineObject.IsAlive(ground) && ground.Enabled && ground.SceneObject.ActiveInHierarchy && ground.World == world) usable.Add(ground);
        var colliders = state.colliders;
        monster.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var collider in colliders)
        {
            if (!IsFilteredBodyTrigger(collider, monster, body)) continue;
            if (filterGrounds) state.ignoredPairs += Physics.IgnoreCollisions(collider, usable);
            if (groupBodies) NpcBodyContactFilter.Group(collider);
        }
        colliders.Clear();
        usable.Clear();
    }

    // The aggro area is left out: it drops the grounds by their layers itself (AggroArea.GroundLayers).
    static bool IsFilteredBodyTrigger(Collider collider, Monster monster, Rigidbody body) =>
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
