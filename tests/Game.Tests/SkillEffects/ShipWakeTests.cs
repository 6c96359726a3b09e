/*
 * Sails a ShipWakeRig ship through frames of 1/60 s and checks the foam it leaves behind. A test
 * builds its own rig, moves the ship with Sail, SailUntil or Wait, and then reads the wake's
 * fields through the rig's In, which enters the world around the read. Strength and HalfWidth are
 * static sums and are tested with plain numbers, without a rig. BubbleRig prepares the other mode
 * by giving the wake a particle system before the ship is activated, so no ribbon object is built.
 * Conditions such as hull, health and material are changed between sails to see what clears the
 * wake.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.SkillEffects;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The foam ribbon of a ship on a drawing client without a window, a plain box for a hull and a
/// manual clock: when it starts and when it is cleared, its width, strength and fading, its ring of
/// samples, the mesh it rewrites, and the bubble mode.
/// </summary>
public class ShipWakeTests
{
    [Fact]
    public void A_ship_starts_its_wake_after_a_third_of_a_unit_from_rest_and_shows_it_once_two_samples_exist()
    {
        var rig = new ShipWakeRig();
        // 18 frames of 1/60 unit make a run of 0.3, which is short of the 0.35 needed, and the
        // second at rest must not start the wake either.
        rig.Sail(1, 0.3);
        rig.Wait(1);
        Assert.False(rig.In(() => rig.Wake.wakeStarted));
        Assert.Equal(0, rig.In(() => rig.Wake.count));
        Assert.False(rig.Shown);

        Assert.True(rig.SailUntil(1, w => w.wakeStarted));
        // The run can overshoot 0.35 by at most one step of 1/60, about 0.367, which is why the
        // upper bound is 0.37.
        Assert.InRange(rig.In(() => rig.Wake.runDistance), 0.35f, 0.37f);
        Assert.True(rig.SailUntil(1, w => w.count == 1));
        // A ribbon needs two cross sections to span a strip, so one sample alone stays hidden.
        Assert.False(rig.Shown);
        Assert.True(rig.SailUntil(1, w => w.count == 2));
        Assert.True(rig.Shown);
        Assert.Equal(ShipWakeVisual.MeshName, rig.In(() => rig.Wake.mesh!.Name));
        Assert.Equal(ShipWakeVisual.VisualName, rig.In(() => rig.Wake.visual!.Name));
        // The ribbon object has no parent, so the moving ship doesn't drag along foam that is
        // already laid.
        Assert.Null(rig.In(() => rig.Wake.visual!.Transform.Parent));
    }

    [Fact]
    public void A_jump_of_more_than_four_units_clears_the_wake_and_draws_nothing_across_it()
    {
        var rig = new ShipWakeRig();
        rig.Sail(3, 1);
        Assert.True(rig.Shown);
        // The jump goes sideways while the ship sails along z, so samples from before and after it
        // can be told apart by their X alone.
        rig.In(() => rig.Ship.Transform.Position += new Vector3(4.1f, 0, 0));
        rig.World.RunFrames(1, ShipWakeRig.Frame);
        Assert.Equal(0, rig.In(() => rig.Wake.count));
        Assert.False(rig.Shown);
        Assert.False(rig.In(() => rig.Wake.wakeStarted));
        rig.Sail(3, 1);
        var jumpX = rig.Position.X;
        Assert.All(Enumerable.Range(0, rig.In(() => rig.Wake.count)), i => Assert.Equal(jumpX, rig.In(() => rig.Wake.SamplePoint(i).X), 3));
        // One upload belongs to the ribbon before the jump and one to the ribbon after it. Sailing
        // on adds none, as the long straight run in another test ends with a count of 1.
        Assert.Equal(2, rig.In(() => rig.Wake.TopologyUploads));
    }

    [Fact]
    public void A_copy_of_a_sailing_ship_keeps_samples_of_its_own_and_draws_its_own_wake()
    {
        var rig = new ShipWakeRig();
        rig.Sail(2.5f, 1);
        // The original sails on while the copy stands still. If both wrote into one sample array,
        // the copy's head would move with the original's.
        var copyShip = rig.In(() => Zav.Engine.Core.EngineObject.Instantiate(rig.Ship));
        var copy = rig.In(() => copyShip.GetComponent<ShipWakeVisual>()!);
        rig.World.RunFrames(1, ShipWakeRig.Frame);
        var copiedHead = rig.In(() => copy.SamplePoint(0));

        rig.Sail(2.5f, 1);
        Assert.Equal(copiedHead, rig.In(() => copy.SamplePoint(0)));
        Assert.NotEqual(copiedHead, rig.In(() => rig.Wake.SamplePoint(0)));

        for (var i = 0; i < 60; i++)
        {
            // Sail moves only the rig's own ship, so the copy is stepped by hand: 60 steps of 2.5
            // / 60 make 2.5 units, which its head sample must have followed.
            rig.In(() => copyShip.Transform.Position += new Vector3(0, 0, 2.5f * (float)ShipWakeRig.Frame));
            rig.World.RunFrames(1, ShipWakeRig.Frame);
        }
        Assert.True(rig.In(() => copy.count) >= 2);
        Assert.True(rig.In(() => copy.wakeRenderer is { Enabled: true } && copy.mesh != rig.Wake.mesh));
        Assert.InRange(rig.In(() => copy.SamplePoint(0).Z) - copiedHead.Z, 2, 2.6f);
    }

    [Fact]
    public void A_sunk_ship_loses_its_wake_at_once_and_its_smoke_stops()
    {
        // The author callback runs while the ship is still inactive, so the smoke is in place when
        // the wake first wakes up. PlayOnAwake is off, so the particle system doesn't start
        // emitting by itself.
        var rig = new ShipWakeRig(author: w =>
        {
            var smoke = new Zav.Engine.Core.SceneObject("Smoke");
            smoke.Transform.SetParent(w.Transform, worldPositionStays: false);
            w.shipSmoke = smoke.AddComponent<ParticleSystem>();
            w.shipSmoke.PlayOnAwake = false;
        });
        rig.Sail(3, 1);
        Assert.True(rig.Shown);
        Assert.True(rig.In(() => rig.Wake.shipSmoke!.IsEmitting));
        rig.In(() => rig.Npc.health!.current = 0);
        // The second argument is a time, so this is exactly one frame: the wake has to be gone in
        // the first frame after health reaches 0.
        rig.Sail(3, ShipWakeRig.Frame);
        Assert.Equal(0, rig.In(() => rig.Wake.count));
        Assert.False(rig.Shown);
        Assert.False(rig.In(() => rig.Wake.shipSmoke!.IsEmitting));
        // Sailing on for another second shows that a sunk ship doesn't begin a new wake.
        rig.Sail(3, 1);
        Assert.Equal(0, rig.In(() => rig.Wake.count));
    }

    [Fact]
    public void A_new_hull_clears_the_wake_and_a_missing_hull_takes_no_samples()
    {
        var rig = new ShipWakeRig();
        rig.Sail(3, 1);
        var wider = rig.AddHull("Refit hull", 0.8f, 3);
        // With the first renderer disabled, the wider one is the only enabled hull left under the
        // ship, and the wake must switch to it in the next frame.
        rig.In(() => rig.Hull.Enabled = false);
        rig.Sail(3, ShipWakeRig.Frame);
        Assert.Same(wider, rig.In(() => rig.Wake.hull));
        // The change clears the old samples, but the same frame may already take the first one for
        // the new hull, so both 0 and 1 are right.
        Assert.InRange(rig.In(() => rig.Wake.count), 0, 1);
        rig.Sail(3, 1);
        Assert.Equal(0.8f, rig.In(() => rig.Wake.SampleBeam(0)), 3);

        // The first hull is still disabled, so hiding this one leaves the ship without a usable
        // hull.
        rig.In(() => wider.SceneObject.SetActive(false));
        rig.Sail(3, 3);
        Assert.Null(rig.In(() => rig.Wake.hull));
        Assert.Equal(0, rig.In(() => rig.Wake.count));
    }

    [Fact]
    public void Without_its_material_the_wake_switches_itself_off()
    {
        // The material name is set before activation, so the wake fails its setup at once: it
        // disables itself and builds no visual.
        var rig = new ShipWakeRig(author: w => w.material = "ShipWake/No such material");
        Assert.False(rig.In(() => rig.Wake.Enabled));
        Assert.Null(rig.In(() => rig.Wake.visual));
    }

    /// <summary>
    /// The half beam of the mesh is held between 0.16 and 1.4: 0.1 is raised, 4 is lowered, and 0.5
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.16f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(4f, 1.4f)]
    public void The_half_beam_comes_from_the_hull_within_its_limits(float hullHalfBeam, float sampled)
    {
        var rig = new ShipWakeRig(halfBeam: hullHalfBeam);
        Assert.True(rig.SailUntil(2, w => w.count > 0));
        Assert.Equal(sampled, rig.In(() => rig.Wake.SampleBeam(0)), 4);
    }

    [Fact]
    public void The_stern_sample_sits_a_tenth_of_the_hull_in_from_its_rear_just_above_the_water()
    {
        var rig = new ShipWakeRig(length: 2);
        Assert.True(rig.SailUntil(2, w => w.count > 0));
        // SailUntil returns before another step once a sample exists, so the ship still stands
        // where that sample was taken and the two positions can be compared.
        var ship = rig.Position;
        var stern = rig.In(() => rig.Wake.SamplePoint(0));
        // With a length of 2 the rear lies 1 behind the centre, and a tenth of the length is 0.2,
        // so the sample sits 0.8 behind the ship's position.
        Assert.Equal(ship.Z - 1 + 0.2f, stern.Z, 3);
        Assert.Equal(ship.X, stern.X, 3);
        Assert.Equal(ship.Y + 0.08f, stern.Y, 3);
    }

    /// <summary>
    /// Run and speed each give a factor and the two are multiplied. A run of 0.775 gives 0.5, a
    /// speed of 1.175 gives 0.5 as it lies midway between 0.35 and the full speed of 2, and both
    /// together give 0.25. A run of 0.35 or a speed of 0.3 gives nothing, and a full speed of 0.35
    /// yields 0 even at speed 1.
    /// </summary>
    [Theory]
    [InlineData(0.775f, 10f, 2f, 0.5f)]
    [InlineData(5f, 1.175f, 2f, 0.5f)]
    [InlineData(0.775f, 1.175f, 2f, 0.25f)]
    [InlineData(0.35f, 2f, 2f, 0f)]
    [InlineData(5f, 0.3f, 2f, 0f)]
    [InlineData(5f, 1f, 0.35f, 0f)]
    public void The_strength_grows_with_the_run_and_ramps_with_the_speed(float run, float speed, float fullSpeed, float strength) =>
        Assert.Equal(strength, ShipWakeVisual.Strength(run, speed, fullSpeed), 4);

    /// <summary>
    /// For a half beam of 0.5 the half width is 0.16 + 0.2 * along, capped at 0.645, which is
    /// reached at 0.16 + 0.2 * 2.425. Strength 1 keeps that width and strength 0 leaves 0.55 of it;
    /// a negative strength counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.16f)]
    [InlineData(1f, 1f, 0.36f)]
    [InlineData(2f, 1f, 0.56f)]
    [InlineData(2.425f, 1f, 0.645f)]
    [InlineData(4f, 1f, 0.645f)]
    [InlineData(0f, 0f, 0.16f * 0.55f)]
    [InlineData(1f, 0f, 0.36f * 0.55f)]
    [InlineData(2f, 0f, 0.56f * 0.55f)]
    [InlineData(3f, 0f, 0.645f * 0.55f)]
    [InlineData(1f, -1f, 0.36f * 0.55f)]
    public void The_ribbon_widens_from_the_stern_up_to_its_cap(float along, float strength, float halfWidth) =>
        Assert.Equal(halfWidth, ShipWakeVisual.HalfWidth(along, 0.5f, strength), 4);

    [Fact]
    public void A_fast_straight_run_fills_the_ring_before_its_oldest_sample_ages_and_fades_from_its_active_length()
    {
        var rig = new ShipWakeRig();
        rig.Sail(2.5f, 3);
        // GameTime.Time belongs to the entered world, so it is read in the same In call as the
        // sample's own time.
        var (count, oldestAge) = rig.In(() => (rig.Wake.count, GameTime.Time - rig.Wake.SampleTime(rig.Wake.count - 1)));
        Assert.Equal(ShipWakeVisual.Capacity, count);
        Assert.True(oldestAge < ShipWakeVisual.Lifetime, $"oldest sample {oldestAge} s old");
        // A new head starts once the stern is 0.08 from the sample behind the head, so every second sample is that far apart.
        for (var i = 1; i + 2 < count; i++)
        {
            // The loop starts at 1 because sample 0 is the live head, which still moves with the
            // stern and has no settled distance yet.
            var (a, b, c) = rig.In(() => (rig.Wake.SamplePoint(i).Z, rig.Wake.SamplePoint(i + 1).Z, rig.Wake.SamplePoint(i + 2).Z));
            Assert.InRange(a - b, 0, ShipWakeVisual.SampleSpacing);
            Assert.True(a - c >= ShipWakeVisual.SampleSpacing - 1e-4f, $"samples {i} and {i + 2} only {a - c} apart");
        }

        var (colors, uvs, active, run) = rig.In(() => (rig.Wake.mesh!.Colors, rig.Wake.mesh.Uvs, rig.Wake.activeLength, rig.Wake.runDistance));
        Assert.Equal(ShipWakeVisual.VertexCount, colors.Length);
        // The sailed 7.5 units would allow 0.9 * 7.5 = 6.75, so 4.5 is the bound that bites here.
        Assert.True(active <= 4.5f && active <= 0.9f * run, $"active length {active} over a run of {run}");
        Assert.Equal(0.82f, colors[0].A, 2);
        Assert.Equal(colors[0], colors[1]);
        Assert.Equal((0.84f, 0.93f, 0.96f), (colors[0].R, colors[0].G, colors[0].B));
        for (var v = 0; v < colors.Length; v++)
            if (uvs[v].Y >= active) Assert.Equal(0f, colors[v].A);
        // The ribbon changed in nearly every frame of the run, yet its triangles were uploaded
        // just once.
        Assert.Equal(1, rig.In(() => rig.Wake.TopologyUploads));
        Assert.Equal(ShipWakeVisual.IndexCount, rig.In(() => rig.Wake.mesh!.GetTriangles().Length));
    }

    [Fact]
    public void After_a_stop_the_head_is_not_renewed_and_the_ribbon_is_gone_within_its_lifetime()
    {
        var rig = new ShipWakeRig();
        rig.Sail(2, 2);
        // The head's time must stay as it was at the stop. If a standing ship kept renewing it,
        // the foam would never age out.
        var head = rig.In(() => rig.Wake.SampleTime(0));
        rig.Wait(1);
        Assert.Equal(head, rig.In(() => rig.Wake.SampleTime(0)));
        Assert.True(rig.Shown);
        // One second has already passed since the stop, so this waits for the rest of the lifetime
        // plus two frames of slack for rounding.
        rig.Wait(ShipWakeVisual.Lifetime - 1 + 2 * ShipWakeRig.Frame);
        Assert.False(rig.Shown);
        Assert.InRange(rig.In(() => rig.Wake.count), 0, 1);
        // The mesh itself is emptied too, not merely hidden by its renderer.
        Assert.Empty(rig.In(() => rig.Wake.mesh!.Vertices));
    }

    [Fact]
    public void A_stop_reported_by_the_captain_resets_the_motion_at_once()
    {
        var rig = new ShipWakeRig();
        rig.In(() => rig.Wake.SetMoving(true));
        rig.Sail(2, 1);
        Assert.True(rig.In(() => rig.Wake.wakeStarted));
        // No frame runs between this call and the checks, so the reset has to happen inside
        // SetMoving.
        rig.In(() => rig.Wake.SetMoving(false));
        Assert.False(rig.In(() => rig.Wake.wakeStarted));
        Assert.Equal(0f, rig.In(() => rig.Wake.runDistance));
    }

    /// <summary>
    /// Builds a rig whose wake has stern bubbles from the start. The rate is 0, so the system emits
    /// nothing by itself; the 5 s lifetime outlasts the 2 s sail, so the particle count equals the
    /// number emitted; and world space keeps each bubble where it rose.
    /// </summary>
    static ShipWakeRig BubbleRig() => new(author: w =>
    {
        var bubbles = new Zav.Engine.Core.SceneObject(ShipWakeVisual.BubblesName);
        bubbles.Transform.SetParent(w.Transform, worldPositionStays: false);
        w.sternBubbles = bubbles.AddComponent<ParticleSystem>();
        w.sternBubbles.PlayOnAwake = false;
        w.sternBubbles.RateOverTime = 0;
        w.sternBubbles.WorldSpace = true;
        w.sternBubbles.StartLifetime = (5, 5);
    });

    [Fact]
    public void In_bubble_mode_a_bubble_rises_at_the_hull_centre_at_most_every_quarter_second()
    {
        var rig = BubbleRig();
        Assert.Null(rig.In(() => rig.Wake.visual));
        rig.Sail(1, 2);
        var bubbles = rig.In(() => rig.Wake.sternBubbles!);
        var count = rig.In(() => bubbles.ParticleCount);
        // Two seconds hold eight quarter seconds, and a ninth bubble fits if the first rises at
        // once.
        Assert.InRange(count, 8, 9);
        var times = Enumerable.Range(0, count).Select(i => rig.In(() => bubbles.GetParticle(i))).ToList();
        // The ship sails along +z, so the bubble with the largest Z is the newest.
        var last = times.MaxBy(p => p.Position.Z);
        Assert.Equal(rig.Position.Y + 0.1f, last.Position.Y, 3);
        Assert.Equal(0f, last.Position.X, 3);
        // At speed 1 the ship moves 0.25 in a quarter second, so the newest bubble can trail it by
        // that much and a little more.
        Assert.InRange(last.Position.Z, rig.Position.Z - 0.3f, rig.Position.Z);
        Assert.False(rig.Shown);
    }

    [Fact]
    public void In_bubble_mode_a_crawling_ship_makes_no_bubbles()
    {
        var rig = BubbleRig();
        // Time alone would allow twelve bubbles in 3 s, so a count of 0 shows that slow motion
        // holds them back.
        rig.Sail(0.1f, 3);
        Assert.Equal(0, rig.In(() => rig.Wake.sternBubbles!.ParticleCount));
    }
}
