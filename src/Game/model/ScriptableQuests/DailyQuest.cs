namespace Zav.Game.Model;

/// <summary>
/// A quest taken once a day: kill, glitter, damage or sea-route. The kind is decided in that
/// order of precedence: routePoints, then glitterAmount, then damageTargetType, else kill.
/// </summary>
public partial class DailyQuest : KillQuest
{
    public int glitterAmount;
    /// <summary>0: none; 1: damage to NPC ships; 2: damage to monsters.</summary>
    public int damageTargetType;
    public int damageAmount;
    /// <summary>With NPC-ship damage: the maps on which it counts.</summary>
    public string[] damageMapNames = [];
    /// <summary>Above 0: a sea-route quest needing this many waypoints (at most 15 are generated).</summary>
    public int routePoints;
    public int timeLimitMinutes = 10;
    public int cooldownMinutes = 1440;
    public int cancelCooldownMinutes = 60;

    public bool IsRouteQuest => routePoints > 0;
    public bool IsGlitterQuest => !IsRouteQuest && glitterAmount > 0;
    public bool IsDamageQuest => !IsRouteQuest && !IsGlitterQuest && damageTargetType > 0;

    /// <summary>NPC-ship damage counted only on the named maps.</summary>
    public bool UsesMapShipDamage => damageTargetType == 1 && damageMapNames.Length > 0;
}
