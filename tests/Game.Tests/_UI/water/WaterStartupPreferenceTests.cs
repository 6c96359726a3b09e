using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.SkillEffects;

namespace Zav.Game.Tests.Water;

/// <summary>
/// The stored water mode and a phone's start-up defaults: a choice made before survives every
/// launch, a first start writes the phone's defaults, and one rule decides what a stored mode means.
/// </summary>
public sealed class WaterStartupPreferenceTests : IDisposable
{
    readonly World world = new(new WorldOptions { Preferences = Preferences.InMemory() });
    readonly MemoryClientPlatform phone = new() { Os = ClientOs.Android };
    readonly World.Scope scope;

    public WaterStartupPreferenceTests()
    {
        // Entered first, because the static calls after it need a current world.
        scope = world.Enter();
        LocalizationManager.LoadLanguage("EN");
        ClientSettings.Reset();
        ClientSettings.Platform = phone;
    }

    public void Dispose() => scope.Dispose();

    [Theory]
    [InlineData(ClientOs.Android)]
    [InlineData(ClientOs.Ios)]
    public void A_phone_keeps_the_stored_scale_and_water_at_every_start(ClientOs os)
    {
        phone.Os = os;
        Prefs.SetFloat(ClientSettings.InterfaceScaleKey, 1.1f);
        Prefs.SetInt(ClientSettings.WaterQuality3DKey, 1);
        // Called twice to play two launches: defaults must not replace the stored values on the
        // first or on the second.
        ClientSettings.Initialize();
        ClientSettings.Initialize();
        Assert.Equal(1.1f, Prefs.GetFloat(ClientSettings.InterfaceScaleKey));
        Assert.Equal(1, Prefs.GetInt(ClientSettings.WaterQuality3DKey));
        Assert.True(FlatWaterAppearance.Is3DSetting(ClientSettings.Current.water));
    }

    /// <summary>
    /// A storedWater of -1 means the key is absent, as it is the fallback passed to GetInt. Android
    /// writes scale and water 0, iOS only the scale, and the desktop neither.
    /// </summary>
    [Theory]
    [InlineData(ClientOs.Android, true, 0)]
    [InlineData(ClientOs.Ios, true, -1)]
    [InlineData(ClientOs.Desktop, false, -1)]
    public void A_first_start_writes_the_phone_defaults(ClientOs os, bool phoneDefaults, int storedWater)
    {
        phone.Os = os;
        Assert.Equal(phoneDefaults, MobileClientLifecycle.ApplyStartupPreferences(phone));
        Assert.Equal(phoneDefaults, Prefs.HasKey(ClientSettings.InterfaceScaleKey));
        if (phoneDefaults) Assert.Equal(MobileClientLifecycle.StartupInterfaceScale, Prefs.GetFloat(ClientSettings.InterfaceScaleKey));
        Assert.Equal(storedWater, Prefs.GetInt(ClientSettings.WaterQuality3DKey, -1));
    }

    /// <summary>
    /// Mode 2 counts as 3D too, so the rule is not a comparison with 1.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void A_stored_mode_means_the_same_to_the_controllers_and_the_settings_record(int stored, bool is3D)
    {
        phone.Os = ClientOs.Desktop;
        Prefs.SetInt(ClientSettings.WaterQuality3DKey, stored);
        Assert.Equal(is3D, TerrainWaterController.Is3DWaterPreferred);
        Assert.Equal(is3D, FlatWaterAppearance.Is3DSetting(ClientSettings.Load().water));
    }

    /// <summary>
    /// Not every value survives the round trip: 8, 3 and 4 do, but 1 shares button 1 with 3 and
    /// returns as 3, and 0 shares button 0 with 8.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 8)]
    [InlineData(3, 1, 3)]
    [InlineData(4, 2, 4)]
    [InlineData(1, 1, 3)]
    [InlineData(0, 0, 8)]
    public void The_settings_page_buttons_map_to_setting_values_and_back(int value, int button, int back)
    {
        Assert.Equal(button, FlatWaterAppearance.ToDropdown(value));
        Assert.Equal(back, FlatWaterAppearance.FromDropdown(button));
    }

    [Theory]
    [InlineData(4, 2, 3, "3D 2")]
    [InlineData(3, 1, 2, "3D 1")]
    public void Choosing_a_3D_look_stores_its_version_and_the_record_loads_it_back(int value, int stored, int selected, string name)
    {
        phone.Os = ClientOs.Desktop;
        // The numberings are shifted by one each: setting 4 selects look 3, which stores version 2
        // and is named "3D 2".
        NavalWaterAppearance.Select(value - 1);
        FlatWaterAppearance.Select(value);
        Assert.Equal(stored, Prefs.GetInt(NavalWaterAppearance.VersionPreference));
        Assert.Equal(FlatWaterAppearance.Selected, Prefs.GetInt(FlatWaterAppearance.Preference));
        Assert.Equal((selected, name), (NavalWaterAppearance.Selected, NavalWaterAppearance.SelectedName));
        Assert.Equal(value, ClientSettings.Load().water);
    }
}
