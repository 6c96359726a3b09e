using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A captain's ship mover over its path-following agent. The local captain's click becomes a
/// navigation request; the ship's heading follows its own turning law (the agent never rotates
/// the ship); every stop, warp and navigation goes through the ship's
/// <see cref="NetworkNavMeshAgentRubberbanding"/>. The same component runs on the server
/// (authoritative agent and heading), on the owner (input and prediction) and on observers (which
/// take pose and velocity from the synchronisation component).
/// </summary>
public sealed partial class PlayerNavMeshMovement : NavMeshMovement
{
    public const float AgentAcceleration = 250;
    /// <summary>Remaining path below which a ship counts as arrived for its heading.</summary>
    public const float ArrivedDistance = 0.03f;
    /// <summary>Squared horizontal length below which a direction gives no heading.</summary>
    public const float MinHeadingSquared = 1e-4f;

    /// <summary>The ship's player entity; set on the template.</summary>
    public Player? player;
    /// <summary>The ship's synchronisation component; set on the template.</summary>
    public NetworkNavMeshAgentRubberbanding? rubberbanding;
    /// <summary>The ship's click marker, found on the ship when it starts as the local player.</summary>
    [NotCloned] public IClickIndicator? indicator;
    /// <summary>The main camera, taken when the ship starts as the local player.</summary>
    [NotCloned] public Camera? cam;

    protected override void Awake()
    {
        agent ??= GetComponent<Engine.Navigation.NavMeshAgent>();
        rubberbanding ??= GetComponent<NetworkNavMeshAgentRubberbanding>();
        player ??= GetComponent<Player>();
        if (agent == null) return;
        agent.UpdateRotation = false;
        agent.AngularSpeed = ShipTurnDegreesPerSecond;
        agent.Acceleration = AgentAcceleration;
    }

    public override void OnStartLocalPlayer()
    {
        cam = Camera.Main;
        indicator = GetComponentInChildren<IClickIndicator>();
    }

    /// <summary>
    /// The synchronisation component must update first; a template with them the other way round
    /// is reported when it is built.
    /// </summary>
    public void ValidateComponentOrder()
    {
        var order = new List<Component>();
        SceneObject.GetComponents(order);
        var sync = order.FindIndex(c => c is NetworkNavMeshAgentRubberbanding);
        if (sync > order.IndexOf(this))
            Log.Warning($"[PlayerNavMeshMovement] {Name}'s NetworkNavMeshAgentRubberbanding component is below the PlayerNavMeshMovement component. "
                + "Please drag it above the Player component in the Inspector, otherwise there might be WASD movement issues due to the Update order.");
    }

    // ---- the movement interface ----

    bool ObservedFromHere => rubberbanding != null && rubberbanding.IsObserver;

    public override Vector3 GetVelocity() => ObservedFromHere ? rubberbanding!.ObserverVelocity : base.GetVelocity();

    public override bool IsMoving() => ObservedFromHere ? rubberbanding!.ObserverVelocity.LengthSquared() > 1e-4f : base.IsMoving();

    public override void Reset()
    {
        if (World is { IsServer: true }) rubberbanding?.ResetMovement();
        else if (isLocalPlayer) rubberbanding?.NotifyStop();
        agent?.ResetMovement();
    }

    public override void Warp(Vector3 destination)
    {
        if (World is { IsServer: true } && rubberbanding != null) rubberbanding.ServerWarp(destination);
        else agent?.Warp(destination);
    }

    public override void Navigate(Vector3 destination, float stoppingDistance)
    {
        base.Navigate(destination, stoppingDistance);
        rubberbanding?.NotifyNavigation(destination, stoppingDistance);
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (isLocalPlayer && player != null && (player.IsMovementAllowed() || player.state is Player.StateCasting or Entity.StateStunned)) MoveClick();
        UpdateShipHeading();
    }

    /// <summary>The server and the owner turn the ship; observers take their yaw from the snapshots.</summary>
    void UpdateShipHeading()
    {
        if (!isServer && !isLocalPlayer) return;
        if (player?.health == null || player.health.current <= 0 || player.state is Entity.StateDead or Entity.StateStunned) return;
        if (agent == null || !agent.IsOnNavMesh || agent.IsStopped || agent.PathPending) return;
        if (!TryGetHeadingDirection(out var direction)) return;
        if (direction.X * direction.X + direction.Z * direction.Z < MinHeadingSquared) return;
        Transform.Rotation = TurnShipHeading(Transform.Rotation, direction, (float)World!.Clock.DeltaTime);
    }

    bool TryGetHeadingDirection(out Vector3 direction)
    {
        if (!isServer && rubberbanding != null && rubberbanding.TryGetAuthoritativeHeading(out direction)) return true;
        direction = Vector3.Zero;
        if (!IsSailingOn(agent!, Transform.Position)) return false;
        direction = agent!.SteeringTarget - Transform.Position;
        return true;
    }

    /// <summary>
    /// Whether the agent's path goes on beyond its stopping distance. The next corner farther
    /// than that settles it without summing the whole remaining path.
    /// </summary>
    internal static bool IsSailingOn(Engine.Navigation.NavMeshAgent agent, Vector3 position)
    {
        if (!agent.HasPath) return false;
        var limit = MathF.Max(agent.StoppingDistance, ArrivedDistance);
        var toCorner = agent.SteeringTarget - position;
        if (toCorner.X * toCorner.X + toCorner.Z * toCorner.Z > limit * limit) return true;
        return agent.RemainingDistance > limit;
    }
}
