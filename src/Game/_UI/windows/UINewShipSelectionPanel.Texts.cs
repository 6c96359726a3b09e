/*
 * Composes the texts of the details box, the captain's stack and the point bar from a ship or the
 * player's equipment. UpdateShipPointText also drives the rest of the window: it finds the current
 * and next elite ship, has the strip and info column built if they are missing, and then refreshes
 * both. Labels come from the localisation keys, and values are coloured through StatRow, so the
 * target labels need rich text.
 */
using System.Globalization;
using System.Text;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

// The texts rewritten every frame: the ship's details, the captain's stack and the ship points.
public sealed partial class UINewShipSelectionPanel
{
    public const string ValueColor = "#E1BE57";

    static string L(string key) => LocalizationManager.Get(key);

    /// <summary>
    /// Groups digits by the game language's culture: 12500 becomes "12,500" in English.
    /// </summary>
    static string Thousands(int value) => value.ToString("N0", LocalizationManager.Culture);

    /// <summary>
    /// Label and value go in unescaped, so tags inside them take effect as well.
    /// </summary>
    public static string StatRow(string label, string value) => label + " <color=" + ValueColor + ">" + value + "</color>";

    public void UpdateShipSpecifications(EquipmentItem? ship)
    {
        // Without a ship the last details stay on screen.
        if (ship == null || shipSpecificationsInfo == null) return;
        // Special ships end in a longer sentence that has to wrap; elite ships have one short row
        // per line.
        shipSpecificationsInfo.WordWrap = ship.isSpecialShip;
        shipSpecificationsInfo.Text = ship.isSpecialShip ? SpecialDetails(ship) : EliteDetails(ship);
    }

    static string SpecialDetails(EquipmentItem ship) => new StringBuilder()
        .Append(L("ui_shipyard_spec_special")).Append('\n')
        .Append(string.Format("{0} +{1}\n", L("ui_shipyard_spec_extracannon"), ship.extraCannonBonus))
        .Append(string.Format("{0} +{1}%\n", L("ui_shipyard_spec_extraharpoon"), ship.extraHarpoonBonus))
        .Append(string.Format("{0} {1}\n\n", L("ui_shipyard_spec_req_sp"), ship.requiredShipPoint))
        .Append(L("ui_shipyard_spec_disclaimer"))
        .ToString();

    /// <summary>
    /// The multiplier keeps a decimal point in every language. The health row differs from the
    /// others: its translation holds the place for the number, so the coloured value is passed in.
    /// </summary>
    static string EliteDetails(EquipmentItem ship) => string.Join("\n",
        StatRow(L("ui_shipyard_spec_cannon"), ship.cannonMultiplier.ToString(CultureInfo.InvariantCulture)),
        StatRow(L("ui_shipyard_spec_harpoon"), ship.harpoonMultiplier + "%"),
        StatRow(L("ui_shipyard_spec_success"), SuccessRate() + "%"),
        StatRow(L("ui_shipyard_spec_req_sp"), Thousands(ship.requiredShipPoint)),
        LocalizationManager.Get("item_stat_health", "<color=" + ValueColor + ">" + Thousands(ship.healthBonus) + "</color>"));

    /// <summary>The base success rate against ships of the cannon rules (their defaults, 85, without an asset).</summary>
    public static string SuccessRate() => CannonRules.Current.pvpBaseSuccessRate.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Leaves the text alone while the player has no equipment; "Default" stands in when no elite
    /// ship is reached.
    /// </summary>
    public void UpdatePlayerShipStack(Player player)
    {
        if (playerShipStackInfo == null || player.playerEquipment is not { } equipment) return;
        var text = string.Join("\n",
            StatRow(L("ui_shipyard_stack_rank"), equipment.GetHighestEligibleEliteShip()?.name ?? "Default"),
            StatRow(L("ui_shipyard_stack_cannons"), equipment.GetActualCannonCount().ToString(CultureInfo.InvariantCulture)),
            StatRow(L("ui_shipyard_stack_harpoon"), equipment.GetActualHarpoonMultiplier() + "%"),
            StatRow(L("ui_shipyard_spec_success"), equipment.GetActualSuccessRate().ToString(CultureInfo.CurrentCulture) + "%"));
        ShipyardNodes.SetIfChanged(playerShipStackInfo, text);
    }

    /// <summary>The lowest elite requirement above the points (the first of equals), or none when every elite ship is reached.</summary>
    public EquipmentItem? NextEliteShip(int shipPoints)
    {
        // Strictly above: with requirements 1000, 5000, 5000 and exactly 1000 points, the first
        // 5000 is returned. The list needs no order and may hold nulls.
        EquipmentItem? next = null;
        foreach (var ship in eliteShips)
            if (ship != null && ship.requiredShipPoint > shipPoints && (next == null || ship.requiredShipPoint < next.requiredShipPoint))
                next = ship;
        return next;
    }

    /// <summary>
    /// Without the point text nothing here runs, so neither strip nor column is built. Both Ensure
    /// calls come before their updates, which would otherwise skip this frame.
    /// </summary>
    public void UpdateShipPointText(Player player)
    {
        if (shipPointText == null) return;
        var current = player.playerEquipment?.GetHighestEligibleEliteShip();
        var next = NextEliteShip(player.shipPoint);
        EnsureEliteStrip();
        EnsureShipInfoLayout();
        UpdateEliteStripLabels(current, next);
        UpdateShipInfoLayout();
        // Shows "1,500 / 3,000" on the way to a next ship, and the points alone when there is
        // none.
        ShipyardNodes.SetIfChanged(shipPointText, next == null
            ? Thousands(player.shipPoint)
            : string.Format(LocalizationManager.Culture, "{0:N0} / {1:N0}", player.shipPoint, next.requiredShipPoint));
        if (shipPointBar != null) shipPointBar.FillAmount = BarFill(player.shipPoint, current, next);
    }

    /// <summary>Full without a next ship; else the share of the way from the current class (0 without one) to the next.</summary>
    public static float BarFill(int shipPoints, EquipmentItem? current, EquipmentItem? next)
    {
        if (next == null) return 1;
        // For 1500 points between 1000 and 3000 the share is 500 / 2000 = 0.25. The minimum keeps
        // the start from passing the goal; the span is then 0, and the return below gives 0
        // instead of dividing by it.
        var start = current == null ? 0 : Math.Min(current.requiredShipPoint, next.requiredShipPoint);
        var span = next.requiredShipPoint - start;
        return span <= 0 ? 0 : Math.Clamp((shipPoints - start) / (float)span, 0, 1);
    }
}
