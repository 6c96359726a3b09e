using Zav.Engine.Content;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Worlds;

/// <summary>
/// One kind of admiral: kills of a kind of NPC ship on a sea map count toward it, and the
/// threshold summons its boss. The counters live only while the server runs.
/// </summary>
public sealed class AdmiralConfig
{
    public const string DefaultSpawnMessage = "Amiral belirdi!";

    /// <summary>The object name of the sea map where kills count ("Map 1-1").</summary>
    public string mapName = "";
    /// <summary>The map of that name in the scene, found on first use.</summary>
    public ISeaRouteMap? map;
    /// <summary>The kind of ship whose kills count, matched by its object name.</summary>
    public ObjectTemplateReference? requiredMonsterPrefab;
    /// <summary>Kills needed; values below 1 count as 1.</summary>
    public int requiredKillCount = 100;
    public ObjectTemplateReference? bossPrefab;
    /// <summary>When empty the spawn is not announced (the text itself is never sent: the notice is markup).</summary>
    public string spawnMessage = DefaultSpawnMessage;
    /// <summary>Keep counting while this config's admiral lives; it still waits for the next kill after it sank.</summary>
    public bool countWhileBossAlive;
    public int currentKills;
    public Monster? currentActiveBoss;

    public int Threshold => Math.Max(requiredKillCount, 1);

    /// <summary>The last admiral spawned still floats with health left.</summary>
    public bool BossAlive => currentActiveBoss != null && !currentActiveBoss.IsDestroyed && currentActiveBoss.health is { current: > 0 };

    /// <summary>The counting rule for one kill; true when the admiral should spawn now.</summary>
    public bool AdvanceKill(bool bossAlive)
    {
        if (bossAlive && !countWhileBossAlive) return false;
        currentKills = Math.Min(currentKills + 1, Threshold);
        return !bossAlive && currentKills >= Threshold;
    }

    /// <summary>A fresh copy for one server, without its counters.</summary>
    public AdmiralConfig Copy()
    {
        var copy = (AdmiralConfig)MemberwiseClone();
        copy.map = null;
        copy.currentKills = 0;
        copy.currentActiveBoss = null;
        return copy;
    }
}
