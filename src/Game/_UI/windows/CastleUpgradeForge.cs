/*
 * Draws a ring gauge with its sparks and result marks as one mesh, from four stored values:
 * charge, state, age and beat. SetFrame stores them and marks the mesh dirty; OnPopulateMesh later
 * reads them and builds every shape again. Nothing here advances time, so the animation moves only
 * as the caller passes new values. Rings, studs, sparks and marks all end as quads made by Arc,
 * Diamond or Stroke.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The crystal forge of the castle upgrade panel, drawn in code: a halo that breathes with the
/// charge sound, three tick rings whose middle one fills with the charge, studs, sparks drawn in,
/// burst outward or fallen to ash, the shock ring of a success and the check or cross beside it.
/// The mesh (some 800 quads) is rebuilt only when <see cref="SetFrame"/> sees a new frame, so an
/// idle forge costs nothing per frame. It takes no pointer hits.
/// </summary>
public sealed class CastleUpgradeForge : Graphic
{
    /// <summary>
    /// States for SetFrame. A value outside these four draws like Idle.
    /// </summary>
    public const int Idle = 0, Charging = 1, Succeeded = 2, Failed = 3;
    const int Segments = 72;
    const int Sparks = 32;
    const int Studs = 12;
    /// <summary>
    /// Radians covered by one tick. The pitch is Tau / 72, about 0.087, so a gap of about 0.012
    /// stays between neighbours.
    /// </summary>
    const float TickSpan = 0.075f;
    /// <summary>
    /// In radians, about 137.5 degrees. Stepping by it spreads the sparks around the circle without
    /// lining them up in spokes.
    /// </summary>
    const float GoldenAngle = 2.39996f;
    public const float ShockSeconds = 0.7f;

    static readonly Color Bronze = new(0.59f, 0.4f, 0.19f, 0.8f);
    static readonly Color FaintBronze = new(0.59f, 0.4f, 0.19f, 0.32f);
    static readonly Color Gold = new(1, 0.8f, 0.35f, 1);
    static readonly Color CheckColor = new(0.55f, 1, 0.35f, 1);
    static readonly Color CrossColor = new(1, 0.39f, 0.24f, 1);

    /// <summary>
    /// Set this and the next three through SetFrame; a direct write does not mark the mesh dirty.
    /// </summary>
    public float progress;
    public float resultAge;
    public float beat;
    public int result;

    public CastleUpgradeForge() => RaycastTarget = false;

    /// <summary>Stores a frame and asks for a rebuild only when it differs from the last one.</summary>
    public void SetFrame(float charge, int state, float age, float impact)
    {
        charge = Math.Clamp(charge, 0, 1);
        impact = Math.Clamp(impact, 0, 1);
        // Age matters only once there is a result, so a running age does not rebuild an idle or
        // charging forge. In a result state, rebuilds go on until the caller holds the age still.
        var ageCounts = state is Succeeded or Failed;
        if (Same(charge, progress) && state == result && Same(impact, beat) && (!ageCounts || Same(age, resultAge))) return;
        progress = charge;
        result = state;
        resultAge = age;
        beat = impact;
        SetVerticesDirty();
    }

    /// <summary>
    /// The tolerance is relative, about 1e-6 near 1. The tiny floor is needed because the
    /// comparison is strict: for two zeros it would otherwise test 0 &lt; 0, and an idle forge
    /// would rebuild on each call.
    /// </summary>
    static bool Same(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8 * float.Epsilon);

    /// <summary>The forge's centre and base radius on a rectangle.</summary>
    public static (Vector2 centre, float radius) Geometry(Rect r) =>
        (new Vector2(r.X + r.Width / 2, r.Y + 0.6f * r.Height), MathF.Min(0.22f * r.Width, 0.34f * r.Height));

    protected override void OnPopulateMesh(UiMesh target)
    {
        var (c, radius) = Geometry(RectTransform.Rect);
        DrawHalo(target, c, radius);
        DrawTickRings(target, c, radius);
        // Twelve steps of 30 degrees close the circle, and radius + 8 puts the studs on the
        // outermost tick ring.
        for (var i = 0; i < Studs; i++) Diamond(target, c + Direction(i * MathF.PI / 6) * (radius + 8), 2.5f, 4, Bronze);
        for (var i = 0; i < Sparks; i++) DrawSpark(target, c, radius, i);
        // The shock ring grows by 40 units a second while it fades: at age 0.35 it stands 14
        // outside the base radius with alpha 0.325.
        if (result == Succeeded && resultAge < ShockSeconds)
            Ring(target, c, radius + 40 * resultAge, 3, new Color(1, 0.8f, 0.4f, 0.65f * (1 - resultAge / ShockSeconds)));
        DrawMark(target, new Vector2(c.X + radius + 23, c.Y));
    }

    void DrawHalo(UiMesh target, Vector2 c, float radius)
    {
        // A weak beat draws no halo at all. At full beat the halo lies 22 outside the base radius
        // and is 5 thick.
        if (result is not (Charging or Succeeded) || beat <= 0.12f) return;
        var colour = result == Charging ? new Color(0.35f, 0.85f, 1, 0.85f * beat) : new Color(1, 0.8f, 0.35f, beat);
        Ring(target, c, radius + 9 + 13 * beat, 2 + 3 * beat, colour);
    }

    void DrawTickRings(UiMesh target, Vector2 c, float radius)
    {
        // Half a charge gives 72 * 0.5 = 36, which lights ticks 0 to 35; zero lights none. Success
        // keeps the ring full whatever the stored charge, and failure empties it.
        var filled = result switch { Charging => progress, Succeeded => 1f, _ => 0f };
        for (var k = 0; k < 3; k++)
            for (var j = 0; j < Segments; j++)
            {
                var a = MathF.Tau * j / Segments;
                var colour = k != 1 ? FaintBronze : Segments * filled > j ? Gold : Bronze;
                Arc(target, c, radius + 4 * k, k == 1 ? 4 : 1.5f, a, a + TickSpan, colour);
            }
    }

    void DrawSpark(UiMesh target, Vector2 c, float radius, int i)
    {
        var direction = Direction(GoldenAngle * i);
        // The first term staggers the sparks, and the second moves them with the charge, each at
        // its own rate. Spark 0 at charge 0.5 has phase 0.6; over a full charge it covers 1.2
        // trips. A charge that stands still freezes them.
        var phase = 0.618034f * i + (1.2f + 0.019f * i) * progress;
        var t = Math.Clamp(phase - MathF.Floor(phase), 0, 1);
        Vector2 at;
        Color colour;
        switch (result)
        {
            case Succeeded:
                // SetFrame does not limit the age, so it is clamped here. Over one second the
                // sparks travel from 24 to radius + 50 and fade out.
                var a = Math.Clamp(resultAge, 0, 1);
                at = c + direction * (24 + (radius + 26) * a);
                colour = new Color(1, 0.77f, 0.36f, 0.8f * (1 - a));
                break;
            case Failed:
                // Sparks start at 0.7 of the radius and shift along y at 15 to 46 units a second
                // by index, so they spread apart. They are gone after one second.
                at = c + direction * (0.7f * radius) + new Vector2(0, resultAge * (i + 15));
                colour = new Color(0.45f, 0.4f, 0.34f, resultAge < 0 ? 0.25f : 0.25f * (1 - MathF.Min(1, resultAge)));
                break;
            default:
                // Runs from radius + 42 at t = 0 to 18 from the centre at t = 1. While charging,
                // the sine makes the spark invisible at both ends, which hides the jump when t
                // wraps.
                at = c + direction * (radius + 42 + (18 - (radius + 42)) * t);
                colour = new Color(0.43f, 0.9f, 1, result == Charging ? (0.65f + 0.35f * progress) * MathF.Sin(MathF.PI * t) : 0.08f);
                break;
        }
        // The remainders by 3 and 4 combine into 12 different sizes, from 2.5 by 5 to 4.5 by 8 in
        // half extents.
        Diamond(target, at, i % 3 + 2.5f, i % 4 + 5, colour);
    }

    /// <summary>
    /// The two strokes of the check share the point (-3, -8), so they must be changed together.
    /// Idle and charging draw no mark.
    /// </summary>
    void DrawMark(UiMesh target, Vector2 m)
    {
        if (result == Succeeded)
        {
            Stroke(target, m + new Vector2(-12, 0), m + new Vector2(-3, -8), 4, CheckColor);
            Stroke(target, m + new Vector2(-3, -8), m + new Vector2(14, 11), 4, CheckColor);
        }
        else if (result == Failed)
        {
            Stroke(target, m + new Vector2(-9, -9), m + new Vector2(9, 9), 4, CrossColor);
            Stroke(target, m + new Vector2(-9, 9), m + new Vector2(9, -9), 4, CrossColor);
        }
    }

    static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    static void Ring(UiMesh target, Vector2 c, float radius, float width, Color colour)
    {
        for (var j = 0; j < Segments; j++)
            Arc(target, c, radius, width, MathF.Tau * j / Segments, MathF.Tau * (j + 1) / Segments, colour);
    }

    /// <summary>One quad of a band that grows inward from the radius.</summary>
    static void Arc(UiMesh target, Vector2 c, float radius, float width, float a, float b, Color colour) =>
        CastleMeshes.Quad(target, c + Direction(a) * radius, c + Direction(b) * radius, c + Direction(b) * (radius - width), c + Direction(a) * (radius - width), colour);

    static void Diamond(UiMesh target, Vector2 c, float halfWidth, float halfHeight, Color colour) =>
        CastleMeshes.Quad(target, c + new Vector2(0, halfHeight), c + new Vector2(halfWidth, 0), c - new Vector2(0, halfHeight), c - new Vector2(halfWidth, 0), colour);

    static void Stroke(UiMesh target, Vector2 from, Vector2 to, float width, Color colour)
    {
        var along = to - from;
        // Normalizing a zero vector gives NaN, so equal end points get no width and the quad
        // collapses to a point. Otherwise half the width goes to each side of the line.
        var side = along.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-along.Y, along.X)) * (width / 2) : Vector2.Zero;
        CastleMeshes.Quad(target, from + side, to + side, to - side, from - side, colour);
    }
}
