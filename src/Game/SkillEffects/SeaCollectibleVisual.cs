using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Ops;
using Zav.Game.Worlds;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The floating look of a sea collectible or chest: its model bobs and tilts on the water in step
/// with the network clock, so every client shows the same motion; its idle effects show while the
/// chest is visible, and a pickup effect plays when a captain opens it. A headless server stands
/// it down at creation and switches the idle effects off; the chest still drives its state there.
/// </summary>
public sealed class SeaCollectibleVisual : Behaviour
{
    public const float PickupLift = 0.08f;
    public const double PickupLifetime = 1.6;
    /// <summary>Real seconds between two pickup effects: the opener hears both the broadcast and its own call.</summary>
    public const double PickupSpacing = 0.25;

    public Transform? floatingModel;
    public SceneObject? idleEffects;
    public ObjectTemplate? pickupEffect;
    public float bobHeight = 0.055f;
    public float tiltDegrees = 2.2f;
    public Vector3 restPosition;
    public Quaternion restRotation = Quaternion.Identity;
    public RewardChest? chest;
    public bool hidden;
    public double lastPickup = double.NegativeInfinity;

    bool suppressed;

    public bool Visible => !hidden;

    protected override void Awake()
    {
        base.Awake();
        chest = GetComponent<RewardChest>();
        CaptureRestPose();
        suppressed = HeadlessVisuals.Suppress(this);
        if (suppressed) idleEffects?.SetActive(false);
    }

    protected override void Start()
    {
        base.Start();
        if (World is { IsClient: true }) SetVisible(chest == null || !chest.isHidden);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        HeadlessVisuals.Forget(this);
    }

    public void CaptureRestPose()
    {
        if (floatingModel == null) return;
        restPosition = floatingModel.LocalPosition;
        restRotation = floatingModel.LocalRotation;
    }

    public void SetVisible(bool visible)
    {
        hidden = !visible;
        idleEffects?.SetActive(visible && !Headless);
    }

    bool Headless => suppressed || World is { IsHeadless: true };

    protected override void LateUpdate()
    {
        if (hidden || Headless || World is not { IsClient: true } world) return;
        ApplyMotion(NetworkTime.TimeOf(world));
    }

    /// <summary>The model's pose at a network time in seconds; its place on the sea sets it out of step with its neighbours.</summary>
    public void ApplyMotion(double t)
    {
        if (floatingModel == null) return;
        var at = Transform.Position;
        var phase = 1.35 * t + 0.17 * at.X + 0.31 * at.Z;
        floatingModel.LocalPosition = restPosition + Vector3.UnitY * (bobHeight * (float)Math.Sin(phase));
        var tilt = MathUtil.Euler(tiltDegrees * (float)Math.Sin(0.77 * phase), 0, tiltDegrees * (float)Math.Sin(0.61 * phase + 1));
        floatingModel.LocalRotation = restRotation * tilt;
    }

    /// <summary>The opening's burst over the collectible, once however many calls reach it within a quarter second.</summary>
    public void PlayPickup()
    {
        if (pickupEffect == null || Headless || World is not { IsClient: true } world) return;
        var now = world.Clock.RealtimeSinceStartup;
        if (now - lastPickup < PickupSpacing) return;
        lastPickup = now;
        var effect = pickupEffect.Instantiate(Transform.Position + Transform.Up * PickupLift, Quaternion.Identity);
        Destroy(effect, PickupLifetime);
    }
}
