using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Ops;
using Zav.Game.Worlds;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The glitter look of a sea collectible: a glowing ball that cycles through its colours, pulses,
/// bobs, faces the camera, lifts toward it so the water never cuts it, and plays its core's
/// frames. Its presence marks the collectible as a glitter, which the daily glitter quests count;
/// the enabled ones of a world are in <see cref="Active"/>, where the tap picker, the radar and
/// the assistant captain look for glitters. A dedicated server stands it down at creation.
/// </summary>
public sealed class GlittersVisual : Behaviour
{
    public const double PhaseWrapSeconds = 3600;
    public const float BobFrequency = 1.1f;
    public const float GlowBaseAlpha = 0.55f, GlowPulseAlpha = 0.25f;
    public const float CoreWhitening = 0.65f, CoreBaseAlpha = 0.85f, CorePulseAlpha = 0.15f;
    public const float ParticleAlpha = 0.65f;
    /// <summary>How close to straight down a camera is taken at most when lifting the ball along its view.</summary>
    public const float MinimumDownward = 0.2f;

    static readonly WorldLocal<HashSet<GlittersVisual>> active = new(() => new HashSet<GlittersVisual>());

    /// <summary>The current world's enabled, unsuppressed glitter looks (hidden chests included).</summary>
    public static IReadOnlyCollection<GlittersVisual> Active => active.Value;

    /// <summary>The same looks walked without boxing an enumerator, for readers that run many times a second.</summary>
    public static HashSet<GlittersVisual>.Enumerator EnumerateActive() => active.Value.GetEnumerator();

    public List<Color> colors = [new(1, 0.12f, 0.65f, 1), new(1, 0.84f, 0.12f, 1), new(0.3f, 1, 0.12f, 1)];
    public float colorTransitionSpeed = 0.42f;
    public float pulseSpeed = 1.6f;
    /// <summary>The collectible belongs to a game event (its chest says so on every side).</summary>
    public bool eventObject;
    public Transform? ball;
    public SpriteRenderer? glow;
    public SpriteRenderer? core;
    public float bobHeight = 0.25f;
    public float pulseScale = 0.12f;
    public float glowStrength = 1;
    public float cameraOffset = 1.2f;
    public float waterClearance = 0.05f;
    public List<Sprite> frames = [];
    public float framesPerSecond = 12;
    public ParticleSystem? targetParticleSystem;
    public Vector3 restPosition;
    public Vector3 glowScale = Vector3.One, coreScale = Vector3.One;
    public bool captured;
    public Camera? viewCamera;
    public RewardChest? chest;

    /// <summary>The colour of the last applied step (red, green, blue).</summary>
    public Vector3 CurrentColor { get; private set; }

    bool suppressed;

