using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.UI;

// Claim, then equip: the ship's item is used only when it is in the synchronised inventory, so the
// equip waits for the claimed item, a refusal or the time-out, whichever comes first.
public sealed partial class UINewShipSelectionPanel
{
    public const float ClaimTimeoutSeconds = 5;
    public const float ClaimFailedNoticeSeconds = 5;
    public const string ClaimFailedNotice = "LOC:ui_shipyard_claim_failed";

    [NotCloned] public EquipmentItem? pendingClaim;
    [NotCloned] double claimDeadline;
    [NotCloned] bool claimRefused;
    [NotCloned] PlayerInventory? claimInventory;

    void BeginClaim(Player player, EquipmentItem ship)
    {
        if (player.inventory is not { } inventory) return;
        EndClaim();
        pendingClaim = ship;
        claimDeadline = World!.Clock.UnscaledTime + ClaimTimeoutSeconds;
        claimRefused = false;
        claimInventory = inventory;
        inventory.ItemAdded += OnClaimAnswered;
        inventory.RequestClaimEliteShip(ship.name);
    }

    void OnClaimAnswered(bool success)
    {
        if (success) return;
        claimRefused = true;
        UINotificationText.ShowLocalInfo(ClaimFailedNotice, ClaimFailedNoticeSeconds);
    }

    // The server still decides the equip after a refusal or a time-out.
    void AwaitClaim(Player player)
    {
        if (pendingClaim is not { } ship) return;
        var arrived = player.inventory?.GetItemIndexByName(ship.name) >= 0;
        if (!arrived && !claimRefused && World!.Clock.UnscaledTime < claimDeadline) return;
        EndClaim();
        player.playerEquipment?.ChangeEquipedShip(ship);
    }

    void EndClaim()
    {
        if (claimInventory != null) claimInventory.ItemAdded -= OnClaimAnswered;
        claimInventory = null;
        pendingClaim = null;
    }

    protected override void OnDestroy() => EndClaim();
}
