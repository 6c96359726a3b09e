using Zav.Game.Players;

namespace Zav.Game.Database;

/// <summary>
/// The cannon stock of each captain, in a table created on first use. Cannon changes are saved at
/// once, not left to the periodic save, so a purchase never survives without its gold.
/// </summary>
public sealed partial class Database
{
    bool cannonTableReady;

    /// <summary>Creates "character_cannons" (or adds the columns an older one lacks) once per store.</summary>
    public void EnsureCannonTable()
    {
        if (cannonTableReady) return;
        var db = OpenConnection;
        db.CreateTable<character_cannons>();
        // Made inside a transaction (a batch save), the table lasts only if that one commits: look again next time.
        cannonTableReady = !db.IsInTransaction;
    }

    /// <summary>The stored counts, normalised; a captain from before the cannon stock gets its full capacity of 40-calibre cannons.</summary>
    public void LoadCannons(PlayerEquipment equipment)
    {
        EnsureCannonTable();
        var row = OpenConnection.Find<character_cannons>(equipment.Name);
        if (row == null)
        {
            equipment.InitializeCannons(legacy: true);
            return;
        }
        equipment.cannonOwned40 = row.owned40;
        equipment.cannonOwned50 = row.owned50;
        equipment.cannonOwned55 = row.owned55;
        equipment.cannonEquipped40 = row.equipped40;
        equipment.cannonEquipped50 = row.equipped50;
        equipment.cannonEquipped55 = row.equipped55;
        equipment.cannonsInitialized = true;
        equipment.NormalizeCannons();
    }

    /// <summary>Writes the captain's row (granting the starting cannons first to one that never had any).</summary>
    public void SaveCannons(PlayerEquipment equipment)
    {
        EnsureCannonTable();
        equipment.InitializeCannons(legacy: false);
        equipment.NormalizeCannons();
        // Bound in the order of CharacterSaveStatements.CannonColumns.
        SaveStatements.Cannons
            .Bind(1, equipment.Name)
            .Bind(2, equipment.cannonOwned40)
            .Bind(3, equipment.cannonOwned50)
            .Bind(4, equipment.cannonOwned55)
            .Bind(5, equipment.cannonEquipped40)
            .Bind(6, equipment.cannonEquipped50)
            .Bind(7, equipment.cannonEquipped55)
            .Run();
    }

    /// <summary>
    /// A change of the cannon stock (with the gold when cannons are bought) through the door for
    /// changes of captains: the captain is saved whole with it, and any failure rolls the file
    /// back, puts counts and gold back as they were and is thrown on.
    /// </summary>
    public void SaveCannonMutation(Player player, Action change)
    {
        if (player.equipment is not PlayerEquipment) throw new InvalidOperationException("Character has no cannon equipment");
        ChangeCaptain(player, change);
    }
}
