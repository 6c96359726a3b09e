using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Content;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Ops;

namespace Zav.Game.Players;

// The player as item definitions and quest hooks see it; the pet and mount members are in
// Player.Companions.cs.
public partial class Player : IGamePlayer
{
    [NotCloned] readonly RateLimitedLog rateLimitedLog = new();

    int IGamePlayer.Level => level?.current ?? 0;
    string IGamePlayer.State => state;
    int IGamePlayer.ShipPoint => shipPoint;
    double IGamePlayer.NextRiskyActionTime { get => nextRiskyActionTime; set => nextRiskyActionTime = value; }
    Vector3 IGamePlayer.Position => Transform.Position;

    public IList<ItemSlot>? InventorySlots => inventory?.slots;
    public bool AddToInventory(Item item, int amount) => inventory != null && inventory.Add(item, amount);
    public int CountInInventory(Item item) => inventory?.Count(item) ?? 0;
    public bool RemoveFromInventory(Item item, int amount) => inventory != null && inventory.Remove(item, amount);

    IList<Quest>? IGamePlayer.Quests => quests?.quests;
    public IList<ItemSlot>? EquipmentSlots => equipment?.slots;
    /// <summary>The ship's player equipment (slots, ship, cannons, ammunition), when it carries one.</summary>
    public PlayerEquipment? playerEquipment => equipment as PlayerEquipment;
    public IReadOnlyList<string>? EquipmentSlotCategories => playerEquipment?.SlotCategories;
    public string EquippedShipName => playerEquipment?.equipedShipName ?? "";
    public bool HasPlayerEquipment => playerEquipment != null;
    public int CannonOwned(int calibre) => playerEquipment?.CannonOwned(calibre) ?? 0;

    public void AddHealth(int amount) { if (health != null) health.current += amount; }
    public void AddMana(int amount) { if (mana != null) mana.current += amount; }
    public void AddExperience(long amount) { if (experience != null) experience.current += amount; }

    public bool HasPremiumBonuses => premiumBonuses != null;
    public void AddBonus(string bonusType, int days, int hours, int minutes) => premiumBonuses?.AddBonus(bonusType, days, hours, minutes);

    public void MergeInventoryEquip(int inventoryIndex, int equipmentIndex)
    {
        if (playerEquipment is { } own) own.MergeInventoryEquip(inventoryIndex, equipmentIndex);
        else MissingSibling(nameof(MergeInventoryEquip));
    }

    public void SwapInventoryEquip(int inventoryIndex, int equipmentIndex)
    {
        if (playerEquipment is { } own) own.SwapInventoryEquip(inventoryIndex, equipmentIndex);
        else MissingSibling(nameof(SwapInventoryEquip));
    }

    /// <summary>Server: a monster of the template at the position, with no owner.</summary>
    public void SpawnMonster(ObjectTemplateReference monster, Vector3 position)
    {
        if (!ServerOnly.Check(this, nameof(SpawnMonster))) return;
        var template = monster.Template;
        if (template == null)
        {
            Log.Warning("[Player] no object template \"" + monster.Name + "\" to spawn");
            return;
        }
        NetworkServer.For(World!).Spawn(ServerCallsiteDiagnostics.Record(ServerCallsiteDiagnostics.Begin(),
            template.Instantiate(position, Quaternion.Identity), "Player.SpawnMonster"));
    }

    void MissingSibling(string operation) =>
        WarnRateLimited(operation, $"[Player] {operation}: {Name} has no component for it; ignored.");

    /// <summary>A warning a client can cause with every request, at most once per interval and key.</summary>
    public void WarnRateLimited(string key, string message) =>
        rateLimitedLog.Write(LogLevel.Warning, key, message, World?.Clock.Time ?? 0);

    /// <summary>An information line a client can cause with every request, at most once per interval and key.</summary>
    public void InfoRateLimited(string key, string message) =>
        rateLimitedLog.Write(LogLevel.Info, key, message, World?.Clock.Time ?? 0);
}
