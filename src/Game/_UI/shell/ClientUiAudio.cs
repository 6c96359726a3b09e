using System.Collections;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;

namespace Zav.Game.UI;

/// <summary>
/// The client's interface sounds: one object kept across scene loads that makes the click in code,
/// plays it at the interface volume, gives every control of each loaded scene its click, and
/// silences the game while the window is in the background when the player asked for that.
/// </summary>
public sealed class ClientUiAudio : Behaviour
{
    public const string ObjectName = "Client UI audio";
    public const string ClickName = "UI click";
    public const int SampleRate = 44100;
    public const int ClickSamples = 1323;
    public const float FeedbackScale = 0.45f;

    static readonly WorldLocal<ClientUiAudio?> current = new();

    public AudioSource? source;
    public AudioClip? click;
    public bool focused = true;

    /// <summary>Raised with the clip and its volume each time an interface sound is played.</summary>
    public event Action<AudioClip, float>? Played;

    public static ClientUiAudio? instance => World.CurrentOrNull is { } w && current.Get(w) is { IsDestroyed: false } a ? a : null;

    /// <summary>Once at client start: creates the audio object (none headless or when it exists) and follows the window's focus.</summary>
    public static ClientUiAudio? Boot(ClientWindow? window = null)
    {
        var world = World.Current;
        if (world.IsHeadless || instance != null) return null;
        var holder = new SceneObject(ObjectName) { KeepAcrossSceneLoads = true };
        var audio = holder.AddComponent<ClientUiAudio>();
        if (window != null)
        {
            audio.focused = window.IsFocused;
            window.FocusChanged += audio.SetFocused;
        }
        audio.ApplyVolume();
        return audio;
    }

    /// <summary>e^(−170 t) × sin(2π 820 t) × 0.13 over 30 ms, in single precision.</summary>
    public static float[] MakeClickSamples()
    {
        var samples = new float[ClickSamples];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            samples[i] = MathF.Exp(-170f * t) * MathF.Sin(2f * t * MathF.PI * 820f) * 0.13f;
        }
        return samples;
    }

    protected override void Awake()
    {
        current.Set(World!, this);
        source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.Spatial = false;
        click = AudioClip.Create(ClickName, MakeClickSamples(), SampleRate);
        World!.SceneLoaded += OnSceneLoaded;
        ClientSettings.Changed += ApplyVolume;
    }

    protected override void Start() => StartRoutine(AttachAfterAFrame());

    protected override void OnDestroy()
    {
        if (World == null) return;
        World.SceneLoaded -= OnSceneLoaded;
        ClientSettings.Changed -= ApplyVolume;
        if (current.Get(World) == this) current.Set(World, null);
        click = null;
    }

    public static void Play()
    {
        if (instance is { source: not null, click: not null } audio) audio.PlayAt(audio.click, ClientSettings.Current.ui);
    }

    public static void PlayFeedback(AudioClip? clip)
    {
        if (World.CurrentOrNull is not { IsHeadless: false } || clip == null || instance is not { source: not null } audio) return;
        audio.PlayAt(clip, FeedbackScale * ClientSettings.Current.ui);
    }

    /// <summary>Gives the object its click (controls built after a scene loaded ask for it themselves).</summary>
    public static void Attach(SceneObject target)
    {
        if (World.CurrentOrNull is not { IsHeadless: false, IsQuitting: false } || target.GetComponent<ClientUiClick>() != null) return;
        target.AddComponent<ClientUiClick>();
    }

    public void SetFocused(bool hasFocus)
    {
        focused = hasFocus;
        ApplyVolume();
    }

    /// <summary>The listener hears the master volume, or nothing in the background with mute-in-background on.</summary>
    public void ApplyVolume()
    {
        var settings = ClientSettings.Current;
        ClientSettings.Platform.MasterVolume = settings.master * (focused || !settings.muteBackground ? 1f : 0f);
    }

    void PlayAt(AudioClip clip, float volume)
    {
        source!.PlayOneShot(clip, volume);
        Played?.Invoke(clip, volume);
    }

    void OnSceneLoaded(string scene) => StartRoutine(AttachAfterAFrame());

    IEnumerator AttachAfterAFrame()
    {
        yield return null;
        foreach (var control in World!.Scene.FindObjectsOfType<Selectable>(includeInactive: true)) Attach(control.SceneObject);
    }
}
