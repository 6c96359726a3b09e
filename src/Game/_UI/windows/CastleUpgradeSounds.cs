using Zav.Engine.Audio;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.UI;

/// <summary>
/// The forge's three clips and the loudness envelopes of the charge and the success, loaded once
/// per process and shared by every panel. A missing clip is looked for again at its next use, with
/// a warning each time, so content added later is picked up. Nothing loads on a headless world.
/// </summary>
public sealed class CastleUpgradeSounds
{
    public const string DefaultFolder = "Effects/CastleUpgrade/";
    public const string MissingWarning = "Missing Castle upgrade audio: ";

    public static readonly CastleUpgradeSounds Shared = new(DefaultFolder);

    readonly string folder;
    readonly object gate = new();
    AudioClip? charge, success, failure;
    float[]? chargeEnvelope, successEnvelope;

    public CastleUpgradeSounds(string folder) => this.folder = folder;

    /// <summary>Sounds load and play only in a client world that draws (never headless, never in batch).</summary>
    public static bool Allowed => World.CurrentOrNull is { IsHeadless: false };

    public AudioClip? Charge { get { lock (gate) return charge; } }
    public AudioClip? Success { get { lock (gate) return success; } }
    public float[]? ChargeEnvelope { get { lock (gate) return chargeEnvelope; } }
    public float[]? SuccessEnvelope { get { lock (gate) return successEnvelope; } }

    /// <summary>Loads the charge and success clips and their envelopes when still missing.</summary>
    public void EnsureLoaded()
    {
        if (!Allowed) return;
        lock (gate)
        {
            if (charge == null && (charge = Load("Charge")) != null) chargeEnvelope = LoudnessEnvelope.Of(charge);
            if (success == null && (success = Load("Success")) != null) successEnvelope = LoudnessEnvelope.Of(success);
        }
    }

    /// <summary>The failure clip, loaded at the first failure.</summary>
    public AudioClip? Failure()
    {
        if (!Allowed) return null;
        lock (gate) return failure ??= Load("Failure");
    }

    AudioClip? Load(string name)
    {
        if (Resources.Find(folder + name) == null)
        {
            Log.Warning("[Castle] " + MissingWarning + name);
            return null;
        }
        return AudioClip.Load(folder + name);
    }
}
