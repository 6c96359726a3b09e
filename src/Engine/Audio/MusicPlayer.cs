/*
 * Streams one track at a time for each world. `Of` hands out the world's player and gives it its
 * world, without which `Play` returns false. `Play` opens the stream and, on its first success,
 * registers `Feed` for the PreUpdate phase, which from then on keeps the open stream supplied.
 * `loaded` tells `Volume`, `Stop` and `Feed` whether `music` holds an open stream.
 */
using Raylib_cs;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Engine.Audio;

/// <summary>A world's background music, streamed from a file of the content folder ("Audio/Sea"); silent on a server.</summary>
public sealed class MusicPlayer
{
    static readonly WorldLocal<MusicPlayer> perWorld = new(() => new MusicPlayer());

    Music music;
    bool loaded;
    bool hooked;
    World? world;
    float volume = 1f;

    public static MusicPlayer Of(World world)
    {
        var player = perWorld.Get(world);
        player.world ??= world;
        return player;
    }

    public string? Playing { get; private set; }
    public bool Loop { get; set; } = true;

    public float Volume
    {
        get => volume;
        set
        {
            volume = System.Math.Clamp(value, 0f, 1f);
            if (loaded) Raylib.SetMusicVolume(music, volume);
        }
    }

    /// <summary>Starts a track from the beginning (the one playing stops); false when it cannot be played.</summary>
    public bool Play(string resourcePath)
    {
        // Comes before the checks, so a call that returns false still ends the old track, and its
        // stream is unloaded before `music` is overwritten.
        Stop();
        if (world == null || world.IsHeadless || !AudioDevice.EnsureOpen()) return false;
        var file = Resources.Find(resourcePath);
        if (file == null)
        {
            Log.Error($"[Audio] music \"{resourcePath}\" not found in {Resources.Root}");
            return false;
        }
        music = Raylib.LoadMusicStream(file.FullPath);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Error($"[Audio] \"{file.FullPath}\" could not be streamed");
            return false;
        }
        loaded = true;
        // `Loop` is read only here, so a change during a track counts from the next `Play`.
        music.Looping = Loop;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        Playing = resourcePath;
        // Registered once and kept after `Stop`; a second handler would feed the stream twice per
        // frame.
        if (!hooked) { world.AddPhaseHandler(FramePhase.PreUpdate, Feed); hooked = true; }
        return true;
    }

    public void Stop()
    {
        Playing = null;
        if (!loaded) return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        loaded = false;
    }

    void Feed()
    {
        if (loaded) Raylib.UpdateMusicStream(music);
    }
}