    protected override void Awake()
    {
        base.Awake();
        chest = GetComponent<RewardChest>();
        // Only a dedicated server stands it down: a client without a window still keeps its glitters for the radar and the autopilot.
        suppressed = World is not { IsClient: true } && HeadlessVisuals.Suppress(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!suppressed && World is { } world) active.Get(world).Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (World is { } world) active.Get(world).Remove(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if ((World ?? World.CurrentOrNull) is { } world) active.Get(world).Remove(this);
        HeadlessVisuals.Forget(this);
    }

    protected override void Start()
    {
        base.Start();
        if (suppressed) return;
        CaptureRestPose();
        viewCamera = Camera.Main;
    }

    protected override void LateUpdate()
    {
        if (suppressed || World is not { IsHeadless: false } || chest is { isHidden: true }) return;
        ApplyVisual(GameTime.Time);
    }

    public void CaptureRestPose()
    {
        if (ball != null) restPosition = ball.LocalPosition;
        if (glow != null) glowScale = glow.Transform.LocalScale;
        if (core != null) coreScale = core.Transform.LocalScale;
        captured = true;
    }

    /// <summary>The glitter's whole look at a game time in seconds.</summary>
    public void ApplyVisual(double time)
    {
        if (colors.Count == 0) return;
        if (!captured) CaptureRestPose();
        var a = Phase(Transform.Position, time);
        CurrentColor = ColorAt(colors, a * colorTransitionSpeed);
        var p = MathF.Sin(a * pulseSpeed);
        var h = Math.Clamp(0.5f + 0.5f * p, 0, 1);
        if (ball != null) PlaceBall(a);
        if (glow != null)
        {
            glow.Color = new Color(CurrentColor.X, CurrentColor.Y, CurrentColor.Z, (GlowBaseAlpha + GlowPulseAlpha * h) * glowStrength);
            glow.Transform.LocalScale = glowScale * (1 + pulseScale * p);
        }
        if (core != null) ApplyCore(a, p, h);
        if (targetParticleSystem != null) targetParticleSystem.StartColor = new Color(CurrentColor.X, CurrentColor.Y, CurrentColor.Z, ParticleAlpha);
    }

    /// <summary>Where the glitter is in its cycle: its place puts neighbours out of step, the time wraps hourly to keep single precision.</summary>
    public static float Phase(Vector3 position, double time) => 0.17f * position.X + 0.31f * position.Z + (float)(time % PhaseWrapSeconds);

    /// <summary>The colour at step s of the cycle, eased between neighbouring colours.</summary>
    public static Vector3 ColorAt(IReadOnlyList<Color> colors, float s)
    {
        var n = colors.Count;
        s = Math.Clamp(s - MathF.Floor(s / n) * n, 0, n);
        var k = (int)MathF.Floor(s);
        var c0 = colors[k % n];
        var c1 = colors[(k + 1) % n];
        var f = Math.Clamp(s - k, 0, 1);
        f = 3 * f * f - 2 * f * f * f;
        return new Vector3(c0.R + (c1.R - c0.R) * f, c0.G + (c1.G - c0.G) * f, c0.B + (c1.B - c0.B) * f);
    }

    void PlaceBall(float a)
    {
        ball!.LocalPosition = restPosition + Vector3.UnitY * (bobHeight * MathF.Sin(BobFrequency * a));
        viewCamera ??= Camera.Main;
        if (viewCamera == null) return;
        var view = viewCamera.Transform;
        ball.Rotation = view.Rotation;
        var reach = MathF.Max(HalfHeight(core, 1), HalfHeight(glow, 1 + pulseScale)) * MathF.Abs(view.Up.Y);
        var lowest = ball.Position.Y - reach;
        var d = Transform.Position.Y + waterClearance - lowest;
        if (d <= 0) return;
        var forward = view.Forward;
        ball.Position -= forward * MathF.Min(cameraOffset, d / MathF.Max(MinimumDownward, -forward.Y));
    }

    void ApplyCore(float a, float p, float h)
    {
        if (frames.Count > 0)
        {
            var frame = (int)MathF.Floor(a * framesPerSecond) % frames.Count;
            if (frame < 0) frame += frames.Count;
            if (core!.Sprite != frames[frame]) core.Sprite = frames[frame];
            core.Color = Color.White;
            return;
        }
        var c = CurrentColor;
        core!.Color = new Color(Whiten(c.X), Whiten(c.Y), Whiten(c.Z), CoreBaseAlpha + CorePulseAlpha * h);
        core.Transform.LocalScale = coreScale * (1 + 0.5f * pulseScale * p);
    }

    static float Whiten(float channel) => channel + (1 - channel) * CoreWhitening;

    /// <summary>Half the drawn height of a sprite renderer in world units, grown by a factor; 0 when it draws nothing.</summary>
    public static float HalfHeight(SpriteRenderer? renderer, float grow)
    {
        if (renderer == null || renderer.Sprite == null || !renderer.Enabled) return 0;
        return renderer.LocalBounds.Size.Y * 0.5f * MathF.Abs(renderer.Transform.LossyScale.Y) * grow;
    }
}
