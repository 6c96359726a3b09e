/*
 * Steps a client world frame by frame and checks what the overhead health bars and the
 * camera-facing components make of it. The constructor puts one tilted main camera into the world;
 * a test then adds a ship, a monster or bare scene objects, changes them through Do, runs
 * client.Frame so the components can react, and reads the result through On. Where no frame runs
 * between a change and its check, the component has to act within the call itself. xUnit builds a
 * new instance for each test case, so a turned camera or lowered health does not carry over.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The overhead bars' colours and lengths on a shipped captain's and monster's template, and the
/// billboards against a camera that turns or does not.
/// </summary>
public sealed class OverheadBillboardTests : IDisposable
{
    readonly ClientScreenRig client = new(Preferences.InMemory());
    readonly Camera camera;

    /// <summary>
    /// The 45 degree pitch keeps the camera's rotation well away from identity: the dot product of
    /// the two is cos 22.5°, about 0.92, so a billboard that was never turned cannot pass Same by
    /// accident.
    /// </summary>
    public OverheadBillboardTests()
    {
        camera = client.OnWorld(() =>
        {
            var view = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag }.AddComponent<Camera>();
            view.Transform.Position = new Vector3(0, 20, -20);
            view.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4);
            return view;
        });
    }

    public void Dispose() => client.Dispose();

    T On<T>(Func<T> read) => client.OnWorld(read);
    /// <summary>
    /// OnWorld is given a function with a result here, so the action is wrapped in one that returns
    /// an unused 0.
    /// </summary>
    void Do(Action action) => client.OnWorld(() => { action(); return 0; });

    /// <summary>
    /// Each row is a health fraction and the red, green and blue expected for it. The rows sit on
    /// both sides of the two limits: 0.61 is green while 0.6 is already yellow, and 0.31 is yellow
    /// while 0.3 is already red.
    /// </summary>
    public static TheoryData<float, float, float, float> Colours => new()
    {
        { 0.61f, 0, 1, 0 },
        { 0.6f, 1, 0.92156863f, 0.015686275f },
        { 0.31f, 1, 0.92156863f, 0.015686275f },
        { 0.3f, 1, 0, 0 },
        { 0.05f, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void A_captains_bar_is_green_above_sixty_percent_yellow_down_to_thirty_red_below_and_as_long_as_his_health(float fraction, float r, float g, float b)
    {
        var ship = On(() => PlayerClassTemplates.Starter!.Instantiate().GetComponent<Player>()!);
        client.Frame();
        var bar = On(() => ship.SceneObject.GetComponentInChildren<PlayerHealthBarSprite3D>(true)!);
        // Health is a whole number, so the fraction is only met to the nearest point. A template
        // whose maximum were 112 would get 34 for the 0.3 row, which is 0.304 and no longer the
        // limit the row probes.
        Do(() => ship.health!.current = (int)MathF.Round(ship.health.max * fraction));
        client.Frame();
        Assert.Equal(new Color(r, g, b, 1), On(() => bar.fillRenderer!.FillColor));
        // The length is read from the fill's X scale; two decimals leave room for the rounding to
        // whole health points.
        Assert.Equal(fraction, On(() => bar.fillRenderer!.Transform.LocalScale.X), 2);
    }

    [Theory]
    [MemberData(nameof(Colours))]
    public void A_monsters_bar_takes_the_same_colours(float fraction, float r, float g, float b)
    {
        var monster = On(() => GameContent.Load<ScriptableMonster>("Monsters/Shark")!.Template.Instantiate().GetComponent<Monster>()!);
        client.Frame();
        var bar = On(() => monster.SceneObject.GetComponentInChildren<MonsterHealthBarSprite3D>(true)!);
        Do(() => monster.health!.current = (int)MathF.Round(monster.health.max * fraction));
        client.Frame();
        Assert.Equal(new Color(r, g, b, 1), On(() => bar.fillRenderer!.FillColor));
        // Compared with the health's own Percent and not with the row's fraction, so the rounding
        // above drops out and four decimals can be asked.
        Assert.Equal(On(() => monster.health!.Percent), On(() => bar.fillRenderer!.Fill), 4);
    }

    [Fact]
    public void A_monster_bar_kept_for_damage_shows_at_the_first_hit_and_hides_when_healed_full_and_while_dead()
    {
        var monster = On(() => GameContent.Load<ScriptableMonster>("Monsters/Shark")!.Template.Instantiate().GetComponent<Monster>()!);
        var bar = On(() =>
        {
            // The bar is fetched with inactive objects included, and the flag and full health are
            // set before the first checked frame, so that frame already sees an undamaged monster.
            var b = monster.SceneObject.GetComponentInChildren<MonsterHealthBarSprite3D>(true)!;
            b.alwaysShowWhenFull = false;
            monster.health!.current = monster.health.max;
            return b;
        });
        client.Frame();
        Assert.False(On(() => bar.fillRenderer!.Enabled || bar.backgroundRenderer!.Enabled));
        Do(() => monster.health!.current = monster.health.max - 1);
        client.Frame();
        Assert.True(On(() => bar.fillRenderer!.Enabled && bar.backgroundRenderer!.Enabled));
        Do(() => monster.health!.current = monster.health.max);
        client.Frame();
        Assert.False(On(() => bar.fillRenderer!.Enabled));
        // One point of health would show the bar by the damage rule, so only the dead state can be
        // what hides it.
        Do(() => { monster.health!.current = 1; monster.state = Entity.StateDead; });
        client.Frame();
        Assert.False(On(() => bar.fillRenderer!.Enabled));
    }

    /// <summary>
    /// Hangs a billboard under a parent object, as the tests need a parent to turn or replace. The
    /// force flag is set before the closing frame, and that frame lets the component do its first
    /// work before the caller sets a rotation of its own.
    /// </summary>
    AlwaysFaceCamera Billboard(bool force)
    {
        var billboard = On(() =>
        {
            var ship = new SceneObject("Ship");
            var overhead = new SceneObject("Overhead");
            overhead.Transform.SetParent(ship.Transform, false);
            var face = overhead.AddComponent<AlwaysFaceCamera>();
            face.forceCameraFacing = force;
            return face;
        });
        client.Frame();
        return billboard;
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. For unit
    /// quaternions the dot product is the cosine of half the angle between them, so 0.99999 lets
    /// through about half a degree.
    /// </summary>
    static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    [Fact]
    public void An_unturned_camera_leaves_an_unforced_billboard_alone_and_a_turn_realigns_it_once()
    {
        var billboard = Billboard(force: false);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        Do(() => billboard.Transform.Rotation = turned);
        client.Frame(3);
        Assert.True(Same(turned, On(() => billboard.Transform.Rotation)));

        Do(() => camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f));
        client.Frame();
        Assert.True(Same(On(() => camera.Transform.Rotation), On(() => billboard.Transform.Rotation)));
        // Turned away a second time with the camera now still: if the billboard aligned itself on
        // each frame and not on a camera turn, these two frames would undo it.
        Do(() => billboard.Transform.Rotation = turned);
        client.Frame(2);
        Assert.True(Same(turned, On(() => billboard.Transform.Rotation)));
    }

    [Fact]
    public void A_forced_billboard_faces_the_camera_while_its_ship_turns_and_a_re_parenting_turns_it_at_once()
    {
        var billboard = Billboard(force: true);
        // Turning the parent carries the child's world rotation along, so the billboard has to
        // correct itself although the camera has not moved.
        Do(() => billboard.Transform.Parent!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f));
        client.Frame();
        Assert.True(Same(On(() => camera.Transform.Rotation), On(() => billboard.Transform.Rotation)));

        var other = Billboard(force: false);
        // No frame is run between the re-parenting and the check, so the alignment must come from
        // the change of parent itself. Keeping the local rotation under a turned parent leaves the
        // billboard far from the camera's rotation unless it reacts.
        Do(() =>
        {
            other.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
            var newShip = new SceneObject("Other ship");
            newShip.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            other.Transform.SetParent(newShip.Transform, worldPositionStays: false);
        });
        Assert.True(Same(On(() => camera.Transform.Rotation), On(() => other.Transform.Rotation)));
    }

    [Fact]
    public void A_face_camera_stays_on_interface_objects_only()
    {
        var (plain, text, ui) = On(() =>
        {
            var plainObject = new SceneObject("Hull");
            // The label, and below it the UI layer, are in place before FaceCamera is added, so
            // the component finds them however early it looks. The bare hull has neither and its
            // FaceCamera ends up disabled.
            var textObject = new SceneObject("Label");
            textObject.AddComponent<WorldLabel>();
            var uiObject = new SceneObject("Icon") { Layer = Layers.NameToLayer("UI") };
            return (plainObject.AddComponent<FaceCamera>(), textObject.AddComponent<FaceCamera>(), uiObject.AddComponent<FaceCamera>());
        });
        client.Frame();
        Assert.False(On(() => plain.Enabled));
        Assert.True(On(() => text.Enabled && ui.Enabled));
        Assert.True(Same(On(() => camera.Transform.Rotation), On(() => text.Transform.Rotation)));
    }

    [Fact]
    public void Look_at_y_turns_about_the_vertical_only_when_let_through_and_else_faces_the_camera()
    {
        var guard = On(() =>
        {
            var holder = new SceneObject("Overhead");
            holder.Transform.Position = new Vector3(0, 3, 0);
            return holder.AddComponent<PreventMovementRotation>();
        });
        client.Frame();
        // Seen from (0, 3, 0) the point (5, 40, 5) lies at (5, 37, 5). With the height dropped
        // that is (5, 0, 5), so the forward direction must be level with equal X and Z.
        Do(() =>
        {
            guard.SetForceCameraFacing(false);
            guard.SetPreventLookAtY(false);
            guard.LookAtY(new Vector3(5, 40, 5));
        });
        var forward = On(() => guard.Transform.Forward);
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(forward.X, forward.Z, 4);

        // With the block on, the point passed in has no effect and the guard takes the camera's
        // full rotation, pitch included.
        Do(() => { guard.SetPreventLookAtY(true); guard.LookAtY(new Vector3(-5, 0, 9)); });
        Assert.True(Same(On(() => camera.Transform.Rotation), On(() => guard.Transform.Rotation)));
    }

    [Fact]
    public void A_rotation_guard_with_a_face_camera_goes_through_it()
    {
        var (guard, face) = On(() =>
        {
            var holder = new SceneObject("Label");
            // A FaceCamera on a plain object switches itself off, so the holder needs the label
            // for this test to have a working one.
            holder.AddComponent<WorldLabel>();
            var f = holder.AddComponent<FaceCamera>();
            f.forceCameraFacing = false;
            return (holder.AddComponent<PreventMovementRotation>(), f);
        });
        client.Frame();
        Do(() => camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f));
        // Called directly with no frame after the camera's turn, so the new rotation in
        // lastCameraRotation shows that the guard's call reached the FaceCamera.
        Do(() => guard.OnTransformChanged());
        Assert.True(Same(On(() => camera.Transform.Rotation), On(() => face.lastCameraRotation)));
    }

    [Fact]
    public void A_floating_label_stands_at_height_two_over_its_target_turned_toward_the_camera_about_the_vertical()
    {
        var label = On(() =>
        {
            var target = new SceneObject("Diver");
            target.Transform.Position = new Vector3(6, -3, 4);
            var follow = new SceneObject("Name").AddComponent<FloatingLabelFollow>();
            follow.target = target.Transform;
            return follow;
        });
        client.Frame();
        Assert.Equal(new Vector3(6, 2, 4), On(() => label.Transform.Position));
        var forward = On(() => label.Transform.Forward);
        Assert.Equal(0f, forward.Y, 4);
        // From the label at (6, 2, 4) to the camera at (0, 20, -20), with the height difference of
        // 18 left out: (-6, 0, -24), or about (-0.243, 0, -0.970) once normalized.
        var toward = Vector3.Normalize(new Vector3(0 - 6, 0, -20 - 4));
        Assert.True(Vector3.Distance(toward, forward) < 1e-3f, $"{forward}");
    }
}
