using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Worlds;

/// <summary>
/// A special map ("SpecialMaps/Firtina Gecidi"): a personal wave-survival map opened with map
/// fragments. It names the instance area whose copies are its playing field, where those copies
/// are laid out, its ten waves of NPC ships and its prize: the guaranteed gold and pearls and the
/// item rows. The asset's name is what a stored run records as its map.
/// </summary>
public sealed class SpecialMapDefinition : Asset
{
    public const string Folder = "SpecialMaps";
    public const int WaveCount = 10;
    public const int MaximumWaveShips = 200;
    public const float MinimumInstanceSpacing = 200;
    public const string EntrySetupError = "Harita girisi veya zemin ayarı eksik.";
    public const string WaveCountError = "Haritada tam 10 dalga tanımlanmalı.";
    public const string WavePoolError = "Dalga NPC havuzlarını ve artan sayılarını kontrol edin.";

    /// <summary>Shown by the client window and in the map-change notice on entering.</summary>
    public string displayName = "Fırtına Geçidi";
    /// <summary>Resource path of the window's picture; empty for none.</summary>
    public string image = "";
    /// <summary>The item whose copies open the map.</summary>
    public MapFragmentItem? fragment;
    public int requiredFragments = 30;
    /// <summary>Seconds between the entry request and the preparation of the copy.</summary>
    public float entryCountdown = 10;
    /// <summary>Seconds of calm before the first wave and after each cleared wave.</summary>
    public float waveDelay = 4;
    public float maximumDurationMinutes = 60;
    /// <summary>The area copied for each run: its entry is where the ship is placed, its limit caps the copies at once.</summary>
    public ScriptableInstance? template;
    public Vector3 instanceOrigin = new(2000, 3.7f, 2000);
    /// <summary>Distance along +z between neighbouring copies; less than 200 counts as 200.</summary>
    public float instanceSpacing = 250;
    public SpecialMapWave?[] waves = Enumerable.Range(0, WaveCount).Select(_ => new SpecialMapWave()).ToArray();
    public long guaranteedGold = 25000;
    public long guaranteedPearls;
    /// <summary>The prize's extra item rows; each rolls on its own, so several can be won.</summary>
    public Players.DodurBoilerReward[] rewards = [];

    /// <summary>Where the copy under a key lies: along +z from the origin, one spacing (at least 200) per key.</summary>
    public Vector3 CopyPosition(int key) => instanceOrigin + new Vector3(0, 0, MathF.Max(MinimumInstanceSpacing, instanceSpacing) * key);

    /// <summary>
    /// Whether the map can run, with the first failing check's text (empty when valid): the entry
    /// and ground, then exactly ten waves, then the waves' strictly rising counts (at most 200) and
    /// their pools of networked NPC templates.
    /// </summary>
    public (bool valid, string error) IsValid()
    {
        if (fragment == null || requiredFragments <= 0 || template == null || template.entry == null || template.NavigationSurface == null)
            return (false, EntrySetupError);
        if (waves == null || waves.Length != WaveCount) return (false, WaveCountError);
        var previous = 0;
        foreach (var wave in waves)
        {
            if (wave == null || wave.npcCount <= previous || wave.npcCount > MaximumWaveShips || !HasNetworkedPool(wave)) return (false, WavePoolError);
            previous = wave.npcCount;
        }
        return (true, "");
    }

    static bool HasNetworkedPool(SpecialMapWave wave) =>
        wave.npcPool is { Length: > 0 } pool && pool.All(entry => entry?.Template?.GetComponent<NetworkIdentity>() != null);
}
