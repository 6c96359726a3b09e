using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.MovementSystems;

/// <summary>
/// On a boss's object: when the boss sinks, the captain of the last hit and the captain of the most
/// damage each get one item of a special ship design (unless they own one or have no room), with
/// a captain's log line, a notice, and the sinking announced to every captain.
/// </summary>
public sealed class BossShipDesignReward : Behaviour
{
    public const float NoticeSeconds = 6;
    public const float GlobalNoticeSeconds = 8;
    public const string WinnerColor = "#E05245";

    /// <summary>The design given; it must be a special ship design.</summary>
    public ScriptableItem? shipDesign;
    /// <summary>The captain of the most damage is rewarded too, when it is not the last hitter.</summary>
    public bool rewardTopDamage = true;

    /// <summary>Server: the rewards of one sinking; called once per life of the boss.</summary>
    public void Grant(Monster boss, Player? lastHitter, Player? topDamage)
    {
        if (!ServerOnly.Check(this, nameof(Grant))) return;
        if (shipDesign == null || !ItemOwnership.IsShipDesign(shipDesign))
        {
            Log.Warning("[BossShipDesignReward] " + Name + ": geçerli bir özel gemi tasarımı atanmamış.");
            return;
        }
        var bossName = boss.Name.Replace("(Clone)", "").Trim();
        var itemText = LocMarkup.KeyPrefix + ItemLocalization.Key(shipDesign) + "_name";
        var winners = new List<Player>();
        foreach (var recipient in Recipients(lastHitter, topDamage))
        {
            var reason = recipient == lastHitter && recipient == topDamage ? "LOC:boss_design_reason_both"
                : recipient == lastHitter ? "LOC:boss_design_reason_last_hit" : "LOC:boss_design_reason_top_damage";
            var result = Award(recipient);
            if (result == "boss_design_awarded") winners.Add(recipient);
            recipient.AddLogLoc(result, bossName, itemText, reason);
            if (recipient.connectionToClient != null)
                recipient.ShowGlobalNotification(LocMarkup.KeyPrefix + result + "|" + bossName + "|" + itemText + "|" + reason, NoticeSeconds);
            Log.Info("[BossShipDesignReward] " + bossName + " -> " + recipient.Name + ": " + result + " (" + reason + ")");
        }
        Announce(bossName, lastHitter, winners);
    }

    IEnumerable<Player> Recipients(Player? lastHitter, Player? topDamage)
    {
        if (lastHitter != null) yield return lastHitter;
        if (rewardTopDamage && topDamage != null && topDamage != lastHitter) yield return topDamage;
    }

    string Award(Player recipient)
    {
        if (ItemOwnership.Count(recipient, shipDesign) > 0) return "boss_design_already_owned";
        var item = new Item(shipDesign!);
        if (recipient.inventory != null && recipient.inventory.CanAdd(item, 1) && recipient.inventory.Add(item, 1)) return "boss_design_awarded";
        return "boss_design_inventory_full";
    }

    // Captains' names are their own text: they may not split the markup.
    void Announce(string bossName, Player? lastHitter, List<Player> winners)
    {
        if (ServerMessageManager.singleton is not { } messages) return;
        if (lastHitter != null)
            messages.BroadcastGlobalMessage("LOC:boss_sunk_global|" + LocMarkup.PlayerText(lastHitter.Name) + "|" + bossName, GlobalNoticeSeconds);
        foreach (var winner in winners)
            messages.BroadcastGlobalMessage("LOC:boss_design_won_global|" + LocMarkup.PlayerText(winner.Name) + "|"
                + LocMarkup.Color(WinnerColor, LocMarkup.KeyPrefix + ItemLocalization.Key(shipDesign!) + "_name"), GlobalNoticeSeconds);
    }
}
