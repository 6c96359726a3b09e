/*
 * Covers the life of the client settings: bringing values into bounds, loading them from
 * preferences, applying them to the platform, and committing changes. A JSON record holds the
 * values, but some also have single preference keys or come from the platform, and the tests fix
 * which source wins. An in-memory platform stands in for the screen and audio and records what was
 * applied. The constructor enters a fresh world and keeps it entered for the whole test, because
 * preferences and settings are reached through static members that act on the current world.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;

namespace Zav.Game.Tests.Model;

public sealed class ClientSettingsTests : IDisposable
{
    readonly World world = new(new WorldOptions { Preferences = Preferences.InMemory() });
    /// <summary>
    /// These numbers return in the assertions: the screen, quality, multisampling and vsync when a
    /// record is rebuilt, the effects volume and pan speed when one is loaded.
    /// </summary>
    readonly MemoryClientPlatform platform = new()
    {
        CurrentScreen = new Resolution(1280, 720, 60, 1),
        SupportedResolutions = [new Resolution(1280, 720, 60, 1), new Resolution(1024, 768, 60, 1)],
        QualityLevel = 3,
        AntiAliasing = 2,
        VSyncCount = 1,
        EffectsVolume = 0.3f,
        CameraPanSpeed = 2,
    };
    /// <summary>
    /// Held until Dispose, so test bodies can use Prefs and ClientSettings without entering the
    /// world themselves.
    /// </summary>
    readonly World.Scope scope;

    public ClientSettingsTests()
    {
        scope = world.Enter();
        LocalizationManager.LoadLanguage("EN");
        // Reset clears what an earlier use left behind, so it runs before the platform is
        // assigned.
        ClientSettings.Reset();
        ClientSettings.Platform = platform;
        Prefs.SetInt(Zav.Game.SkillEffects.NavalWaterAppearance.VersionPreference, 1);
    }

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Each row gives a label, a change, a reader and the expected value. Numbers with a range go
    /// to its nearest end (width 640 to 800, pan 10 to 3), while those picked from a list fall back
    /// to a default (fps 75 to 60, aa 8 to 0). NaN gives the setting's own default, which is 0.5
    /// for the ocean and 1 for the master volume.
    /// </summary>
    public static readonly TheoryData<string, Action<ClientSettings.Values>, Func<ClientSettings.Values, object>, object> Bounds = new()
    {
        { "fps 75", v => v.fps = 75, v => v.fps, 60 },
        { "fps -1", v => v.fps = -1, v => v.fps, -1 },
        { "fps 144", v => v.fps = 144, v => v.fps, 144 },
        { "aa 8", v => v.aa = 8, v => v.aa, 0 },
        { "aa 2", v => v.aa = 2, v => v.aa, 2 },
        { "width 640", v => v.width = 640, v => v.width, 800 },
        { "height 20000", v => v.height = 20000, v => v.height, 16384 },
        { "mode 3", v => v.mode = 3, v => v.mode, 2 },
        { "mode -1", v => v.mode = -1, v => v.mode, 0 },
        { "quality 9", v => v.quality = 9, v => v.quality, 5 },
        { "water 12", v => v.water = 12, v => v.water, 8 },
        { "denominator 0", v => v.refreshDenominator = 0, v => v.refreshDenominator, 1u },
        { "scale 0.5", v => v.scale = 0.5f, v => v.scale, 0.7f },
        { "scale infinite", v => v.scale = float.PositiveInfinity, v => v.scale, 1f },
        { "pan 10", v => v.pan = 10, v => v.pan, 3f },
        { "master NaN", v => v.master = float.NaN, v => v.master, 1f },
        { "ocean NaN", v => v.ocean = float.NaN, v => v.ocean, 0.5f },
        { "music 2", v => v.music = 2, v => v.music, 1f },
        { "language pt_br", v => v.language = "pt_br", v => v.language, "PT-BR" },
        { "language xx", v => v.language = "xx", v => v.language, "TR" },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Values_are_brought_into_bounds(string what, Action<ClientSettings.Values> set, Func<ClientSettings.Values, object> get, object expected)
    {
        var values = new ClientSettings.Values();
        set(values);
        // Sanitize changes the object it is given, so the reader looks at the same instance
        // afterwards.
        ClientSettings.Sanitize(values);
        // Equals on boxed values also compares the type, so an expected value must have the
        // field's exact type, such as 1u for the denominator. The label goes into the message
        // because the delegates would not tell which row failed.
        Assert.True(expected.Equals(get(values)), $"{what}: {get(values)}");
    }

    [Fact]
    public void Loading_takes_over_the_single_keys_and_the_flat_water_key_wins()
    {
        // Values chosen to differ from the other sources, so each assertion shows where the loaded
        // value came from.
        var stored = new ClientSettings.Values { water = 2, ocean = 0.9f, scale = 1.1f, fps = 120, language = "DE" };
        Prefs.SetString(ClientSettings.PreferenceKey, ClientSettings.ToJson(stored));
        Prefs.SetInt(ClientSettings.WaterQuality3DKey, 0);
        Prefs.SetFloat(ClientSettings.OceanVolumeKey, 0.25f);

        var loaded = ClientSettings.Load();

        // The key's 0 yields level 8 and its 1, further down, level 3; the record's 2 appears in
        // neither case.
        Assert.Equal(8, loaded.water);
        // The single key's 0.25 beats the record's 0.9.
        Assert.Equal(0.25f, loaded.ocean);
        Assert.Equal(1f, loaded.scale);
        Assert.Equal(0.3f, loaded.effects);
        Assert.Equal(2f, loaded.pan);
        // The language loaded in the constructor wins over the record's DE.
        Assert.Equal("EN", loaded.language);
        // The frame rate is taken from the record itself.
        Assert.Equal(120, loaded.fps);

        Prefs.SetInt(ClientSettings.WaterQuality3DKey, 1);
        Assert.Equal(3, ClientSettings.Load().water);
    }

    /// <summary>
    /// Three ways to fail: text that doesn't parse, a field of the wrong type, and valid JSON that
    /// holds no object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{ \"width\": \"wide\" }")]
    [InlineData("null")]
    public void A_broken_record_is_rebuilt_from_the_platform_and_stays_stored_until_the_next_commit(string broken)
    {
        Prefs.SetString(ClientSettings.PreferenceKey, broken);
        var loaded = ClientSettings.Load();
        Assert.Equal((1280, 720, 3, 2, true), (loaded.width, loaded.height, loaded.quality, loaded.aa, loaded.vsync));
        // Load only reads; the broken text is replaced by Commit and not before.
        Assert.Equal(broken, Prefs.GetString(ClientSettings.PreferenceKey));

        ClientSettings.Commit(loaded);
        Assert.NotEqual(broken, Prefs.GetString(ClientSettings.PreferenceKey));
        Assert.Equal(1280, ClientSettings.Load().width);
    }

    [Fact]
    public void A_first_start_takes_the_screen_and_leaves_the_display_alone()
    {
        ClientSettings.Initialize();
        var current = ClientSettings.Current;
        Assert.Equal((1280, 720, 1), (current.width, current.height, current.mode));
        // Null means no resolution was set: on a first start the size is read from the screen, not
        // imposed on it. Frame rate and vsync are still applied.
        Assert.Null(platform.LastResolutionSet);
        Assert.Equal(60, platform.TargetFrameRate);
        Assert.Equal(1, platform.VSyncCount);
    }

    [Fact]
    public void A_stored_exclusive_resolution_the_screen_lacks_falls_back_to_a_full_screen_window_at_start()
    {
        // The supported list has only 1280×720 and 1024×768, so exclusive mode 2 at 2560×1440
        // can't be honoured. It drops to mode 1 at the current screen size, with the refresh rate
        // left at 0/1.
        Prefs.SetString(ClientSettings.PreferenceKey, ClientSettings.ToJson(new ClientSettings.Values { mode = 2, width = 2560, height = 1440 }));
        ClientSettings.Initialize();
        Assert.Equal(1, ClientSettings.Current.mode);
        Assert.Equal((1280, 720, DisplayMode.BorderlessFullscreen, 0u, 1u), platform.LastResolutionSet);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("{ broken", 0)]
    [InlineData("{\"aa\":2}", 2)]
    [InlineData("{\"aa\":4}", 4)]
    [InlineData("{\"aa\":8}", 0)]
    public void The_window_takes_the_stored_multisampling_at_creation(string? stored, int expected)
    {
        if (stored != null) Prefs.SetString(ClientSettings.PreferenceKey, stored);
        // Answers from the stored text without Initialize or Load. With no record or a broken one
        // the result is 0, although the platform reports 2, and an unsupported 8 also becomes 0.
        Assert.Equal(expected, ClientSettings.StoredAntiAliasing());
    }

    [Fact]
    public void A_window_never_exceeds_the_screen()
    {
        ClientSettings.ApplyDisplay(new ClientSettings.Values { mode = 0, width = 1920, height = 600, refreshNumerator = 60 }, startup: false);
        // Each side is limited by itself: 1920 is cut to 1280 while 600 stays. The requested
        // refresh rate of 60 is dropped for a window.
        Assert.Equal((1280, 600, DisplayMode.Windowed, 0u, 1u), platform.LastResolutionSet);
    }

    [Fact]
    public void Committing_stores_the_record_and_the_single_keys_applies_them_and_tells_the_listeners()
    {
        var changed = 0;
        ClientSettings.Changed += () => changed++;
        var values = new ClientSettings.Values { quality = 1, fps = 75, master = 0.4f, effects = 0.6f, ocean = 0.7f, scale = 0.8f, pan = 1.5f, vsync = false };

        ClientSettings.Commit(values);
        // Changed after the commit to show that Current holds its own copy; it must still read 1
        // below.
        values.quality = 5;

        Assert.Equal(1, changed);
        Assert.Equal(1, ClientSettings.Current.quality);
        // Commit sanitizes first, so the corrected 60 and not 75 reaches Current, the platform and
        // the stored JSON.
        Assert.Equal(60, ClientSettings.Current.fps);
        Assert.Equal((1, 60, 0, 0.4f, 0.6f), (platform.QualityLevel, platform.TargetFrameRate, platform.VSyncCount, platform.MasterVolume, platform.EffectsVolume));
        Assert.Equal(0.7f, Prefs.GetFloat(ClientSettings.OceanVolumeKey));
        Assert.Equal(0.8f, Prefs.GetFloat(ClientSettings.InterfaceScaleKey));
        Assert.Equal(1.5f, Prefs.GetFloat(ClientSettings.CameraPanSpeedKey));
        Assert.Contains("\"fps\":60", Prefs.GetString(ClientSettings.PreferenceKey));

        // Reset also drops the listeners, so the next commit leaves the count at 1.
        ClientSettings.Reset();
        ClientSettings.Commit(new ClientSettings.Values());
        Assert.Equal(1, changed);
    }

    [Fact]
    public void A_headless_world_loads_and_applies_nothing()
    {
        // Entered inside the constructor's scope, so this world is current only within the block.
        var server = new World(new WorldOptions { Headless = true, Preferences = Preferences.InMemory() });
        using (server.Enter())
        {
            var untouched = new MemoryClientPlatform();
            ClientSettings.Platform = untouched;
            Assert.True(ClientSettings.IsHeadless);
            ClientSettings.Initialize();
            ClientSettings.ApplyDisplay(new ClientSettings.Values(), startup: true);
            // The memory platform starts at -1 with no resolution set, so both values show that
            // nothing was applied, even when ApplyDisplay is called directly.
            Assert.Equal(-1, untouched.TargetFrameRate);
            Assert.Null(untouched.LastResolutionSet);
        }
        // Leaving the inner scope makes the client world current again, and the answer follows it.
        Assert.False(ClientSettings.IsHeadless);
    }
}
