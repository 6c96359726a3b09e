/*
 * Boots ClientUiAudio in a client with a HUD and records each sound through its Played event, so
 * tests can compare clips and volumes without listening. xUnit builds a new instance for each
 * test, so the list starts empty and the rig is disposed afterwards. Calls that touch settings or
 * the audio object run inside the client's world, entered with World.Enter, because the current
 * instance and settings are looked up there.
 */
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The generated interface click, when controls play it, and the listener volume in the background.</summary>
public class ClickSoundTests : IDisposable
{
    readonly ClientScreenRig client = new(hud: true);
    readonly List<(AudioClip clip, float volume)> played = new();
    readonly ClientUiAudio audio;

    public ClickSoundTests()
    {
        using (client.World.Enter())
        {
            audio = ClientUiAudio.Boot()!;
            // Subscribed straight after boot, before any frame runs, so that no sound goes
            // unrecorded.
            audio.Played += (clip, volume) => played.Add((clip, volume));
        }
        client.Frame(2);
    }

    public void Dispose() => client.Dispose();

    [Fact]
    public void The_click_is_30_ms_of_a_decaying_820_hertz_sine()
    {
        var samples = ClientUiAudio.MakeClickSamples();
        // 30 ms at 44100 samples a second makes 0.03 * 44100 = 1323 samples.
        Assert.Equal(1323, samples.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / 44100.0;
            // The decay brings the peak from 0.13 down to about 0.0008 at the end (e to the power
            // -5.1), so the click fades out without an audible cut.
            Assert.Equal(Math.Exp(-170 * t) * Math.Sin(2 * Math.PI * 820 * t) * 0.13, samples[i], 1e-6);
        }
        Assert.Equal(44100, audio.click!.SampleRate);
        Assert.Equal(1323 / 44100f, audio.click.Length, 1e-6);
        Assert.Equal(ClientUiAudio.ClickName, audio.click.Name);
    }

    [Fact]
    public void An_enabled_button_clicks_once_at_the_interface_volume_and_a_disabled_one_or_a_right_click_is_silent()
    {
        using (client.World.Enter()) ClientSettings.Current.ui = 0.6f;
        var button = client.Scene.Login.registerButton!;
        Assert.NotNull(button.GetComponent<ClientUiClick>());
        client.Click(button);
        Assert.Equal([(audio.click!, 0.6f)], played);

        var login = client.Scene.Login.loginButton!;
        // Confirms that the button really is disabled; otherwise the silence after the click would
        // prove nothing.
        Assert.False(login.Interactable);
        client.Click(login);
        // The pointer is moved and a frame run before the right button goes down, so that the
        // press lands on the confirm button.
        client.Input.MousePosition = client.CenterOf(client.Scene.Register.confirmButton!);
        client.Frame();
        client.Input.SetButton(PointerButton.Right, true);
        client.Frame();
        client.Input.SetButton(PointerButton.Right, false);
        client.Frame();
        // Still the one click from the register button, so neither later action added a sound.
        Assert.Single(played);
    }

    [Fact]
    public void Losing_focus_with_mute_in_background_silences_everything_and_regaining_it_restores_the_master_volume()
    {
        using (client.World.Enter())
        {
            // Works on a copy, and changes take effect only through Commit, which also applies the
            // master volume to the platform.
            var settings = ClientSettings.Current.Copy();
            settings.master = 0.8f;
            settings.muteBackground = true;
            ClientSettings.Commit(settings);
            Assert.Equal(0.8f, ClientSettings.Platform.MasterVolume);
            audio.SetFocused(false);
            Assert.Equal(0f, ClientSettings.Platform.MasterVolume);
            audio.SetFocused(true);
            Assert.Equal(0.8f, ClientSettings.Platform.MasterVolume);
            // With the option off, losing focus must leave the volume at 0.8.
            settings.muteBackground = false;
            ClientSettings.Commit(settings);
            audio.SetFocused(false);
            Assert.Equal(0.8f, ClientSettings.Platform.MasterVolume);
        }
    }

    [Fact]
    public void A_second_boot_creates_nothing_and_a_server_boots_none()
    {
        using (client.World.Enter())
        {
            // The second call returns null and leaves the first instance and its single root
            // object in place.
            Assert.Null(ClientUiAudio.Boot());
            Assert.Single(client.World.Scene.RootObjects, o => o.Name == ClientUiAudio.ObjectName);
            Assert.Same(audio, ClientUiAudio.instance);
        }
        // The server world gets a unique name, so that repeated or parallel runs do not share one.
        var server = GameWorlds.CreateServer(new WorldOptions { Name = "click-server-" + Guid.NewGuid().ToString("N") });
        try
        {
            using (server.Enter())
            {
                // A null instance here, while the client still has its own, shows that the
                // instance is held per world.
                Assert.Null(ClientUiAudio.Boot());
                Assert.Null(ClientUiAudio.instance);
            }
        }
        finally { server.Quit(); }
    }

    [Fact]
    public void Controls_made_after_the_scene_loaded_click_only_once_attached()
    {
        var late = client.OnWorld(() => NavalUiWidgets.Button(client.Hud!.Canvas, "Late", "Geç", 20, -20, 120, 40, primary: false));
        client.Frame(2);
        client.Click(late);
        // A button created this late has no click sound of its own, so it stays silent until
        // Attach is called on it.
        Assert.Empty(played);
        using (client.World.Enter()) ClientUiAudio.Attach(late.SceneObject);
        client.Click(late);
        Assert.Single(played);
    }

    [Fact]
    public void A_feedback_sound_plays_at_a_little_under_half_the_interface_volume()
    {
        var clip = AudioClip.Create("Marker", ClientUiAudio.MakeClickSamples());
        using (client.World.Enter())
        {
            ClientSettings.Current.ui = 0.5f;
            ClientUiAudio.PlayFeedback(clip);
            // A null clip must be ignored: it neither throws nor adds an entry to the list.
            ClientUiAudio.PlayFeedback(null);
        }
        // The feedback factor of 0.45 times the interface volume of 0.5 gives 0.225.
        Assert.Equal([(clip, 0.45f * 0.5f)], played);
    }
}
