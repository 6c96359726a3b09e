/*
 * Checks the glitter's look against formulas written out again in the tests, and the tap picker
 * against projected screen points. A test places a camera with a fixed-size target, instantiates
 * the shipped glitter and steps one frame, then calls ApplyVisual with a chosen time so that the
 * result does not depend on the clock. The picker tests search the shared set of active glitters
 * and depend on the screen's density, which is static and is put back on Dispose. Engine objects
 * are reached through On and Do, which run inside the client's world.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The shipped glitter in a drawing client: its colour cycle and pulse, its clearance over the
/// water under a tilted camera, and which glitter a tap picks. In the window collection because
/// the tap radius reads the screen's density, which an open window sets each frame.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class GlitterLookTests : IDisposable
{
    static readonly Color[] Defaults = [new(1, 0.12f, 0.65f, 1), new(1, 0.84f, 0.12f, 1), new(0.3f, 1, 0.12f, 1)];

    readonly ClientScreenRig client = new(Preferences.InMemory());
    /// <summary>
    /// Initialised after the client rig, so it holds the density as the rig left it.
    /// </summary>
    readonly float dpiBefore = Screen.Dpi;

    public void Dispose()
    {
        SetDpi(dpiBefore);
        client.Dispose();
    }

    /// <summary>
    /// Goes through reflection to write a static property, so the value outlives the test unless
    /// Dispose restores it.
    /// </summary>
    static void SetDpi(float dpi) => typeof(Screen).GetProperty(nameof(Screen.Dpi))!.SetValue(null, dpi);

    T On<T>(Func<T> read) => client.OnWorld(read);
    void Do(Action action) => client.OnWorld(() => { action(); return 0; });

    /// <summary>
    /// The camera looks along +Z at 0 degrees and tilts down as the angle grows. The 1280 by 720
    /// target keeps pixel distances the same on any machine.
    /// </summary>
    Camera View(Vector3 at, float downDegrees) => On(() =>
    {
        var view = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag }.AddComponent<Camera>();
        view.Transform.Position = at;
        view.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, downDegrees * MathF.PI / 180);
        view.TargetTexture = new RenderTexture(1280, 720, "glitter test target");
        return view;
    });

    GlittersVisual Glitter(Vector3 at)
    {
        var look = On(() =>
        {
            var kind = GameContent.Current.OfType<ScriptableRewardChest>().Single(c => c.name == "Start Glitter");
            return kind.Template.Instantiate(at, Quaternion.Identity).GetComponent<GlittersVisual>()!;
        });
        // One frame runs before the look is handed out, so tests read its fields after the client
        // has stepped it.
        client.Frame();
        return look;
    }

    static Vector3 Mix(Color a, Color b, float f) => new(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f);

    /// <summary>
    /// Columns are the phase, the two colours it lies between and the eased mix. One unit of phase
    /// is one colour step, and the mix is f * f * (3 - 2f): 0.25 gives 0.0625 * 2.5 = 0.15625.
    /// Phases wrap at 3, so -0.5 acts as 2.5 and 7.5 as 1.5.
    /// </summary>
    public static TheoryData<float, int, int, float> ColourSteps => new()
    {
        { 0, 0, 1, 0 },
        { 0.25f, 0, 1, 0.15625f },
        { 0.5f, 0, 1, 0.5f },
        { 1.5f, 1, 2, 0.5f },
        { 2.5f, 2, 0, 0.5f },
        { 3, 0, 1, 0 },
        { -0.5f, 2, 0, 0.5f },
        { 7.5f, 1, 2, 0.5f },
    };

    [Theory]
    [MemberData(nameof(ColourSteps))]
    public void The_colour_eases_round_the_three_default_colours(float s, int from, int to, float f)
    {
        var colour = GlittersVisual.ColorAt(Defaults, s);
        Assert.True(Vector3.Distance(Mix(Defaults[from], Defaults[to], f), colour) < 1e-5f, $"{colour} at {s}");
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.3)]
    [InlineData(2.9)]
    public void One_step_sets_glow_core_frame_and_sparks_from_the_phase_and_wraps_hourly(double time)
    {
        View(new Vector3(0, 20, -20), 45);
        var look = Glitter(Vector3.Zero);
        var (glowScale, frames) = On(() => (look.glowScale, look.frames));
        Assert.Equal(CollectibleLooks.CoreFrames, frames.Count);
        // The second pass, an hour later, must match the same expected values. These carry no
        // offset for the place, which holds for a glitter at the origin.
        foreach (var t in new[] { time, time + 3600 })
        {
            var (glow, glowSize, core, sparks) = On(() =>
            {
                look.ApplyVisual(t);
                return (look.glow!.Color, look.glow.Transform.LocalScale, look.core!.Sprite, look.targetParticleSystem!.StartColor);
            });
            // For time 1.3 the colour phase is 0.546 and the pulse p is sin(2.08), about 0.873.
            // That makes h about 0.937, the glow's alpha about 0.784 and its scale about 1.105
            // times the rest size. The core shows frame 15, from 1.3 * 12 = 15.6, wrapped by the
            // frame count.
            var a = (float)time;
            var rgb = GlittersVisual.ColorAt(Defaults, a * 0.42f);
            var p = MathF.Sin(a * 1.6f);
            var h = 0.5f + 0.5f * p;
            Assert.Equal(rgb.X, glow.R, 4);
            Assert.Equal(rgb.Y, glow.G, 4);
            Assert.Equal(rgb.Z, glow.B, 4);
            Assert.Equal(0.55f + 0.25f * h, glow.A, 3);
            Assert.True(Vector3.Distance(glowScale * (1 + 0.12f * p), glowSize) < 1e-3f, $"{glowSize} at {t}");
            Assert.Same(frames[(int)MathF.Floor(a * 12) % frames.Count], core);
            Assert.Equal((rgb.X, rgb.Y, rgb.Z, 0.65f), (sparks.R, sparks.G, sparks.B, sparks.A), new Tolerance());
        }
    }

    sealed class Tolerance : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f && MathF.Abs(x.Item3 - y.Item3) < 1e-3f && MathF.Abs(x.Item4 - y.Item4) < 1e-3f;

        /// <summary>
        /// A constant hash keeps the contract: values that are equal within the tolerance can never
        /// get different hashes.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    [Fact]
    public void Without_frames_the_core_goes_toward_white_and_two_places_do_not_pulse_in_step()
    {
        View(new Vector3(0, 20, -20), 45);
        var here = Glitter(Vector3.Zero);
        var there = Glitter(new Vector3(3, 0, 5));
        var (core, coreSize, coreScale) = On(() =>
        {
            // With no frames to show, the core is tinted and pulsed instead of switching sprites.
            here.frames.Clear();
            here.ApplyVisual(0.7);
            return (here.core!.Color, here.core.Transform.LocalScale, here.coreScale);
        });
        var rgb = GlittersVisual.ColorAt(Defaults, 0.7f * 0.42f);
        var p = MathF.Sin(0.7f * 1.6f);
        // Goes 65 percent of the way to white, so a channel at 0.2 becomes 0.72. The core's size
        // swings by 0.06, half the glow's 0.12.
        Assert.Equal(rgb.X + (1 - rgb.X) * 0.65f, core.R, 4);
        Assert.Equal(rgb.Z + (1 - rgb.Z) * 0.65f, core.B, 4);
        Assert.Equal(0.85f + 0.15f * (0.5f + 0.5f * p), core.A, 4);
        Assert.True(Vector3.Distance(coreScale * (1 + 0.06f * p), coreSize) < 1e-4f);

        var glows = On(() =>
        {
            here.ApplyVisual(10);
            there.ApplyVisual(10);
            // Dividing by its own rest scale leaves just the pulse factor. Both use time 10, so a
            // difference can only come from their places.
            return (here.glow!.Transform.LocalScale.X / here.glowScale.X, there.glow!.Transform.LocalScale.X / there.glowScale.X);
        });
        Assert.True(MathF.Abs(glows.Item1 - glows.Item2) > 0.01f, $"both pulse at {glows}");
    }

    // Camera 60° down: |up.y| = 0.5 and -forward.y = 0.866; the ball reaches the larger of the
    // core's and the pulse-grown glow's half heights, times 0.5, below its centre.
    static readonly float Reach = MathF.Max(CollectibleLooks.CoreSize / 2, CollectibleLooks.GlowSize / 2 * 1.12f) * 0.5f;

    [Theory]
    [InlineData(0.9f)]
    [InlineData(0.1f)]
    [InlineData(-1f)]
    public void Under_a_tilted_camera_a_ball_the_water_would_cut_moves_toward_the_camera(float restHeight)
    {
        var cut = 0.05f - (restHeight - Reach);
        var shift = cut <= 0 ? 0 : MathF.Min(1.2f, cut / 0.8660254f);
        var view = View(new Vector3(0, 20, -12), 60);
        var look = Glitter(Vector3.Zero);
        var (at, forward, rotation, facing) = On(() =>
        {
            look.bobHeight = 0;
            look.ball!.LocalPosition = new Vector3(0, restHeight, 0);
            look.glow!.Transform.LocalScale = Vector3.One;
            // Must follow the changes above and come before ApplyVisual, which works from the
            // captured rest pose.
            look.CaptureRestPose();
            // At time 0 the pulse here is zero, yet the expected reach counts the fully grown
            // glow, so the clearance does not change as the glow pulses.
            look.ApplyVisual(0);
            return (look.ball.Position, view.Transform.Forward, look.ball.Rotation, view.Transform.Rotation);
        });
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, facing)) > 0.99999f, "the ball does not face the camera");
        var expected = new Vector3(0, restHeight, 0) - forward * shift;
        Assert.True(Vector3.Distance(expected, at) < 1e-3f, $"{at} is not {expected}");
    }

    Vector2 ScreenOf(Camera view, Vector3 world) => On(() =>
    {
        var s = view.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    });

    (bool found, Vector3 at) Pick(Camera? view, Vector2 tap) => On(() => (GlitterTapPicker.TryPick(view, tap, out var at), at));

    // Far (40 ahead): one world unit is about 15.6 pixels, so the finger's radius rules; near (5
    // ahead) about 125, so 1.6 units (200 pixels) rule.
    [Theory]
    [InlineData(0f, 40f, 47f, true)]
    [InlineData(0f, 40f, 50f, false)]
    [InlineData(160f, 40f, 47f, true)]
    [InlineData(320f, 40f, 94f, true)]
    [InlineData(320f, 40f, 98f, false)]
    [InlineData(160f, 5f, 150f, true)]
    [InlineData(160f, 5f, 205f, false)]
    public void The_tap_radius_is_a_finger_or_the_glitters_own_size_on_screen(float dpi, float distance, float pixelsAside, bool picked)
    {
        // The far rows put the finger's radius between 47 and 50 pixels at density 0 and between
        // 94 and 98 at 320, so it grows with the density. Density 0 must still give a usable
        // radius.
        SetDpi(dpi);
        var view = View(new Vector3(0, 0, -distance), 0);
        var look = Glitter(Vector3.Zero);
        var centre = ScreenOf(view, Vector3.Zero);
        var (found, at) = Pick(view, centre + new Vector2(pixelsAside, 0));
        Assert.Equal(picked, found);
        Assert.Equal(picked ? On(() => look.Transform.Position) : Vector3.Zero, at);
    }

    [Fact]
    public void A_tap_picks_the_nearer_keeps_the_first_on_a_tie_and_skips_hidden_and_behind()
    {
        SetDpi(160);
        var view = View(new Vector3(0, 0, -10), 0);
        var left = Glitter(new Vector3(-0.5f, 0, 0));
        var right = Glitter(new Vector3(0.5f, 0, 0));
        var (l, r) = (ScreenOf(view, new Vector3(-0.5f, 0, 0)), ScreenOf(view, new Vector3(0.5f, 0, 0)));
        // From 10 units away one unit is about 62 pixels, so the midpoint is some 31 from each
        // glitter and both are in reach. Three pixels to one side decide it.
        Assert.Equal((true, new Vector3(0.5f, 0, 0)), Pick(view, (l + r) / 2 + new Vector2(3, 0)));
        Assert.Equal((true, new Vector3(-0.5f, 0, 0)), Pick(view, (l + r) / 2 - new Vector2(3, 0)));
        var first = On(() => GlittersVisual.Active.First().Transform.Position);
        // At the exact midpoint the distances tie, and the glitter that comes first in the active
        // set must win.
        Assert.Equal((true, first), Pick(view, (l + r) / 2));

        Do(() => typeof(RewardChest).GetProperty(nameof(RewardChest.isHidden))!.SetValue(right.chest, true));
        client.Frame();
        // The tap is right on the hidden glitter, but the left one, about 62 pixels away, is
        // within its own radius of 1.6 units, about 100 pixels, and is picked instead.
        Assert.Equal((true, new Vector3(-0.5f, 0, 0)), Pick(view, r));
        Assert.True(On(() => GlittersVisual.Active.Contains(right)), "a hidden glitter left the active set");

        // The camera is at z -10 looking along +Z, so this glitter is 10 units behind it. With the
        // left one destroyed and the right one hidden, it is the only candidate left.
        var behind = Glitter(new Vector3(0, 0, -20));
        Do(() => EngineObject.DestroyImmediate(left.SceneObject));
        var mirrored = ScreenOf(view, new Vector3(0, 0, -20));
        // A point behind the camera still projects to a screen position, so a tap exactly there
        // can be refused only by checking depth. Without a camera the picker reports no hit as
        // well.
        Assert.Equal((false, Vector3.Zero), Pick(view, mirrored));
        Assert.Equal((false, Vector3.Zero), Pick(null, mirrored));
        Assert.True(On(() => GlittersVisual.Active.Contains(behind)));
    }
}
