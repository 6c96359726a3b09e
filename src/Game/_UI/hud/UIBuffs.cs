/*
 * Fills the panel anew in every Update from the local player's state. It first counts the effects
 * that are to be shown, lets UIUtils.BalancePrefabs match the panel's children to that count, and
 * then fills the children in a fixed order: buffs, repair, island, bonuses. Slots belong to no
 * particular effect, so one slot may show another effect in the next frame.
 */
using System.Globalization;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The captain's active effects in a row: each buff with its remaining time, then the auto-repair
/// note while repairing, the fleet's island buff and every running premium bonus with its time left.
/// </summary>
public sealed class UIBuffs : Behaviour
{
    public const string RepairNote = "(Oto Tamir Aktif)";

    public SceneObject? panel;
    public UIBuffSlot? slotPrefab;
    public ScriptableSkill? islandBuffTemplate;

    protected override void Update()
    {
        var player = Player.localPlayer;
        panel?.SetActive(player != null);
        if (player == null || panel == null || slotPrefab == null) return;
        var buffs = player.skills?.buffs;
        var bonuses = player.GetComponent<PlayerPremiumBonuses>();
        var guild = player.GetComponent<PlayerGuild>();
        // The island buff needs both a guild that owns the island and a template to draw it from.
        var island = guild is { InGuild: true, ownsIsland: true } && islandBuffTemplate != null;
        var running = bonuses == null ? [] : bonuses.bonusItems.Where(b => b != null && bonuses.HasBonus(b.bonusType)).ToList();
        // Each term must use the same condition as its fill step below; a mismatch would leave a
        // slot unfilled or ask for a child that isn't there.
        var count = (buffs?.Count ?? 0) + (player.isRepairing ? 1 : 0) + (island ? 1 : 0) + running.Count;
        UIUtils.BalancePrefabs(slotPrefab.SceneObject, count, panel.Transform);
        var child = 0;
        // Hands out the panel's children one after another, so the order of the calls below is the
        // order on screen.
        SceneObject Next() => panel.Transform.GetChild(child++).SceneObject;
        for (var i = 0; buffs != null && i < buffs.Count; i++) FillBuff(Next().GetComponent<UIBuffSlot>()!, buffs[i]);
        if (player.isRepairing) FillRepair(Next().GetComponent<UIBuffSlot>()!, player);
        if (island) FillIsland(Next().GetComponent<UIBuffSlot>()!);
        foreach (var bonus in running) FillBonus(Next().GetComponent<UIBuffSlot>()!, bonus, bonuses!.GetBonusRemainingSeconds(bonus.bonusType));
    }

    static void FillBuff(UIBuffSlot slot, Buff buff)
    {
        slot.Show(buff.name, buff.panelImage);
        slot.SetTime(buff.buffTime, buff.BuffTimeRemaining());
        slot.SetTooltip(buff.ToolTip());
    }

    static void FillRepair(UIBuffSlot slot, Player player)
    {
        // Repair has no running time here, so its bar stays full, as it does for the island and
        // the bonuses.
        slot.SetTime(1, 1);
        // The name and picture come from the player's own healing skill. The pattern also rejects
        // the empty result of FirstOrDefault when there is no such skill.
        if (player.skills?.skills.FirstOrDefault(s => s.data is TargetHealSkill) is not { data: not null } repair) return;
        slot.Show(repair.name, repair.data.image);
        slot.SetTooltip("<b>" + repair.name + "</b>\n" + RepairNote);
    }

    void FillIsland(UIBuffSlot slot)
    {
        slot.Show(islandBuffTemplate!.name, islandBuffTemplate.image);
        slot.SetTime(1, 1);
        slot.SetTooltip(islandBuffTemplate.ToolTip(1, false));
    }

    static void FillBonus(UIBuffSlot slot, ScriptableBonusItem bonus, long remaining)
    {
        slot.Show(bonus.bonusDisplayName, bonus.image);
        slot.SetTime(1, 1);
        slot.SetTooltip("<b>" + bonus.bonusDisplayName + "</b>\n" + bonus.bonusDescription + "\nKalan Süre: " + RemainingText(remaining));
    }

    /// <summary>"1g 2s 3d" (days, hours, minutes) from a whole day on, else "2s 3d 4sn" (hours, minutes, seconds).</summary>
    public static string RemainingText(long seconds)
    {
        // A negative time counts as 0 and gives "0s 0d 0sn". 93784 seconds give "1g 2s 3d",
        // dropping the last 4 seconds, while 86399 give "23s 59d 59sn".
        var time = TimeSpan.FromSeconds(Math.Max(seconds, 0));
        return time.TotalDays >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}g {1}s {2}d", (int)time.TotalDays, time.Hours, time.Minutes)
            : string.Format(CultureInfo.InvariantCulture, "{0}s {1}d {2}sn", time.Hours, time.Minutes, time.Seconds);
    }
}
