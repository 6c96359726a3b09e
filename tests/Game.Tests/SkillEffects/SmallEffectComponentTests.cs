/*
 * Runs small effect components inside a ClientScreenRig and reads back what they did to their
 * objects. On and Do carry reads and changes into the client's world, and client.Frame advances
 * it, so a test builds objects, runs frames and then checks. Walker builds the animated sprite
 * used by the facing and frame tests, while the other tests build their own objects. Facing and
 * frames are linked by one rule: direction times ten is the first of that direction's ten frames.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;

namespace Zav.Game.Tests.Effects;

/// <summary>The sprite monster's facing and frames, and the small helpers effects put on objects.</summary>
public sealed class SmallEffectComponentTests : IDisposable
{
    readonly ClientScreenRig client = new(Preferences.InMemory());

    public void Dispose() => client.Dispose();

    T On<T>(Func<T> read) => client.OnWorld(read);
    /// <summary>
    /// OnWorld is used with a function that returns a value, so an action is wrapped to return an
    /// unused 0.
    /// </summary>
    void Do(Action action) => client.OnWorld(() => { action(); return 0; });

    /// <summary>
    /// The directions are 0 right-down, 1 right-up, 2 left-up and 3 left-down. Zero counts as right
    /// and as up, so no motion at all gives 1 and straight left gives 2.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0)]
    [InlineData(1f, 1f, 1)]
    [InlineData(0f, 0f, 1)]
    [InlineData(0f, -0.5f, 0)]
    [InlineData(-1f, 1f, 2)]
    [InlineData(-1f, 0f, 2)]
    [InlineData(-1f, -1f, 3)]
    public void The_facing_follows_the_motion_on_the_screen(float right, float up, int direction) =>
        Assert.Equal(direction, MonsterSpriteAnimation.DirectionForScreenMotion(right, up));

    (MonsterSpriteAnimation animation, SceneObject walker) Walker(float framesPerSecond = 10)
    {
        // Makes a main camera and a sprite with 40 frames, ten for each of the four directions,
        // and runs one frame so that later moves are measured from a known position.
        var result = On(() =>
        {
            var view = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag }.AddComponent<Camera>();
            view.Transform.Position = new Vector3(0, 20, -20);
            // The camera is tilted by 45 degrees about X only, so world x stays horizontal on the
            // screen and world z shows as up and down.
            view.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4);
            var texture = new Texture(4, 4);
            var walker = new SceneObject("Walker");
            // The walker stays inactive until its frames and rate are set, so the animation never
            // wakes up without them.
            walker.SetActive(false);
            walker.AddComponent<SpriteRenderer>();
            var animation = walker.AddComponent<MonsterSpriteAnimation>();
            animation.frames = Enumerable.Range(0, 40).Select(i => new Sprite(texture, name: $"frame {i}")).ToArray();
            animation.framesPerSecond = framesPerSecond;
            walker.SetActive(true);
            return (animation, walker);
        });
        client.Frame();
        return result;
    }

    /// <summary>
    /// The first frame is the direction times ten: moving by (-1, -1) faces left-down, direction 3,
    /// and so plays frames 30 to 39.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1f, 30)]
    [InlineData(1f, 1f, 10)]
    [InlineData(1f, -1f, 0)]
    [InlineData(-1f, 1f, 20)]
    public void Walking_toward_a_screen_diagonal_plays_that_directions_ten_frames(float x, float z, int first)
    {
        var (animation, walker) = Walker();
        Do(() => walker.Transform.Position += new Vector3(x, 0, z) * 0.5f);
        client.Frame();
        // The ticks are passed in directly, so the ten frames are read without depending on the
        // clock.
        var shown = Enumerable.Range(0, 10).Select(tick => On(() => { animation.ShowFrame(tick); return animation.shown; })).ToArray();
        Assert.Equal(Enumerable.Range(first, 10), shown);
    }

    [Fact]
    public void A_jump_of_ten_units_keeps_the_facing_and_off_screen_the_sprite_does_not_change()
    {
        var (animation, walker) = Walker();
        Do(() => walker.Transform.Position += new Vector3(1, 0, 1));
        client.Frame();
        Assert.Equal(1, animation.direction);
        // Counted as walking, this move to the left would turn the facing to 2. It must stay 1,
        // because a jump this long is no step.
        Do(() => walker.Transform.Position += new Vector3(-10, 0, 0));
        client.Frame();
        Assert.Equal(1, animation.direction);
        var sprite = On(() => walker.GetComponent<SpriteRenderer>()!.Sprite);
        // The walker is now at x = -9 and out of view, so twenty frames must leave its sprite
        // alone.
        client.Frame(20);
        Assert.Same(sprite, On(() => walker.GetComponent<SpriteRenderer>()!.Sprite));
    }

    [Fact]
    public void No_frames_per_second_plays_one_a_second_and_the_default_facing_is_left_down()
    {
        // A rate of 0 is treated as 1, so two times one second apart differ by one tick.
        var (animation, _) = Walker(framesPerSecond: 0);
        Assert.Equal(3, animation.direction);
        Assert.Equal(30, animation.shown);
        Assert.Equal(1, animation.TickAt(11.5) - animation.TickAt(10.5));
    }

    [Fact]
    public void The_shipped_reef_crab_gets_a_flat_body_of_forty_painted_frames_facing_left_down_at_first()
    {
        var crab = On(() =>
        {
            var monster = Zav.Game.Model.GameContent.Load<Zav.Game.MovementSystems.ScriptableMonster>("Monsters/Reef Crab")!.Template.Instantiate();
            ProceduralShipModel.Attach(monster.GetComponent<Zav.Game.MovementSystems.Monster>()!);
            return monster;
        });
        client.Frame();
        var animation = On(() => crab.GetComponentInChildren<MonsterSpriteAnimation>()!);
        Assert.Equal(ProceduralModelParts.ModelName, On(() => animation.SceneObject.Name));
        Assert.Equal(40, animation.frames.Length);
        // The crab has not moved, so it shows the first frame of the default direction: 3 * 10 =
        // 30.
        Assert.Equal(30, animation.shown);
        Assert.Same(animation.frames[30], On(() => animation.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.NotNull(On(() => crab.GetComponentInChildren<MonsterHealthBarSprite3D>()));
    }

    [Fact]
    public void Local_player_only_is_inactive_under_another_captains_ship_from_its_first_frame_and_warns_without_a_player()
    {
        // The ring hangs under a ship that is not the local player's, and the loose object has no
        // player above it at all.
        var (marker, stray) = On(() =>
        {
            var ship = new SceneObject("Other captain").AddComponent<Player>();
            var ring = new SceneObject("Range ring");
            ring.Transform.SetParent(ship.Transform, false);
            var only = ring.AddComponent<LocalPlayerOnly>();
            var loose = new SceneObject("Loose").AddComponent<LocalPlayerOnly>();
            return (only, loose);
        });
        client.Frame();
        Assert.False(On(() => marker.SceneObject.ActiveSelf));
        // Asking for visibility must not bring back a marker on another captain's ship.
        Do(() => marker.SetVisibility(true));
        Assert.False(On(() => marker.IsVisible()));
        // Without a player above it, the object stays active and only the warning is logged.
        Assert.True(On(() => stray.SceneObject.ActiveSelf));
        Assert.Contains(LocalPlayerOnly.NoPlayerWarning, client.Lines);
    }

    [Fact]
    public void The_rotator_turns_a_hundred_degrees_a_second_about_z_and_the_default_velocity_is_set_at_the_first_frame()
    {
        var (rotator, body) = On(() =>
        {
            var spinner = new SceneObject("Spinner").AddComponent<EffectRotator>();
            var barrel = new SceneObject("Barrel");
            var rigid = barrel.AddComponent<Rigidbody>();
            // Gravity is off so that the velocity is still exactly the default one after five
            // frames.
            rigid.UseGravity = false;
            barrel.AddComponent<DefaultVelocity>().velocity = new Vector3(0, 0, 3);
            return (spinner, rigid);
        });
        // Five frames of 0.1 s make half a second, which at a hundred degrees a second is a turn
        // of 50 degrees.
        client.Frame(5, 0.1);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathF.PI / 180);
        // A quaternion and its negative stand for the same rotation, so the absolute value of the
        // dot product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, On(() => rotator.Transform.Rotation))) > 0.9999f);
        Assert.Equal(new Vector3(0, 0, 3), On(() => body.Velocity));
    }
}
