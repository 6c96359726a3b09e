namespace Zav.Game.Players;

// The owner's requests made from windows.
public partial class PlayerEquipment
{
    /// <summary>Client: asks the server to fit (equip) or take off cannons of a calibre; the server limits the amount.</summary>
    public void RequestMoveCannons(int calibre, int amount, bool equip) => SendCommand(CmdMoveCannons, calibre, amount, equip);
}
