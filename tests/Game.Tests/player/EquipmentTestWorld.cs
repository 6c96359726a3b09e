/*
 * Builds a server world with a store, test content and one captain, for tests that change a ship's
 * equipment. The content is activated first, then the store is created and connected, and finally
 * the captain is instantiated, given a new character's belongings and matched by a row in the
 * database. Code that touches the world has to run inside its scope, which Enter opens for one
 * action, while Frame moves time forward. Dispose must be called to take down the store and the
 * content.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Content;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Players;

/// <summary>
/// A server world with a real store and its own content: regular ships of 10 ("Ship1"), 20
/// ("Ship7") and 30 ("Ship12") cannons, a special ship, ammunition and a plain helmet; and a
/// captain "Anne" (not spawned) with a character row, idle, out of combat.
/// </summary>
sealed class EquipmentTestWorld : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order, so this content is active before Store is built and
    /// before the constructor loads the class. The weapon slot has no default item, whereas the
    /// head and ship slots name Helmet and Ship1.
    /// </summary>
    readonly ContentFixtureFolder content = new ContentFixtureFolder()
        .Write("Quorvandell/Ships/Ship1", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship", "cannonMultiplier": 10, "harpoonMultiplier": 2, "healthBonus": 100 }""")
        .Write("Quorvandell/Ships/Ship7", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship", "requiredShipPoint": 100, "cannonMultiplier": 20, "harpoonMultiplier": 7, "healthBonus": 700 }""")
        .Write("Quorvandell/Ships/Ship12", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship", "requiredShipPoint": 100, "cannonMultiplier": 30, "harpoonMultiplier": 12, "healthBonus": 1200 }""")
        .Write("Quorvandell/Ships/Kraken", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Ship", "isSpecialShip": true, "extraCannonBonus": 5, "extraHarpoonBonus": 3, "healthBonus": 2000 }""")
        .Write("Quorvandell/Ammo/Cannonballs/cannonball_hollow", """{ "$type": "AmmoItem", "maxStack": 9999, "type": "Cannonball", "dmgMultiplier": 1 }""")
        .Write("Quorvandell/Ammo/Cannonballs/cannonball_healing", """{ "$type": "AmmoItem", "maxStack": 9999, "type": "Cannonball", "dmgMultiplier": 0.5, "healsTarget": true }""")
        .Write("Quorvandell/Ammo/Harpoons/harpoon_002", """{ "$type": "AmmoItem", "maxStack": 9999, "type": "Harpoon", "dmgMultiplier": 30 }""")
        .Write("Quorvandell/Ammo/Harpoons/harpoon_004", """{ "$type": "AmmoItem", "maxStack": 9999, "type": "Harpoon", "dmgMultiplier": 60 }""")
        .Write("Items/Cannon Deck", """{ "$type": "WeaponItem", "maxStack": 1, "category": "Weapon", "maxDurability": 20 }""")
        .Write("Items/Helmet", """{ "$type": "EquipmentItem", "maxStack": 1, "category": "Head", "sellable": true }""")
        .Write("Classes/Test", """
            { "$type": "PlayerClass", "inventorySize": 6,
              "slotInfo": [ { "requiredCategory": "Weapon" }, { "requiredCategory": "Head", "defaultItem": { "item": "Helmet" } },
                            { "requiredCategory": "Ship", "defaultItem": { "item": "Ship1", "amount": 1 } } ] }
            """)
        .Activate();

    public StoreTestWorld Store { get; } = new();
    public Game.Database.Database Database { get; }
    public Player Player { get; }
    public PlayerEquipment Equipment => Player.playerEquipment!;

    /// <summary>
    /// The gold goes to both the captain in memory and the database row, so the two agree when a
    /// test begins.
    /// </summary>
    public EquipmentTestWorld(long gold = 1000)
    {
        Database = Store.ConnectedStore();
        // Stays open to the end of the constructor, because loading the class, building the
        // captain and inserting the row all happen in this world.
        using var scope = Store.World.Enter();
        var data = GameContent.Load<PlayerClass>("Classes/Test")!;
        var obj = PlayerTemplate.Build<PlayerSkills, TestShipMovement>(data, "EquipmentTest Captain").Instantiate(Vector3.Zero, Quaternion.Identity);
        obj.Name = "Anne";
        Player = obj.GetComponent<Player>()!;
        PlayerTemplate.FillNewCharacter(Player, data);
        // Done after the captain has been filled in, so health starts at the maximum that holds
        // from then on.
        Player.health!.current = Player.health.max;
        // Lies before time zero, so that even on a clock reading 0 the last fight is ten seconds
        // past.
        Player.lastCombatTime = -10;
        Player.gold = gold;
        Database.connection!.Insert(new characters { name = "Anne", account = "anne", gold = gold });
    }

    public ScriptableItem Item(string name) => ScriptableItem.All[StableHash.Of(name)];

    public IReadOnlyList<string> ContentWarnings => content.Warnings;

    /// <summary>
    /// Leaves the world's scope again even when the action throws, so a failed assertion does not
    /// keep it entered.
    /// </summary>
    public void Enter(Action action)
    {
        using (Store.World.Enter()) action();
    }

    /// <summary>Steps the world one frame of the given seconds.</summary>
    public void Frame(double seconds = 1.0 / 30) => Store.World.RunFrames(1, seconds);

    public void Dispose()
    {
        // The store and its world go first, while the content their objects were built from is
        // still active.
        Store.Dispose();
        content.Dispose();
    }
}
