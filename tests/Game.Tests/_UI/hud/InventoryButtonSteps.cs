using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The inventory window opened the way a captain does from the bar: its button, then the popup's ammunition choice.</summary>
static class InventoryButtonSteps
{
    public static void OpenInventory(ClientScreenRig client)
    {
        var bar = client.Hud!.Shortcuts;
        client.Click(bar.inventoryButton!);
        var choice = client.OnWorld(() => bar.cannonInventory?.popup?.ActiveSelf == true ? bar.cannonInventory.ammoChoice : null);
        if (choice != null) client.Click(choice);
    }
}
