using Zav.Engine.Audio;
using Zav.Engine.Prefs;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

// The live water switch, stored at once and apart from the draft, and the sea ambience that plays
// while a captain is at sea.
public sealed partial class UIKeyListPanel
{
    public const float AutoSizeMinimum = 11;
    public const float AutoSizeMaximum = 18;

    /// <summary>The water mode in use, true = 3D; a stored value other than 0 counts as 3D.</summary>
    public bool Is3DWater { get; private set; } = true;

    /// <summary>Switches every water surface between 2D and 3D, storing the mode at once.</summary>
    public void SetWaterMode(bool enable3D)
    {
        Is3DWater = enable3D;
        Prefs.SetInt(WaterQualityPreference, enable3D ? 1 : 0);
        Prefs.Save();
        if (water3DToggle != null && water3DToggle.IsOn != enable3D) water3DToggle.SetIsOnWithoutNotify(enable3D);
        UpdateWaterModeUI();
        KeyListPanel.RaiseWaterQualityChanged(enable3D);
        TerrainWaterController.ApplyWaterQualityGlobally(enable3D);
    }

    public void ToggleWaterMode() => SetWaterMode(!Is3DWater);

    /// <summary>2D, then "3D 1", then "3D 2", then 2D again.</summary>
    public void CycleWaterAppearance()
    {
        if (Is3DWater && NavalWaterAppearance.Enhanced)
        {
            SetWaterMode(false);
            return;
        }
        var step = Is3DWater ? 2 : 1;
        NavalWaterAppearance.Select(FlatWaterAppearance.FromDropdown(step) - 1);
        SetWaterMode(true);
    }

    /// <summary>The optional water label shows the look in use: "3D 1", "3D 2" or "2D".</summary>
    public void UpdateWaterModeUI()
    {
        if (waterModeText == null || waterModeText.IsDestroyed) return;
        waterModeText.AutoSize = true;
        (waterModeText.MinFontSize, waterModeText.MaxFontSize) = (AutoSizeMinimum, AutoSizeMaximum);
        waterModeText.WordWrap = false;
        waterModeText.Text = Is3DWater ? NavalWaterAppearance.SelectedName : "2D";
    }

    void StartOceanAmbience()
    {
        if (oceanAudioClip == null) return;
        oceanAudioSource = SceneObject.AddComponent<AudioSource>();
        oceanAudioSource.Clip = oceanAudioClip;
        oceanAudioSource.Loop = true;
        oceanAudioSource.PlayOnEnable = false;
        oceanAudioSource.Spatial = false;
        oceanAudioSource.Volume = Prefs.GetFloat(OceanVolumePreference, 0.5f);
    }

    /// <summary>Whether the ambience is meant to sound now (a captain at sea); without a sound device nothing is heard.</summary>
    public bool OceanAmbienceWanted { get; private set; }

    void FollowLocalPlayerWithAmbience()
    {
        if (oceanAudioSource == null) return;
        OceanAmbienceWanted = Player.localPlayer != null;
        if (OceanAmbienceWanted && !oceanAudioSource.IsPlaying) oceanAudioSource.Play();
        else if (!OceanAmbienceWanted && oceanAudioSource.IsPlaying) oceanAudioSource.Stop();
    }
}
