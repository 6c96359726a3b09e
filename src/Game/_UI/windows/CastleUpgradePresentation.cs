using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The final look of the castle upgrade details panel: builds the crystal forge with the skill
/// artwork in its circular mask, the phase caption and the attempt-rule line, places the panel on
/// its 470 × 762 reference layout, and turns each frame's forge state into the forge's frame, the
/// artwork's pulse, the caption and the sounds. It keeps no attempt state of its own.
/// </summary>
public sealed partial class CastleUpgradePresentation : Behaviour
{
    public const float ChargeSeconds = 2.2f;
    const float ShownChargeLimit = 0.98f;
    static readonly Color LabelColor = new(0.89f, 0.77f, 0.52f, 1);
    static readonly Color RuleColor = new(0.74f, 0.68f, 0.55f, 1);
    static readonly Color AshArtwork = new(0.57f, 0.53f, 0.48f, 1);
    static readonly Color FailedCaption = new(1, 0.49f, 0.32f, 1);
    static readonly Color SuccessCaption = new(0.65f, 1, 0.48f, 1);
    static readonly Color PlainCaption = new(1, 0.85f, 0.57f, 1);

    public CastleUpgradeForge? seal;
    public Image? artwork;
    public RectTransform? artworkMask;
    public TextLabel? phase;
    public TextLabel? chance;
    public TextLabel? warning;
    public AudioSource? chargeSource;
    public CastleSkillUpgradeDetails? details;
    /// <summary>Where the clips come from: the shared set, or another for a panel that must not share it.</summary>
    [NotCloned] public CastleUpgradeSounds sounds = CastleUpgradeSounds.Shared;

    RectTransform Panel => (RectTransform)Transform;

    /// <summary>Builds the forge once for the panel.</summary>
    public void Initialize(CastleSkillUpgradeDetails panel)
    {
        if (seal != null) return;
        details = panel;
        var forge = NewRect(Panel, "CrystalForge", 24, 316, 422, 170);
        // The sparks fly in from beyond the forge's box: drawn first, the effects table stays readable over them.
        forge.SetAsFirstSibling();
        seal = forge.SceneObject.AddComponent<CastleUpgradeForge>();
        artworkMask = NewRect(forge, "ArtworkCircle", 165, 16, 92, 92);
        artworkMask.SceneObject.AddComponent<CastleUpgradeCircle>();
        artworkMask.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        artwork = NewRect(artworkMask, "Artwork", 0, 0, 92, 92).SceneObject.AddComponent<Image>();
        artwork.PreserveAspect = true;
        artwork.RaycastTarget = false;
        phase = NewLabel(forge, "Phase", 0, 136, 422, 32, 17);
        chance = NewLabel(Panel, "SuccessChance", 24, 490, 422, 28, 21);
        chance.SceneObject.SetActive(false);
        warning = NewLabel(Panel, "AttemptRule", 24, 646, 422, 32, 14);
        warning.Color = RuleColor;
        Panel.Find("Hint")?.SceneObject.SetActive(false);
        Layout();
    }

    static RectTransform NewRect(RectTransform parent, string name, float x, float y, float w, float h) =>
        NavalUiWidgets.Rect(parent, name, x, -y, w, h);

    static TextLabel NewLabel(RectTransform parent, string name, float x, float y, float w, float h, float size)
    {
        var label = NavalUiWidgets.Label(parent, name, "", x, -y, w, h, size);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = LabelColor;
        return label;
    }

    /// <summary>One frame: elapsed is the charge time, age the time since the result, spent the crystals it took.</summary>
    public void Display(Sprite? sprite, bool complete, float elapsed, int state, float age, int spent)
    {
        if (seal == null) return;
        if (artwork != null)
        {
            artwork.Sprite = sprite;
            artwork.Enabled = sprite != null;
        }
        sounds.EnsureLoaded();
        var charge = MathF.Min(elapsed / ChargeSeconds, ShownChargeLimit);
        var (impact, pulse) = state switch
        {
            CastleUpgradeForge.Charging => (LoudnessEnvelope.Sample(sounds.ChargeEnvelope, elapsed), 0.14f),
            CastleUpgradeForge.Succeeded => (LoudnessEnvelope.Sample(sounds.SuccessEnvelope, age), 0.18f),
            _ => (0f, 0f),
        };
        seal.SetFrame(charge, state, age, impact);
        if (artwork != null)
        {
            artwork.Transform.LocalScale = new Vector3(1 + pulse * impact);
            artwork.Color = state == CastleUpgradeForge.Failed ? AshArtwork : Color.White;
        }
        ShowPhase(state, complete, elapsed);
        if (chance != null)
        {
            chance.Text = "";
            chance.SceneObject.SetActive(false);
        }
        if (warning != null)
            warning.Text = state is CastleUpgradeForge.Succeeded or CastleUpgradeForge.Failed
                ? LocalizationManager.Get("ui_castle_chance_spent", spent)
                : LocalizationManager.Get("ui_castle_chance_rule");
    }

    void ShowPhase(int state, bool complete, float elapsed)
    {
        if (phase == null) return;
        phase.FontStyle = FontStyle.Bold;
        phase.FontSize = state is CastleUpgradeForge.Succeeded or CastleUpgradeForge.Failed ? 23 : 19;
        phase.Color = state switch
        {
            CastleUpgradeForge.Failed => FailedCaption,
            CastleUpgradeForge.Succeeded => SuccessCaption,
            _ => PlainCaption,
        };
        phase.Text = LocalizationManager.Get(state switch
        {
            CastleUpgradeForge.Charging => elapsed < ChargeSeconds ? "ui_castle_chance_charging" : "ui_castle_chance_sealing",
            CastleUpgradeForge.Succeeded => "ui_castle_upgrade_success",
            CastleUpgradeForge.Failed => "ui_castle_chance_failed",
            _ => complete ? "ui_castle_upgrade_max" : "ui_castle_chance_forge",
        });
    }

    /// <summary>Plays the charge hum at the forge's share of the interface volume.</summary>
    public void PlayCharge()
    {
        sounds.EnsureLoaded();
        if (!CastleUpgradeSounds.Allowed || sounds.Charge is not { } clip) return;
        PlayOnChargeSource(clip);
    }

    /// <summary>Ends the charge with the success chime or the failure thud.</summary>
    public void PlayResult(bool success)
    {
        StopCharge();
        if (!CastleUpgradeSounds.Allowed) return;
        if (!success)
        {
            ClientUiAudio.PlayFeedback(sounds.Failure());
            return;
        }
        sounds.EnsureLoaded();
        if (sounds.Success is { } clip) PlayOnChargeSource(clip);
    }

    public void StopCharge() => chargeSource?.Stop();

    void PlayOnChargeSource(AudioClip clip)
    {
        if (chargeSource == null)
        {
            chargeSource = SceneObject.AddComponent<AudioSource>();
            chargeSource.PlayOnEnable = false;
            chargeSource.Spatial = false;
        }
        chargeSource.Clip = clip;
        chargeSource.Volume = ClientUiAudio.FeedbackScale * ClientSettings.Current.ui;
        chargeSource.Play();
    }

    protected override void OnDisable() => StopCharge();
}
