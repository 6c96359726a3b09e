using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Time;
using Zav.Game.Ops;

namespace Zav.Game.SkillEffects;

/// <summary>Spins an effect object about its own axes at a constant rate (degrees per second). Stands down on a headless server.</summary>
public sealed class EffectRotator : Behaviour
{
    public float rotationSpeed = 100;
    public Vector3 rotationAxis = new(0, 0, 1);

    protected override void Awake() => HeadlessVisuals.Suppress(this);

    protected override void OnEnable() => HeadlessVisuals.Suppress(this);

    protected override void OnDestroy() => HeadlessVisuals.Forget(this);

    protected override void Update()
    {
        if (World!.IsHeadless) return;
        var degrees = rotationAxis * (rotationSpeed * GameTime.DeltaTime);
        Transform.LocalRotation *= MathUtil.Euler(degrees.X, degrees.Y, degrees.Z);
    }
}
