using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Players;

// The cannon stock: owned and fitted counts per calibre within the capacity the ship points
// unlock, the broadside roll, and the requests that fit, unfit and buy cannons (saved at once).
public partial class PlayerEquipment
{
    public const int CannonStorageLimit = 999;
    public const int CannonCapacityLimit = 10000;
    public const double CannonRequestSpacing = 0.25;
    public static readonly int[] Calibres = [40, 50, 55];

    /// <summary>Server: network time before which a cannon request is refused.</summary>
    public double nextCannonRequest;

    static bool IsCalibre(int calibre) => calibre is 40 or 50 or 55;

    public int CannonOwned(int calibre) => calibre switch
    {
        40 => cannonOwned40,
        50 => cannonOwned50,
        55 => cannonOwned55,
        _ => 0,
    };

    void SetOwned(int calibre, int value)
    {
        switch (calibre)
        {
            case 40: cannonOwned40 = value; break;
            case 50: cannonOwned50 = value; break;
            case 55: cannonOwned55 = value; break;
        }
    }

    int EquippedRequest(int calibre) => calibre switch
    {
        40 => cannonEquipped40,
        50 => cannonEquipped50,
        55 => cannonEquipped55,
        _ => 0,
    };

    void SetEquipped(int calibre, int value)
    {
        switch (calibre)
        {
            case 40: cannonEquipped40 = value; break;
            case 50: cannonEquipped50 = value; break;
            case 55: cannonEquipped55 = value; break;
        }
    }

    public int CannonCapacity => Math.Clamp(GetCannonCapacity(), 0, CannonCapacityLimit);

    /// <summary>
    /// The fitted counts: the stored requests limited by stock and capacity, 55 first, then 50, then
    /// 40, so a shrinking capacity takes the 40-calibre cannons off first.
    /// </summary>
    public (int fitted40, int fitted50, int fitted55) FittedCannons()
    {
        var capacity = CannonCapacity;
        var fitted55 = Math.Clamp(cannonEquipped55, 0, Math.Min(cannonOwned55, capacity));
        var fitted50 = Math.Clamp(cannonEquipped50, 0, Math.Max(0, Math.Min(cannonOwned50, capacity - fitted55)));
        var fitted40 = Math.Clamp(cannonEquipped40, 0, Math.Max(0, Math.Min(cannonOwned40, capacity - fitted55 - fitted50)));
        return (fitted40, fitted50, fitted55);
    }

    /// <summary>The fitted count of a calibre; 0 for any other number.</summary>
    public int CannonEquipped(int calibre)
    {
        var (f40, f50, f55) = FittedCannons();
        return calibre switch { 40 => f40, 50 => f50, 55 => f55, _ => 0 };
    }

    public int CannonEquippedCount
    {
        get
        {
            var (f40, f50, f55) = FittedCannons();
            return f40 + f50 + f55;
        }
    }

    public int GetActualCannonCount() => CannonEquippedCount;

    /// <summary>The broadside's quality: each fitted cannon's calibre quality, summed.</summary>
    public float CannonQualityTotal
    {
        get
        {
            var (f40, f50, f55) = FittedCannons();
            return f40 * CannonRules.Quality(40) + f50 * CannonRules.Quality(50) + f55 * CannonRules.Quality(55);
        }
    }

    public float CannonCriticalChanceBonus => CannonEquipped(55) * CannonRules.RareCannonCriticalChance;

    public override float GetCriticalChanceBonus() => base.GetCriticalChanceBonus() + CannonCriticalChanceBonus;

    /// <summary>1 + the cannon mastery points' gain, capped by the rules.</summary>
    public float CannonMasteryMultiplier
    {
        get
        {
            var rules = CannonRules.Current;
            var gain = rules.masteryPerLevel * (player?.skills?.GetCannonDamageBonus() ?? 0);
            return gain < 0 ? 1 : 1 + Math.Min(gain, rules.masteryLimit);
        }
    }

    // ---- server operations ----

    /// <summary>Server: grants the starting cannons once; a legacy character gets its whole capacity.</summary>
    public void InitializeCannons(bool legacy)
    {
        if (!ServerOnly.Check(this, nameof(InitializeCannons)) || cannonsInitialized) return;
        var count = CannonCapacity;
        if (!legacy) count = Math.Min(count, CannonRules.Current.startingCannons);
        cannonOwned40 = cannonEquipped40 = Math.Max(count, 0);
        cannonsInitialized = true;
    }

