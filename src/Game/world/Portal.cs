using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>
/// A trigger that lifts ships of at least <see cref="requiredLevel"/> to a fixed point of the
/// scene; a lower ship's own client tells its captain the level needed. The server moves the ship.
/// </summary>
public sealed class Portal : Behaviour, ITriggerListener, IMapTriggerPart
{
    public const string LevelNotice = "Portal requires level ";
    public const float NoticeSeconds = 5;

    public int requiredLevel = 1;
    public Transform? destination;

    // Only captains use portals: a headless server spares itself the NPCs' contacts.
    protected override void Awake() => PlayerMapTriggerFilter.Apply(SceneObject);

    public void OnTriggerEnter(Collider other)
    {
        var player = other.SceneObject.GetComponentInParent<Player>();
        if (player == null) return;
        if ((player.level?.current ?? 0) < requiredLevel)
        {
            if (player.isLocalPlayer) ShowLocalNotice(LevelNotice + requiredLevel);
            return;
        }
        if (World is { IsServer: true }) OnPortal(player);
    }

    /// <summary>Server: the ship jumps to the destination, when there is one.</summary>
    public void OnPortal(Player player)
    {
        if (!ServerOnly.Check(this, nameof(OnPortal)) || destination == null) return;
        player.movement?.Warp(destination.Position);
    }

    /// <summary>Client: a notice on the local captain's screen.</summary>
    internal static void ShowLocalNotice(string message)
    {
        if (NotificationStacks.Registered is { } stack) stack.ShowInfo(message, NoticeSeconds);
        else Log.Warning("[Portal] No notification stack to show: " + message);
    }
}
