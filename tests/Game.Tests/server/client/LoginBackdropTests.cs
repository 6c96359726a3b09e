/*
 * Checks the backdrop panel and the start camera by stepping a client and reading its scene
 * between frames. The music test builds a `HudSession`, which calls back at the sign-in's screens
 * during construction, then changes the setting and stops the client. The camera test uses a bare
 * `ClientScreenRig` and sets the network state by hand, so it needs no server. Both read scene
 * objects inside the client's world, through `OnWorld` or `OnClient`.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model.Settings;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Hud;

namespace Zav.Game.Tests.Client;

/// <summary>
/// The start screens' backdrop music and drifting camera over a newcomer's sign-in against the
/// game's server: the music plays in every state before the world, stops at sea, comes back when
/// the client stops, and follows the music setting within the frame; the camera drifts backwards
/// until the client first connects, then the drift is gone.
/// </summary>
public sealed class LoginBackdropTests
{
    static UILoginAllPanel Backdrop(ClientScreenRig rig) => rig.OnWorld(() => rig.Scene.Presentation.GetComponentInChildren<UILoginAllPanel>(includeInactive: true)!);

    [Fact]
    public void The_music_plays_outside_the_world_stops_at_sea_and_follows_the_setting()
    {
        var seen = new List<(NetworkState state, bool music)>();
        // The callback samples state and music while the constructor signs the newcomer in, so
        // `seen` is already filled when the next lines read it.
        using var session = new HudSession(atScreen: (rig, _) => seen.Add(rig.OnWorld(() => (rig.Manager.state, Backdrop(rig).MusicOn))));
        var client = session.Client;
        var backdrop = Backdrop(client);
        // These two checks keep the `Assert.All` below from passing on an empty list.
        Assert.Contains(seen, s => s.state == NetworkState.Offline);
        Assert.Contains(seen, s => s.state == NetworkState.Lobby);
        Assert.All(seen.Where(s => s.state != NetworkState.World), s => Assert.True(s.music, $"no music in {s.state}"));
        Assert.Same(LoginBackdropMusic.Clip, backdrop.backgroundMusicClip);
        Assert.True(session.OnClient(() => backdrop.backgroundAudio!.Loop));

        Assert.False(session.OnClient(() => backdrop.MusicOn), "the music plays on at sea");
        Assert.False(session.OnClient(() => backdrop.loginAllPanel!.ActiveSelf));
        Assert.Contains(client.Lines, l => l.Contains("Hiding panel (State: World) - Player entered game!"));

        // The volume is half the setting: 0.4 gives 0.2 here, and 1 gives 0.5 further down. One
        // frame must be enough to apply it.
        session.OnClient(() => ClientSettings.Current.music = 0.4f);
        client.Frame();
        Assert.Equal(0.2f, session.OnClient(() => backdrop.backgroundAudio!.Volume), 4);

        session.OnClient(() => client.Manager.StopClient());
        Assert.True(client.StepUntil(() => session.OnClient(() => backdrop.MusicOn && backdrop.loginAllPanel!.ActiveSelf)), "the music did not come back when the client stopped");
        session.OnClient(() => ClientSettings.Current.music = 1);
        client.Frame();
        Assert.Equal(0.5f, session.OnClient(() => backdrop.backgroundAudio!.Volume), 4);
        // Going back offline restores the music but not the drift.
        Assert.Null(session.OnClient(() => client.Scene.Presentation.GetComponent<CameraRide>()));
    }

    [Fact]
    public void The_start_camera_drifts_backwards_until_the_client_connects()
    {
        using var rig = new ClientScreenRig(hud: true);
        var camera = rig.OnWorld(() => Camera.Main!);
        var ride = rig.OnWorld(() => rig.Scene.Presentation.GetComponent<CameraRide>()!);
        Assert.Equal(0.1f, ride.speed);
        rig.Frame();
        var (start, forward) = rig.OnWorld(() => (camera.Transform.Position, camera.Transform.Forward));
        // Two seconds at speed 0.1 make 0.2 units against the view direction; a forward of (0, 0,
        // 1) would give a Z change of -0.2.
        rig.StepFor(2, 0.1);
        var moved = rig.OnWorld(() => camera.Transform.Position) - start;
        Assert.Equal(-0.2f * forward.X, moved.X, 3);
        Assert.Equal(-0.2f * forward.Y, moved.Y, 3);
        Assert.Equal(-0.2f * forward.Z, moved.Z, 3);

        rig.OnWorld(() => rig.Manager.state = NetworkState.Handshake);
        rig.Frame(2);
        Assert.Null(rig.OnWorld(() => rig.Scene.Presentation.GetComponent<CameraRide>()));
        var still = rig.OnWorld(() => camera.Transform.Position);
        // A ride still running would move the camera 0.1 units in this second.
        rig.StepFor(1, 0.1);
        Assert.Equal(still, rig.OnWorld(() => camera.Transform.Position));
    }
}
