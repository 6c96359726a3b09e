using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Model.Settings;

namespace Zav.Game.Server.Client;

/// <summary>
/// The login backdrop and its looping music: shown while the player is not in the world (offline,
/// in the handshake, in the lobby), hidden at sea, shown again when the client stops. The music's
/// volume follows the "music" setting every frame.
/// </summary>
public sealed class UILoginAllPanel : Behaviour
{
    public NetworkManagerMMO? manager;
    public SceneObject? loginAllPanel;
    public AudioClip? backgroundMusicClip;
    public float backgroundVolume = 0.5f;
    public bool showDebugLogs = true;
    [NotCloned] public AudioSource? backgroundAudio;

    /// <summary>Whether the music was started and not stopped since (a machine without sound plays it silently).</summary>
    public bool MusicOn { get; private set; }

    NetworkManagerMMO? Manager => manager != null && !manager.IsDestroyed ? manager : NetworkManagerMMO.singleton;

    float MusicVolume => backgroundVolume * ClientSettings.Current.music;

    protected override void Start()
    {
        if (!ClientOnly.IsActive(this))
        {
            Enabled = false;
            return;
        }
        if (Manager is { } m) m.onStopClient += ShowPanel;
        if (backgroundMusicClip == null) return;
        backgroundAudio = SceneObject.AddComponent<AudioSource>();
        backgroundAudio.Clip = backgroundMusicClip;
        backgroundAudio.Volume = MusicVolume;
        backgroundAudio.Loop = true;
        backgroundAudio.PlayOnEnable = false;
        if (loginAllPanel is { ActiveSelf: true }) StartMusic();
    }

    protected override void OnDestroy()
    {
        if (Manager is { } m) m.onStopClient -= ShowPanel;
    }

    protected override void Update()
    {
        if (backgroundAudio != null) backgroundAudio.Volume = MusicVolume;
        if (Manager is not { } m || loginAllPanel == null) return;
        var wanted = m.state != NetworkState.World;
        if (wanted == loginAllPanel.ActiveSelf) return;
        Show(wanted);
        if (showDebugLogs)
            Log.Info(wanted ? $"[UILoginAllPanel] Showing panel (State: {m.state})" : $"[UILoginAllPanel] Hiding panel (State: {m.state}) - Player entered game!");
    }

    public void ShowPanel()
    {
        Show(true);
        if (showDebugLogs) Log.Info("[UILoginAllPanel] Panel manually shown");
    }

    public void HidePanel()
    {
        Show(false);
        if (showDebugLogs) Log.Info("[UILoginAllPanel] Panel manually hidden");
    }

    void Show(bool shown)
    {
        loginAllPanel?.SetActive(shown);
        if (shown) StartMusic();
        else StopMusic();
    }

    void StartMusic()
    {
        if (backgroundAudio == null || MusicOn) return;
        backgroundAudio.Volume = MusicVolume;
        backgroundAudio.Play();
        MusicOn = true;
    }

    void StopMusic()
    {
        if (backgroundAudio == null || !MusicOn) return;
        backgroundAudio.Stop();
        MusicOn = false;
    }
}
