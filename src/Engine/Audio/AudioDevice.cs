using Raylib_cs;
using Zav.Engine.Logging;

namespace Zav.Engine.Audio;

/// <summary>
/// The process's sound output, opened on first use by a client world. A machine without an audio
/// device (or a headless server, which never opens it) plays nothing, silently.
/// </summary>
public static class AudioDevice
{
    static bool tried;
    static float masterVolume = 1f;

    public static bool IsReady { get; private set; }

    /// <summary>0..1, applied to everything played.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = System.Math.Clamp(value, 0f, 1f);
            if (IsReady) Raylib.SetMasterVolume(masterVolume);
        }
    }

    /// <summary>Opens the device once; false (and silence) when the machine has none.</summary>
    internal static bool EnsureOpen()
    {
        if (tried) return IsReady;
        tried = true;
        try
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsReady = false;
        }
        if (IsReady) Raylib.SetMasterVolume(masterVolume);
        Log.Info(IsReady ? "[Audio] sound device open" : "[Audio] no sound device: the game runs silently");
        return IsReady;
    }
}
