using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Game.MovementSystems;

namespace Zav.Game.Worlds;

/// <summary>The population's record of one moving NPC it spawned: where it belongs, its wander reservation and its stall watch.</summary>
public sealed class TrackedNpc
{
    public Monster monster;
    public ObjectTemplate npcTemplate;
    public MapSpawnConfig map;
    public NavMeshAgent? agent;
    /// <summary>Its server-routed mover; none when it moves some other way.</summary>
    public RegularNavMeshMovement? movement;
    /// <summary>Where it stood at its last progress.</summary>
    public Vector3 anchor;
    /// <summary>The wander target held in the spatial index while <see cref="reserved"/>.</summary>
    public Vector3 destination;
    public bool reserved;
    public int lastHealth;
    public int samePositionSamples;
    public double progressSince;
    public double quietSince;
    public double nextRecoveryAt;
    public double lastObservedAt;
    /// <summary>Waiting in the recovery queue.</summary>
    public bool queued;
    public bool indexed;
    public bool indexedReservation;
    public Vector3 indexedPosition;
    public Vector3 indexedDestination;

    public TrackedNpc(Monster monster, ObjectTemplate npcTemplate, MapSpawnConfig map)
    {
        this.monster = monster;
        this.npcTemplate = npcTemplate;
        this.map = map;
    }

    /// <summary>The mover exists and follows a server route.</summary>
    public bool Routed => movement is { ServerPathFollowing: true };
}
