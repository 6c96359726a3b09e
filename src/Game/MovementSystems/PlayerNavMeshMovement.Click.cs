using System.Numerics;
using Zav.Engine.Logging;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.MovementSystems;

// Click-to-move of the local captain: a press on the world selects the entity under it or sends
// the ship to the point; islands refuse the move; while the ship may not move the point waits on
// the player for the state machine to take up.
public sealed partial class PlayerNavMeshMovement
{
    public const string LandBlockedNotice = "LOC:ui_move_land_blocked";
    public const float LandBlockedNoticeSeconds = 3;

    /// <summary>Client: looks for a press on the world this frame and acts on it.</summary>
    public void MoveClick()
    {
        if (World is not { IsClient: true })
        {
            Log.Warning("[PlayerNavMeshMovement] MoveClick called without an active client; ignored.");
            return;
        }
        var pointer = MoveClickSources.Pointer;
        if (player == null || pointer == null || !pointer.TryGetPress(out var screen)) return;
        cam ??= Camera.Main;
        if (cam == null) return;
        var picked = pointer.Pick(cam, screen, player);
        var ray = cam.ScreenPointToRay(screen);
        var hasHit = Utils.PointerRaycast(ray, out var hit, player.localPlayerClickThrough ? SceneObject : null);
        Vector3? collectible = null;
        if (picked == null && MoveClickSources.Collectibles is { } picker && picker.TryPick(cam, screen, out var found)) collectible = found;
        HandleClick(picked, hasHit ? hit : null, collectible, ray, pointer.IsStackKeyHeld());
    }

    /// <summary>What a press does once its entity, ray hit and collectible are known.</summary>
    internal void HandleClick(Entity? picked, RaycastHit? hit, Vector3? collectible, Ray ray, bool stackKeyHeld)
    {
        if (player == null || (picked == null && hit == null && collectible == null)) return;
        if (picked == null && collectible == null && hit?.Collider?.SceneObject.GetComponentInParent<IslandNavigationBlocker>(includeInactive: true) != null)
        {
            ShowLocalNotice(LandBlockedNotice, LandBlockedNoticeSeconds);
            return;
        }
        GetComponent<IAutopilot>()?.StopFromManualInput();
        if (IsRepairing()) player.RequestCancelAction();
        var stackOnto = picked is Player other && other != player && stackKeyHeld ? other : null;
        if (picked != null && stackOnto == null)
        {
            picked.SelectFromWorldInput();
            return;
        }
        SailTo(stackOnto?.Transform.Position ?? collectible ?? PointOf(hit!.Value, ray));
    }

    /// <summary>
    /// Where a hit sends the ship: a hit on an entity the picker refused (a sunk ship without
    /// loot) becomes the sea point under the ray at the ship's height; a hit on a click
    /// destination its object's position; anything else the hit point.
    /// </summary>
    Vector3 PointOf(RaycastHit hit, Ray ray)
    {
        var hitObject = hit.Collider?.SceneObject;
        if (hitObject?.GetComponentInParent<Entity>(includeInactive: true) != null)
            return ray.IntersectHorizontalPlane(Transform.Position.Y, out var onSea) ? onSea : hit.Point;
        if (hitObject?.GetComponentInParent<IClickDestination>(includeInactive: true) is Engine.Core.Component destination)
            return destination.Transform.Position;
        return hit.Point;
    }

    /// <summary>
    /// Sends the ship to the nearest reachable point and marks it; while the ship may not move
    /// (a cast that holds it, a stun) the point is parked on the player instead.
    /// </summary>
    internal void SailTo(Vector3 point)
    {
        var destination = NearestValidDestination(point);
        indicator?.SetViaPosition(destination);
        if (!player!.IsMovementAllowed())
        {
            player.pendingDestination = destination;
            player.pendingDestinationValid = true;
            return;
        }
        Navigate(destination, 0);
        rubberbanding?.FlushNavigation();
    }

    bool IsRepairing()
    {
        var skills = player!.skills;
        return skills != null && skills.currentSkill >= 0 && skills.currentSkill < skills.skills.Count
            && skills.skills[skills.currentSkill].data is Skills.TargetHealSkill;
    }

    static void ShowLocalNotice(string message, float seconds)
    {
        if (NotificationStacks.Registered is { } stack) stack.ShowInfo(message, seconds);
        else Log.Warning("[PlayerNavMeshMovement] UINotificationText not found to show: " + message);
    }
}
