/*
 * Covers the water switch, the ocean sound and a world without graphics. The water tests add a
 * second settings window to the rig's world after storing a mode, because the mode is read when a
 * window starts. Their listener joins before that window exists and so would also hear an event
 * raised at start. The ambience tests use the rig's own window or the generated samples alone, and
 * the last test builds a separate headless world and enters it directly.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// What the settings window owns outside its draft: the live 2D/3D water switch, stored at once, and
/// the sea ambience while a captain is at sea; and the window on a headless world.
/// </summary>
public sealed class SettingsWaterAmbienceTests : IDisposable
{
    readonly SettingsWindowRig rig = new();
    Terrain? ground;

    public void Dispose() => rig.Dispose();

    // A second window started on the stored value, with a listener counting the events it raises.
    (UIKeyListPanel window, List<bool> raised) StartWindowOn(int stored)
    {
        var raised = new List<bool>();
        var window = rig.On(() =>
        {
            // A bare terrain shows its own ground exactly while the water is flat: the global re-apply's mark.
            ground = new SceneObject("Bare sea floor").AddComponent<Terrain>();
            // Begins as the opposite of what the stored mode should lead to. With 0 stored it
            // starts false and must become true; with 1 or 2 it starts true and must become false,
            // so an untouched terrain fails the check.
            ground.DrawGround = stored != 0;
            Prefs.SetInt(ClientSettings.WaterQuality3DKey, stored);
            KeyListPanel.onWaterQualityChanged += raised.Add;
            return new SceneObject("Second settings").AddComponent<UIKeyListPanel>();
        });
        // The new component starts up during this frame, so the stored mode has taken effect when
        // the caller gets the window.
        rig.Client.Frame();
        return (window, raised);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void At_start_the_stored_mode_sets_the_water_without_raising_the_event_and_any_value_but_0_is_3D(int stored, bool is3D)
    {
        var (window, raised) = StartWindowOn(stored);
        Assert.Equal(is3D, rig.On(() => window.Is3DWater));
        Assert.Empty(raised);
        Assert.Equal(!is3D, rig.On(() => ground!.DrawGround));
        // Loading the settings must agree with the live window about whether the stored number
        // means flat water.
        Assert.Equal(is3D, rig.On(() => ClientSettings.Load().water != ClientSettings.FlatWater));
    }

    [Fact]
    public void Switching_to_2D_stores_0_at_once_raises_the_event_once_per_handler_and_sets_the_toggle_silently()
    {
        var (window, raised) = StartWindowOn(1);
        var toggleEvents = 0;
        var other = new List<bool>();
        rig.On(() =>
        {
            var holder = new SceneObject("Water toggle", new RectTransform());
            window.water3DToggle = holder.AddComponent<Toggle>();
            // Set on before the listener is added, so the toggle has a state to lose and the count
            // covers only what SetWaterMode does.
            window.water3DToggle.SetIsOnWithoutNotify(true);
            window.water3DToggle.OnValueChanged.AddListener(_ => toggleEvents++);
            window.waterModeText = new SceneObject("Water label", new RectTransform()).AddComponent<TextLabel>();
            KeyListPanel.onWaterQualityChanged += other.Add;
            window.SetWaterMode(false);
        });

        Assert.Equal(0, rig.On(() => Prefs.GetInt(ClientSettings.WaterQuality3DKey, 1)));
        // Each of the two handlers receives a single false; the second joined after start-up and
        // must be served like the first.
        Assert.Equal([false], raised);
        Assert.Equal([false], other);
        // The toggle goes off without its own event. If it raised one, a listener that sets the
        // water mode would be called again by its own change.
        Assert.Equal((false, 0), rig.On(() => (window.water3DToggle!.IsOn, toggleEvents)));
        Assert.Equal("2D", rig.On(() => window.waterModeText!.Text));
    }

    [Fact]
    public void Cycling_the_water_steps_2D_3D_1_3D_2_and_back_to_2D()
    {
        var (window, _) = StartWindowOn(0);
        // The label must exist before the first step, since each step is read from its text.
        rig.On(() => window.waterModeText = new SceneObject("Water label", new RectTransform()).AddComponent<TextLabel>());
        var seen = new List<string>();
        // Four steps from flat water go once round the three looks and one further, which shows
        // that the cycle begins again.
        for (var i = 0; i < 4; i++)
            seen.Add(rig.On(() =>
            {
                window.CycleWaterAppearance();
                return window.waterModeText!.Text;
            }));
        Assert.Equal(["3D 1", "3D 2", "2D", "3D 1"], seen);
    }

    [Fact]
    public void The_sea_ambience_plays_while_a_captain_is_at_sea_and_takes_the_applied_volume()
    {
        var source = rig.On(() => rig.Window.oceanAudioSource!);
        Assert.True(rig.On(() => source.Loop && rig.Window.OceanAmbienceWanted && source.Clip == rig.Window.oceanAudioClip));
        Assert.Equal(0.5f, rig.On(() => source.Volume));

        rig.PressSettingsButton();
        // Only the draft changes here. The source stays at 0.5 over the next frame and drops to
        // 0.2 with Apply.
        rig.On(() => rig.Draft.ocean = 0.2f);
        rig.Client.Frame();
        Assert.Equal(0.5f, rig.On(() => source.Volume));
        rig.Press("Apply");
        Assert.Equal(0.2f, rig.On(() => source.Volume));

        // Without a local player no captain is at sea, so within a frame the ambience must be both
        // unwanted and stopped.
        rig.On(() => Player.localPlayer = null);
        rig.Client.Frame();
        Assert.False(rig.On(() => rig.Window.OceanAmbienceWanted || source.IsPlaying));
    }

    [Fact]
    public void The_sea_ambience_loops_without_a_jump_at_its_seam()
    {
        var samples = OceanAmbienceClip.MakeSamples();
        Assert.Equal((int)(OceanAmbienceClip.SampleRate * OceanAmbienceClip.Seconds), samples.Length);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // Measures the distance between neighbouring samples. A loop plays the first sample right
        // after the last, so that step may be no larger than the largest inside: with a maximum of
        // 0.02, a seam of 0.015 passes and one of 0.05 would fail.
        var steps = samples.Zip(samples.Skip(1), (a, b) => MathF.Abs(b - a)).ToArray();
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= steps.Max(), "the loop's seam jumps further than any step inside it");
        // Pure silence would pass the range and seam checks, so a peak above 0.05 is required as
        // well.
        Assert.True(samples.Max() > 0.05f, "the ambience is silent");
    }

    [Fact]
    public void On_a_headless_world_the_window_registers_and_applies_the_stored_scale_and_builds_nothing()
    {
        var server = new World(new WorldOptions { Headless = true, Preferences = Preferences.InMemory(), Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)) });
        // Entering the world makes it the current one, so preferences and scene objects can be
        // used directly here, without the rig's On.
        using (server.Enter())
        {
            // Stored before the window is created, so that start-up finds it.
            Prefs.SetFloat(ClientSettings.InterfaceScaleKey, 1.1f);
            var host = new SceneObject("Host", new RectTransform());
            var window = host.AddComponent<UIKeyListPanel>();
            // A panel and a clip are supplied, so the missing content and audio source below come
            // from the world being headless and not from missing parts.
            window.panel = new SceneObject("Panel", new RectTransform());
            window.oceanAudioClip = OceanAmbienceClip.Create();
            // Several frames run, so start-up and the updates after it both get the chance to
            // build something.
            server.RunFrames(3);

            Assert.Same(window, KeyListPanel.singleton);
            Assert.Equal(1.1f, window.InterfaceScale);
            Assert.Null(window.settingsRoot);
            Assert.Null(window.oceanAudioSource);
            Assert.Empty(window.panel.Transform.Children);
            Assert.Empty(window.refreshSettings);
            Assert.Null(window.draft);
            Assert.False(window.IsCapturingKey);
        }
    }
}
