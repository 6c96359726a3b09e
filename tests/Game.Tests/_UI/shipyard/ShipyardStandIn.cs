using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Shipyard;

/// <summary>
/// The HUD's shipyard on the client's screens without a server: a newcomer built from the shipped
/// player class stands in as the local player (sailing Ship1), and a test sets his ship points,
/// hold and sailed ship as the server's synchronised state would bring them.
/// </summary>
sealed class ShipyardStandIn : IDisposable
{
    public ShipyardStandIn(int shipPoints = 1500, Func<World, ClientWindow>? window = null)
    {
        Client = new ClientScreenRig(window: window, hud: true);
        using (Client.World.Enter())
        {
            Captain = JournalStandIn.Newcomer();
            Captain.shipPoint = shipPoints;
            Captain.playerEquipment!.equipedShipName = "Ship1";
        }
        Client.Frame(2);
    }

    public ClientScreenRig Client { get; }
    public Player Captain { get; }
    public UINewShipSelectionPanel Window => Client.Hud!.Canvas.SceneObject.GetComponent<UINewShipSelectionPanel>()!;

    public T On<T>(Func<T> read) => Client.OnWorld(read);

    public void On(Action action) => Client.OnWorld(() => { action(); return 0; });

    /// <summary>Shows the panel as the bar's button does and runs the frame that notices it.</summary>
    public void Open()
    {
        On(() => Window.panel!.SetActive(true));
        Client.Frame(2);
    }

    public static EquipmentItem Ship(string name) => (EquipmentItem)ScriptableItem.All.Values.Single(i => i.name == name);

    /// <summary>A ship outside the shipped content, for lists of other requirements.</summary>
    public static EquipmentItem TestShip(string name, int requiredShipPoint)
    {
        var ship = Engine.Content.Asset.Create<EquipmentItem>(name);
        ship.category = EquipmentItem.ShipCategory;
        ship.requiredShipPoint = requiredShipPoint;
        return ship;
    }

    /// <summary>Puts one item of the ship into the first free slot of the hold.</summary>
    public void Hold(string ship) => On(() =>
    {
        var slots = Captain.inventory!.slots;
        slots[slots.ToList().FindIndex(s => s.amount == 0)] = new ItemSlot(new Item(Ship(ship)), 1);
    });

    public UINewShipSelectionSlot Card(string ship) => On(() => Window.slots.Single(c => c.ship?.name == ship));

    public string[] Listed => On(() => Window.currentDisplayShips.Select(s => s?.name ?? "").ToArray());

    public string Text(string key, params object?[] args) => On(() => LocalizationManager.Get(key, args));

    public void Dispose() => Client.Dispose();
}
