using System.Numerics;
using Zav.Engine.Physics;
using Zav.Game.SkillEffects;
using Zav.Game.Worlds;

namespace Zav.Game.Players;

// Glitter collection: the ship sails into the nearest floating glitter and holds still inside its
// trigger while the server opens it. One that stays after 8 s inside, or is not reached within a
// minute, is left alone for 30 s.
public sealed partial class BotManager
{
    public const double GlitterSearchInterval = 1.5;
    public const double GlitterTimeout = 8;
    public const string StatusSailingToGlitter = "Pırıltıya gidiyor";
    public const string StatusCollectingGlitter = "Pırıltı toplanıyor";
    public const string StatusSearchingOtherGlitter = "Başka pırıltı aranıyor";
    const double GlitterReachSeconds = 60;
    const double GlitterSkipSeconds = 30;
    /// <summary>Half of the inner 70 % of a trigger, so the hull is well inside when it stops.</summary>
    const float InnerTriggerFraction = 0.35f;
    const float NoTriggerReach = 0.1f;

    RewardChest? currentGlitter, skippedGlitter;
    double glitterSkipUntil, nextGlitterSearch, glitterStartedAt;
    double? glitterWaitStartedAt;

    public RewardChest? CurrentGlitter => currentGlitter;

    /// <summary>Whether a collectible is being pursued this frame; otherwise the patrol drives.</summary>
    bool GlitterStep()
    {
        if (currentGlitter != null && !IsValidGlitter(currentGlitter))
        {
            DropGlitter();
            ClearDriving();
        }
        if (currentGlitter == null)
        {
            status = StatusSearchingGlitter;
            if (Now >= nextGlitterSearch) SearchGlitter();
            if (currentGlitter == null) return false;
            ClearAssignedTarget();
            currentTarget = null;
            ClearDriving();
        }
        var glitter = currentGlitter;
        if (InsideTrigger(glitter))
        {
            ClearDriving();
            glitterWaitStartedAt ??= Now;
            if (Now - glitterWaitStartedAt > GlitterTimeout) SkipGlitter();
            else status = StatusCollectingGlitter;
            return true;
        }
        glitterWaitStartedAt = null;
        if (Now - glitterStartedAt > GlitterReachSeconds)
        {
            SkipGlitter();
            return true;
        }
        var aim = AimPoint(glitter);
        TurnTowards(aim, SteeringThreshold);
        Throttle();
        NavigateTo(aim, 0);
        status = StatusSailingToGlitter;
        return true;
    }

    /// <summary>Visible, active, keyless, glittering, and on the starting map (or within the follow limit of the start without one).</summary>
    public bool IsValidGlitter(RewardChest chest)
    {
        if (chest.IsDestroyed || chest.isHidden || !chest.SceneObject.ActiveInHierarchy || !string.IsNullOrEmpty(chest.requiredKeyName)) return false;
        if (chest.GetComponent<GlittersVisual>() == null) return false;
        var position = chest.Transform.Position;
        return startingMap != null ? BotIslandRoute.InsideMap(startingMap, position, 0) : FlatDistance(position, startingPoint) <= FollowLimit;
    }

    void SearchGlitter()
    {
        nextGlitterSearch = Now + GlitterSearchInterval;
        var position = player!.Transform.Position;
        RewardChest? best = null;
        var bestSquared = HuntRadius * HuntRadius;
        foreach (var look in GlittersVisual.Active)
        {
            var chest = look.GetComponent<RewardChest>();
            if (chest == null || (chest == skippedGlitter && Now < glitterSkipUntil) || !IsValidGlitter(chest)) continue;
            var offset = chest.Transform.Position - position;
            var squared = offset.X * offset.X + offset.Z * offset.Z;
            if (squared < bestSquared) (best, bestSquared) = (chest, squared);
        }
        currentGlitter = best;
        glitterStartedAt = best != null ? Now : 0;
        glitterWaitStartedAt = null;
        nextNavigate = 0;
    }

    /// <summary>
    /// The ship stands in the inner 70 % of the collectible's trigger: of its box on local x and z,
    /// or of its sphere's radius on the ground plane; without a trigger, within 0.1 of it.
    /// </summary>
    public bool InsideTrigger(RewardChest chest)
    {
        var position = player!.Transform.Position;
        if (chest.GetComponent<BoxCollider>() is { IsTrigger: true, Enabled: true } box)
        {
            var local = box.Transform.InverseTransformPoint(position) - box.Center;
            return MathF.Abs(local.X) <= InnerTriggerFraction * box.Size.X && MathF.Abs(local.Z) <= InnerTriggerFraction * box.Size.Z;
        }
        if (chest.GetComponent<SphereCollider>() is { IsTrigger: true, Enabled: true } sphere)
            return FlatDistance(position, sphere.WorldCenter) <= 2 * InnerTriggerFraction * sphere.WorldRadius;
        return FlatDistance(position, chest.Transform.Position) <= NoTriggerReach;
    }

    static Vector3 AimPoint(RewardChest chest) => chest.GetComponent<BoxCollider>() is { } box ? box.WorldCenter
        : chest.GetComponent<SphereCollider>() is { IsTrigger: true } sphere ? sphere.WorldCenter : chest.Transform.Position;

    void SkipGlitter()
    {
        (skippedGlitter, glitterSkipUntil) = (currentGlitter, Now + GlitterSkipSeconds);
        DropGlitter();
        ClearDriving();
        status = StatusSearchingOtherGlitter;
    }

    void DropGlitter()
    {
        currentGlitter = null;
        glitterStartedAt = 0;
        glitterWaitStartedAt = null;
    }
}