    /// <summary>Owned counts into 0..999, then the fitted counts become the stored requests.</summary>
    public void NormalizeCannons()
    {
        foreach (var calibre in Calibres) SetOwned(calibre, Math.Clamp(CannonOwned(calibre), 0, CannonStorageLimit));
        var (f40, f50, f55) = FittedCannons();
        cannonEquipped40 = f40;
        cannonEquipped50 = f50;
        cannonEquipped55 = f55;
    }

    /// <summary>Server: adds owned cannons of a calibre while the stock stays within 999.</summary>
    public bool AddOwnedCannons(int calibre, int amount)
    {
        if (!ServerOnly.Check(this, nameof(AddOwnedCannons))) return false;
        if (amount <= 0 || !IsCalibre(calibre) || CannonOwned(calibre) > CannonStorageLimit - amount) return false;
        SetOwned(calibre, CannonOwned(calibre) + amount);
        return true;
    }

    /// <summary>
    /// Server: spaces cannon requests 0.25 s apart and refuses them before the starting cannons, when
    /// sunk, while a damage skill is under way and within the combat logout delay.
    /// </summary>
    public bool CannonRequestAllowed()
    {
        var now = NetworkTime.TimeOf(World!);
        if (!cannonsInitialized || now < nextCannonRequest) return false;
        if (player == null || player.health is not { current: > 0 } || player.isAttacking || player.remainingLogoutTime > 0) return false;
        nextCannonRequest = now + CannonRequestSpacing;
        return true;
    }

    /// <summary>Fits (equip) or unfits cannons of one calibre; the counts are saved at once and reach the client by themselves.</summary>
    [Command]
    public void CmdMoveCannons(int calibre, int amount, bool equip)
    {
        if (!CannonRequestAllowed() || amount < 1 || amount > CannonCapacityLimit || !IsCalibre(calibre)) return;
        NormalizeCannons();
        var before = CannonEquipped(calibre);
        var limit = equip ? Math.Min(CannonOwned(calibre) - before, CannonCapacity - CannonEquippedCount) : before;
        var moved = Math.Min(amount, limit);
        if (moved <= 0) return;
        try { SaveCannonMutation(() => SetEquipped(calibre, equip ? before + moved : before - moved)); }
        catch (Exception e) { Log.Error("Cannon transfer save failed: " + e.Message); }
    }

    /// <summary>
    /// Server, the market's purchase path: adds the cannons and takes the gold, saved with the whole
    /// captain in one transaction; a failed save puts both back. The error is a "LOC:" key, "" on success.
    /// </summary>
    public bool TryBuyMarketCannons(int calibre, int amount, long cost, out string error)
    {
        if (!ServerOnly.IsActive(this) || !CannonRequestAllowed()) return Fail("LOC:ui_cannon_error_busy", out error);
        if (!IsCalibre(calibre) || amount < 1 || amount > CannonStorageLimit || cost <= 0) return Fail("LOC:ui_cannon_error_invalid", out error);
        if (CannonOwned(calibre) + amount > CannonStorageLimit) return Fail("LOC:ui_cannon_error_limit", out error);
        if (player!.gold < cost) return Fail("LOC:ui_market_error_gold", out error);
        try
        {
            SaveCannonMutation(() =>
            {
                // The checks above leave no reason for a refusal; one would be a fault, stored as nothing.
                if (!AddOwnedCannons(calibre, amount)) throw new InvalidOperationException("the cannons could not be added");
                player.gold -= cost;
            });
        }
        catch (Exception e)
        {
            Log.Error("Cannon purchase save failed: " + e.Message);
            return Fail("LOC:ui_cannon_error_save", out error);
        }
        error = "";
        return true;
    }

    static bool Fail(string key, out string error)
    {
        error = key;
        return false;
    }

    // The store throws when it is missing, so a save without one fails like any other.
    void SaveCannonMutation(Action change)
    {
        var store = Database.Database.singleton ?? throw new InvalidOperationException("the store is not open");
        store.SaveCannonMutation(player!, change);
    }

    // ---- the broadside ----

    /// <summary>The broadside's quality (the full quality times a draw between the success rate and 1) and its hit count.</summary>
    public float RollCannonQuality(float successRate, out int successfulHits)
    {
        successfulHits = CannonEquippedCount;
        var low = Math.Clamp(successRate, 0, 100) / 100f;
        return CannonQualityTotal * CombatRandom.Of(World!).RangeInclusive(low, 1f);
    }

    /// <summary>A healing ball heals per hit plus the flat part; other balls scale with quality and mastery.</summary>
    public float CannonBaseDamage(float ammo, float hitQuality, int successfulHits, bool healing, int legacyFlat, float legacyMastery) =>
        healing ? (ammo + legacyMastery) * successfulHits + legacyFlat : ammo * hitQuality * CannonMasteryMultiplier;
}
