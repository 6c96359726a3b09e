/*
 * Tests the particle emitter feature by feature: colour, shape, velocity, sprite sheet,
 * stretching, noise, bursts, children and culling. A test usually enters its own DrawingWorld,
 * takes a silent emitter from Quiet, sets the properties under test and places particles with
 * Emit. It then moves time on with RunFrames or Simulate and reads the result from GetParticle,
 * from the built Mesh or from BuildBillboards with the shared TopDown view. Two tests near the end
 * use a TestWorld instead, where the particle count stays zero and IsAlive alone tells how long
 * the effect lasts.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Tests.Core;
using Zav.Engine.Time;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Engine.Tests.Rendering;

/// <summary>The emitter's modules, one table each, on a drawing world stepped by a manual clock (no window).</summary>
[Collection(WindowCollection.Name)]
public class ParticleModuleTests
{
    /// <summary>
    /// Headless is off so that particles are kept and their meshes built. Preferences live in
    /// memory and the data path carries the world's name, so tests with different names do not
    /// share a folder.
    /// </summary>
    static World DrawingWorld(string name) => new(new WorldOptions
    {
        Name = name,
        Headless = false,
        Clock = new ManualClock(),
        Preferences = Preferences.InMemory(),
        DataPath = Path.Combine(Path.GetTempPath(), "zav-tests", name),
    });

    // A system that only has what a test gives it: no births of its own.
    static ParticleSystem Quiet(string name = "particles")
    {
        // A zero rate alone would leave the system playing. StopEmitting also makes IsEmitting
        // false, so a test that sets a rate afterwards still gets no births until it calls Play or
        // restarts the simulation.
        var particles = new SceneObject(name).AddComponent<ParticleSystem>();
        particles.RateOverTime = 0;
        particles.StopEmitting();
        return particles;
    }

    /// <summary>
    /// The eye is 40 above the origin looking straight down, with +x to the right and +z up in the
    /// picture. The 60 is the field of view in degrees, whose half the minimum size test puts into
    /// its tangent.
    /// </summary>
    static readonly ParticleView TopDown = new(new Vector3(0, 40, 0), Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY, false, 60, 5);

    /// <summary>
    /// Colour and alpha have separate keys and are interpolated on their own, then multiplied by
    /// the start colour. At age 0.25 the colour is halfway from red to green, (0.5, 0.5, 0), and
    /// alpha is halfway from 1 to 0.5, so 0.75 * 0.8 = 0.6. At age 0.75 alpha is 0.25 * 0.8 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(ParticleRenderMode.Mesh, 0.25f, 0.5f, 0.5f, 0f, 0.6f)]
    [InlineData(ParticleRenderMode.Mesh, 0.5f, 0f, 1f, 0f, 0.4f)]
    [InlineData(ParticleRenderMode.Billboard, 0.5f, 0f, 1f, 0f, 0.4f)]
    [InlineData(ParticleRenderMode.Billboard, 0.75f, 0f, 0.5f, 0.5f, 0.2f)]
    [InlineData(ParticleRenderMode.Billboard, 0.1f, 0.8f, 0.2f, 0f, 0.72f)]
    public void Colour_and_alpha_keys_give_each_vertex_the_start_colour_times_the_gradient_at_its_age(ParticleRenderMode mode, float age, float r, float g, float b, float a)
    {
        var world = DrawingWorld("particle colour");
        using (world.Enter())
        {
            var particles = Quiet();
            particles.RenderMode = mode;
            particles.ParticleMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            particles.StartColor = new Color(1, 1, 1, 0.8f);
            particles.ColorOverLifetime = new ColorGradient([(0, Color.Red), (0.5f, Color.Green), (1, Color.Blue)], [(0, 1), (0.5f, 0.5f), (1, 0)]);
            particles.Emit(Vector3.Zero, Vector3.Zero, 1, 1);
            // The lifetime is 1 s, so seconds equal the normalised age: 0.75 takes 45 frames.
            world.RunFrames((int)MathF.Round(age * 60)); // frames of 1/60 s: a world caps a single long frame
            var colors = new List<Color>();
            // Mesh particles have their colours in the system's own mesh after a frame, while
            // billboards depend on the view and are built here on request.
            if (mode == ParticleRenderMode.Mesh) colors.AddRange(particles.Mesh!.Colors);
            else particles.BuildBillboards(TopDown, new(), new(), colors);
            // Without this an empty list would skip the loop and pass.
            Assert.NotEmpty(colors);
            foreach (var c in colors)
            {
                Assert.Equal(r, c.R, 3);
                Assert.Equal(g, c.G, 3);
                Assert.Equal(b, c.B, 3);
                Assert.Equal(a, c.A, 3);
            }
        }
    }

    [Fact]
    public void Untinted_mesh_particles_carry_no_vertex_colours_so_their_look_is_the_material_alone()
    {
        var world = DrawingWorld("particle plain");
        using (world.Enter())
        {
            var particles = Quiet();
            particles.ParticleMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            particles.Emit(Vector3.Zero, Vector3.Zero, 1, 1);
            world.RunFrames(1);
            // Vertices prove that the mesh was built, so the empty colour list means colours were
            // left out and not that nothing was drawn.
            Assert.NotEmpty(particles.Mesh!.Vertices);
            Assert.Empty(particles.Mesh.Colors);
        }
    }

    /// <summary>
    /// Reads 300 births before any time passes, so positions and velocities are those given at
    /// birth. The range checks set the outer limits, and the widest values kept along the way show
    /// that births really fill the shape.
    /// </summary>
    [Theory]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.Cone)]
    public void Births_stay_inside_a_box_and_inside_a_turned_cone(ParticleShape shape)
    {
        var world = DrawingWorld("particle shape");
        using (world.Enter())
        {
            var particles = Quiet();
            particles.Shape = shape;
            // The scale is the full size of the box, so births reach 1 either way in x and 2 in z,
            // and the zero height keeps them flat at y 0.
            particles.ShapeScale = new Vector3(2, 0, 4);
            particles.ShapeRadius = 0.5f;
            particles.ConeAngle = 10;
            // The cone is turned so that a shape rotation that is ignored, for positions or for
            // directions, fails the checks below.
            if (shape == ParticleShape.Cone) particles.ShapeRotation = MathUtil.Euler(0, 90, 0);
            particles.StartSpeed = (1, 1);
            particles.StartLifetime = (5, 5);
            Assert.Equal(300, particles.Emit(300));
            float widest = 0, widestLean = 0;
            for (var i = 0; i < particles.ParticleCount; i++)
            {
                var p = particles.GetParticle(i);
                if (shape == ParticleShape.Box)
                {
                    Assert.InRange(p.Position.X, -1, 1);
                    Assert.Equal(0, p.Position.Y, 5);
                    Assert.InRange(p.Position.Z, -2, 2);
                    widest = MathF.Max(widest, MathF.Abs(p.Position.Z));
                    continue;
                }
                // Turned by 90 degrees about up, the cone's axis is +x.
                var lean = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX), -1, 1)) / MathUtil.Deg2Rad;
                // The hundredth of a degree allows for float error in the normalised dot product
                // and the arc cosine.
                Assert.InRange(lean, 0, 10.01f);
                // Cone births lie on a disc across the axis, so none is moved along x and the
                // distance from the axis is measured in y and z.
                Assert.Equal(0, p.Position.X, 4);
                Assert.InRange(new Vector2(p.Position.Y, p.Position.Z).Length(), 0, 0.5001f);
                widest = MathF.Max(widest, new Vector2(p.Position.Y, p.Position.Z).Length());
                widestLean = MathF.Max(widestLean, lean);
            }
            // Births all at the centre would satisfy the limits above. The farthest one must
            // therefore reach 1.8 of 2 in the box or 0.45 of 0.5 in the cone, and the lean must
            // pass 8 of its 10 degrees.
            Assert.True(widest > (shape == ParticleShape.Box ? 1.8f : 0.45f), $"births spread to {widest}");
            if (shape == ParticleShape.Cone) Assert.True(widestLean > 8, $"directions lean up to {widestLean}");
        }
    }

    /// <summary>
    /// The emitter turns 3 degrees a frame for 60 frames, nearly half a turn. A world velocity
    /// ignores that and covers 3 units along z in the second. A local one turns with the emitter,
    /// so its path curves to about 6 / pi = 1.9 units sideways, well past the 0.5 asked for.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_world_space_velocity_over_the_lifetime_moves_a_particle_of_a_turning_emitter_straight(bool worldVelocity, bool straight)
    {
        var world = DrawingWorld("particle velocity");
        using (world.Enter())
        {
            var particles = Quiet();
            particles.WorldSpace = true;
            particles.VelocityOverLifetime = new Vector3(0, 0, 3);
            particles.VelocityOverLifetimeInWorldSpace = worldVelocity;
            particles.Emit(Vector3.Zero, Vector3.Zero, 10, 1);
            for (var frame = 0; frame < 60; frame++)
            {
                // The rotation is set before each frame so that the step already uses the new
                // heading.
                particles.Transform.Rotation = MathUtil.Euler(0, frame * 3, 0);
                world.RunFrames(1);
            }
            var position = particles.GetParticle(0).Position;
            if (straight) Assert.Equal(new Vector3(0, 0, 3), position, new VectorNear(0.01f));
            else Assert.True(MathF.Abs(position.X) > 0.5f, $"the turned velocity bent the path only to x {position.X}");
        }
    }

    /// <summary>
    /// The frame is the age times the frame count, rounded down and held at the last frame: 0.2 * 8
    /// = 1.6 gives 1, and age 1 would give 8 but stays at 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2f, 1)]
    [InlineData(0.5f, 4)]
    [InlineData(0.9f, 7)]
    [InlineData(1f, 7)]
    public void Eight_frames_over_the_lifetime_show_the_frame_of_the_age(float age, int frame)
    {
        var world = DrawingWorld("particle sheet");
        using (world.Enter())
        {
            var particles = Quiet();
            particles.SheetTiles = (4, 2);
            Assert.Equal(8, particles.SheetFrameCount);
            Assert.Equal(frame, particles.FrameAt(age));
            var (min, max) = particles.FrameUv(frame);
            // Frames run along a row first and then down to the next. In the 4 by 2 sheet, frame 4
            // is column 0 of row 1, from (0, 0.5) to (0.25, 1).
            Assert.Equal(new Vector2(frame % 4 / 4f, frame / 4 / 2f), min);
            Assert.Equal(new Vector2((frame % 4 + 1) / 4f, (frame / 4 + 1) / 2f), max);
            // A particle with a lifetime of 1 s is no longer alive at age 1, so only the direct
            // lookups above can be checked there.
            if (age >= 1) return;
            particles.RenderMode = ParticleRenderMode.Billboard;
            particles.Emit(Vector3.Zero, Vector3.Zero, 1, 1);
            if (age > 0) particles.Simulate(age);
            Assert.Equal(frame, particles.GetParticle(0).Frame);
            var uvs = new List<Vector2>();
            particles.BuildBillboards(TopDown, new(), uvs, new());
            // Vertices 0 and 2 are opposite corners of the quad, so they carry the two ends of the
            // frame's rectangle.
            Assert.Equal(min, uvs[0]);
            Assert.Equal(max, uvs[2]);
        }
    }

    /// <summary>
    /// The length is LengthScale plus speed times VelocityScale for a particle of size 1: speed 5
    /// gives 1 + 0.5 = 1.5 and speed 20 gives 3. The width stays at the particle's size.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(20f)]
    public void A_stretched_billboard_is_as_long_as_its_length_scale_plus_its_speed_times_the_velocity_scale(float speed)
    {
        var world = DrawingWorld("particle stretch");
        using (world.Enter())
        {
            var particles = Quiet();
            particles.RenderMode = ParticleRenderMode.StretchedBillboard;
            particles.LengthScale = 1;
            particles.VelocityScale = 0.1f;
            particles.Emit(Vector3.Zero, new Vector3(speed, 0, 0), 10, 1);
            var positions = new List<Vector3>();
            Assert.Equal(1, particles.BuildBillboards(TopDown, positions, new(), new()));
            var length = Vector3.Distance(positions[0], positions[5]); // top-left to bottom-left
            var width = Vector3.Distance(positions[0], positions[1]);
            Assert.Equal(1 + 0.1f * speed, length, 3);
            Assert.Equal(1, width, 3);
            // The long edge measured along x equals its full length only if it lies parallel to
            // the velocity. At speed 0 there is no direction to compare with.
            if (speed > 0) Assert.Equal(length, MathF.Abs(Vector3.Dot(positions[0] - positions[5], Vector3.UnitX)), 3); // along the velocity
        }
    }

    [Fact]
    public void A_billboard_far_away_is_drawn_at_least_at_its_minimum_share_of_the_picture()
    {
        var world = DrawingWorld("particle min size");
        using (world.Enter())
        {
            var particles = Quiet();
            particles.RenderMode = ParticleRenderMode.Billboard;
            particles.MinParticleSize = 0.01f;
            particles.Emit(Vector3.Zero, Vector3.Zero, 10, 0.001f);
            var positions = new List<Vector3>();
            particles.BuildBillboards(TopDown, positions, new(), new());
            // At a distance of 40 the picture is 2 * 40 * tan(30) = 46.2 units high, and a
            // hundredth of that is 0.46. The particle's own size of 0.001 is far below it, so the
            // minimum decides.
            var expected = 0.01f * 2 * 40 * MathF.Tan(30 * MathUtil.Deg2Rad);
            Assert.Equal(expected, Vector3.Distance(positions[0], positions[1]), 4);
        }
    }

    [Fact]
    public void A_burst_adds_its_particles_at_once_within_the_budget()
    {
        var world = DrawingWorld("particle burst");
        using (world.Enter())
        {
            var particles = Quiet();
            particles.MaxParticles = 7;
            Assert.Equal(5, particles.Emit(5));
            Assert.Equal(5, particles.ParticleCount);
            // Only 7 - 5 = 2 places are left, so the burst is cut short and the number really born
            // is returned.
            Assert.Equal(2, particles.Emit(5));
            Assert.Equal(7, particles.ParticleCount);
            // A burst works on a stopped system and does not start it.
            Assert.False(particles.IsEmitting);
        }
    }

    [Fact]
    public void A_placed_particle_of_its_own_colour_keeps_it_and_others_take_the_start_colour()
    {
        var world = DrawingWorld("particle placed colour");
        using (world.Enter())
        {
            var particles = Quiet();
            particles.StartColor = Color.Yellow;
            particles.Emit(Vector3.Zero, Vector3.Zero, 1, 1, Color.Blue);
            particles.Emit(Vector3.Zero, Vector3.Zero, 1, 1);
            particles.Emit(1);
            // No time has passed and nothing has died, so the indices follow the order of the Emit
            // calls.
            Assert.Equal([Color.Blue, Color.Yellow, Color.Yellow], Enumerable.Range(0, 3).Select(i => particles.GetParticle(i).Color));
        }
    }

    /// <summary>
    /// Both systems place a particle at the same point with no velocity of its own, so the noise
    /// alone moves it. With scroll 0 two separate systems must end within 0.00001 of each other,
    /// which also shows that the drift does not differ from one system to the next.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, false)]
    public void A_scrolling_noise_moves_its_pattern_on_so_the_same_birth_drifts_elsewhere(float scroll, bool same)
    {
        var world = DrawingWorld("particle noise scroll");
        using (world.Enter())
        {
            Vector3 After(float speed)
            {
                var particles = Quiet();
                particles.NoiseStrength = 1;
                particles.NoiseScrollSpeed = speed;
                particles.Emit(new Vector3(0.3f, 0.1f, -0.2f), Vector3.Zero, 5, 1);
                for (var i = 0; i < 60; i++) particles.Simulate(1 / 60f);
                return particles.GetParticle(0).Position;
            }
            var still = After(0);
            Assert.Equal(same, Vector3.Distance(still, After(scroll)) < 1e-5f);
        }
    }

    [Fact]
    public void A_restarted_prewarm_in_fixed_steps_leaves_the_particles_of_its_time()
    {
        var world = DrawingWorld("particle prewarm");
        using (world.Enter())
        {
            var particles = Quiet();
            particles.RateOverTime = 100;
            particles.StartLifetime = (1, 1);
            // These 20 would outlive the simulated 0.12 s, so the count below holds only if the
            // restart removes them.
            particles.Emit(20);
            particles.Simulate(0.12f, restart: true, fixedStep: 1 / 60f);
            // The restart also sets the system playing again, although Quiet had stopped it.
            Assert.True(particles.IsEmitting);
            // 0.12 s at 100 a second gives 12 births, less one for rounding. The fixed step does
            // not divide the time evenly, at 7.2 steps.
            Assert.InRange(particles.ParticleCount, 11, 12);
            var oldest = Enumerable.Range(0, particles.ParticleCount).Max(i => particles.GetParticle(i).Age);
            // The oldest particle must carry nearly the whole time, so births are aged within the
            // prewarm and not all made at its end.
            Assert.InRange(oldest, 0.1f, 0.12f);
        }
    }

    [Fact]
    public void A_parent_and_its_child_are_alive_until_the_childs_last_particle_dies_and_act_with_or_without_children()
    {
        var world = DrawingWorld("particle children");
        using (world.Enter())
        {
            var parent = Quiet("parent");
            var child = Quiet("child");
            child.Transform.SetParent(parent.Transform, worldPositionStays: false);
            parent.StartLifetime = (0.5f, 0.5f);
            child.StartLifetime = (1, 1);
            parent.Emit(3);
            child.Emit(3);
            world.RunFrames(42); // 0.7 s
            // The parent's own particles died at 0.5 s while the child's live to 1 s. IsAlive
            // includes children unless told otherwise.
            Assert.False(parent.IsAlive(withChildren: false));
            Assert.True(parent.IsAlive());
            Assert.True(child.IsAlive());
            world.RunFrames(21); // 1.05 s
            Assert.False(parent.IsAlive());
            Assert.False(child.IsAlive());

            parent.Play(withChildren: true);
            Assert.True(parent.IsEmitting && child.IsEmitting);
            parent.Stop(withChildren: false);
            Assert.True(!parent.IsEmitting && child.IsEmitting);
            parent.Stop(withChildren: true);
            // Both systems are stopped with a zero rate, so these bursts are the only particles
            // counted below.
            parent.Emit(2);
            child.Emit(2);
            parent.Clear(withChildren: false);
            Assert.Equal((0, 2), (parent.ParticleCount, child.ParticleCount));
            parent.Clear(withChildren: true);
            Assert.Equal(0, child.ParticleCount);
        }
    }

    /// <summary>
    /// No particle is stored, so Emit returns 0, yet the system stays alive for the burst's
    /// lifetime of 1.2 s: alive at 66 frames, over at 75.
    /// </summary>
    [Fact]
    public void Headless_a_burst_keeps_no_particles_and_is_alive_for_its_lifetime()
    {
        var world = TestWorld.Create("particle headless");
        using (world.Enter())
        {
            var particles = Quiet();
            particles.RenderMode = ParticleRenderMode.Billboard;
            particles.StartLifetime = (1.2f, 1.2f);
            Assert.Equal(0, particles.Emit(10));
            Assert.Equal(0, particles.ParticleCount);
            Assert.True(particles.IsAlive());
            world.RunFrames(66); // 1.1 s
            Assert.True(particles.IsAlive());
            Assert.Equal(0, particles.BuildBillboards(TopDown, new(), new(), new()));
            world.RunFrames(9); // 1.25 s
            Assert.False(particles.IsAlive());
        }
    }

    /// <summary>
    /// Emission ends at 0.5 s and the longest lifetime is 1.2 s, so the effect is over by 1.7 s.
    /// Being alive at 1 s rules out counting with the shortest lifetime, which would end at 0.9 s.
    /// </summary>
    [Fact]
    public void Headless_a_playing_system_is_alive_while_it_emits_and_for_its_lifetime_after()
    {
        var world = TestWorld.Create("particle headless play");
        using (world.Enter())
        {
            var particles = Quiet();
            particles.Loop = false;
            particles.Duration = 0.5f;
            particles.RateOverTime = 20;
            particles.StartLifetime = (0.4f, 1.2f);
            particles.Play();
            world.RunFrames(60); // 1 s: emission ended at 0.5
            Assert.False(particles.IsEmitting);
            Assert.Equal(0, particles.ParticleCount);
            Assert.True(particles.IsAlive());
            world.RunFrames(48); // 1.8 s
            Assert.False(particles.IsAlive());
        }
    }

    [Theory]
    [InlineData(ParticleCulling.PauseWhenOffScreen, false, false)]
    [InlineData(ParticleCulling.PauseWhenOffScreen, true, true)]
    [InlineData(ParticleCulling.AlwaysSimulate, false, true)]
    public void Off_screen_a_pausing_system_stands_still(ParticleCulling culling, bool onScreen, bool ages)
    {
        // The screen size is shared by the whole process, so it is set before the world exists and
        // put back in the finally block even if an assertion fails.
        Screen.SetSize(480, 320);
        try
        {
            var world = DrawingWorld("particle culling");
            using (world.Enter())
            {
                // The tag marks this as the main camera. It looks straight down at the origin, so
                // an emitter moved 500 units aside is out of view.
                var camera = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag };
                camera.Transform.Position = new Vector3(0, 40, 0);
                camera.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
                camera.AddComponent<Camera>();
                var particles = Quiet();
                particles.Culling = culling;
                particles.RenderMode = ParticleRenderMode.Billboard;
                particles.Transform.Position = onScreen ? Vector3.Zero : new Vector3(500, 0, 0);
                particles.Emit(Vector3.Zero, Vector3.UnitY, 5, 1);
                world.RunFrames(30);
                var age = particles.GetParticle(0).Age;
                // 30 frames make 0.5 s of ageing. A paused system must not have aged at all, so
                // zero is compared exactly.
                if (ages) Assert.Equal(0.5f, age, 2);
                else Assert.Equal(0, age);
            }
        }
        finally { Screen.SetSize(0, 0); }
    }
}

/// <summary>
/// Compares vectors by distance, so that a path summed over 60 float steps can be checked with
/// Assert.Equal.
/// </summary>
sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors within the tolerance count as equal and so must share a hash code, which only a
    /// constant guarantees.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
