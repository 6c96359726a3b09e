using System.Globalization;
using System.Text;
using Zav.Game.Model.Localization;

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

    /// <summary>What the damage objective is dealt to: the map's ships, or the kill targets' monsters.</summary>
    public string DamageTargetLabel => UsesMapShipDamage
        ? LocalizationManager.Get("qj_map_ships_short")
        : string.Join(", ", killTargets.Where(t => t?.monster != null).Select(t => t.monster!.Name));

    public override bool IsFulfilled(IGamePlayer player, Quest quest)
    {
        if (IsRouteQuest) return RouteVisited(quest) >= routePoints;
        if (IsGlitterQuest) return quest.progress >= glitterAmount;
        if (IsDamageQuest) return quest.progress >= damageAmount;
        return IsKillFulfilled(quest);
    }

    /// <summary>Only kill dailies count kills; glitter, damage and routes are counted by the journal.</summary>
    public override void OnKilled(IGamePlayer player, int questIndex, string victimName)
    {
        if (glitterAmount == 0 && damageTargetType == 0 && routePoints == 0) base.OnKilled(player, questIndex, victimName);
    }

    protected override StringBuilder FillToolTip(StringBuilder tip, IGamePlayer player, Quest quest)
    {
        base.FillToolTip(tip, player, quest);
        if (glitterAmount > 0) return tip.Replace("{GLITTER}", quest.progress + "/" + glitterAmount);
        if (damageTargetType > 0) tip.Replace("{DAMAGE}", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", quest.progress, damageAmount));
        return tip;
    }
}
