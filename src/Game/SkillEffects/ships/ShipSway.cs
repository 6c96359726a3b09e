using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Game.Ops;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Rocks a ship model gently on the sea: a vertical bob, a roll and a pitch, each ship in its own
/// phase unless <see cref="randomizeStart"/> is off. It moves only the model it sits on, never
/// the entity's root, so the hull's collider and its networked position stay put.
/// </summary>
public sealed class ShipSway : Behaviour
{
    public float bobbingSpeed = 1.5f;
    public float bobbingAmount = 0.05f;
    public float rollSpeed = 1.2f;
    /// <summary>Degrees.</summary>
    public float rollAmount = 1.5f;
    public float pitchSpeed = 0.8f;
    /// <summary>Degrees.</summary>
    public float pitchAmount = 1f;
    public bool randomizeStart = true;

    Vector3 initialLocalPosition;
    Quaternion initialLocalRotation = Quaternion.Identity;
    public float randomOffset;

    /// <summary>The local rotation written this frame (the model's own pose builds on it).</summary>
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    protected override void Awake() => HeadlessVisuals.Suppress(this);

    protected override void OnEnable() => HeadlessVisuals.Suppress(this);

    protected override void OnDestroy() => HeadlessVisuals.Forget(this);

    protected override void Start()
    {
        initialLocalPosition = Transform.LocalPosition;
        initialLocalRotation = Rotation = Transform.LocalRotation;
        randomOffset = randomizeStart ? (float)Random.Shared.NextDouble() * 100 : 0;
    }

    protected override void Update()
    {
        var t = (float)GameTime.Time + randomOffset;
        Transform.LocalPosition = initialLocalPosition + new Vector3(0, bobbingAmount * MathF.Sin(t * bobbingSpeed), 0);
        var pitch = pitchAmount * MathF.Cos(t * pitchSpeed) * MathF.PI / 180;
        var roll = rollAmount * MathF.Sin(t * rollSpeed) * MathF.PI / 180;
        Rotation = initialLocalRotation * Quaternion.CreateFromYawPitchRoll(0, pitch, roll);
        Transform.LocalRotation = Rotation;
    }
}
