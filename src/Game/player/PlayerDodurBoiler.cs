using System.Collections;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Players;

/// <summary>
/// The cauldron: the captain spends Mojo items, and each one is a weighted draw from the reward
/// table whose result (a reward, nothing, or a reward lost to a full hold) is told to the owner
/// draw by draw. The Mojo is spent before the draws, so a lost reward is not given back.
/// </summary>
public class PlayerDodurBoiler : NetworkBehaviour
{
    public const string DefaultMojoItemName = "Mojo";
    public const string NoRewardText = "Bu sefer şanssızsın!";
    public const string InventoryFullNotice = "LOC:inventory_full_lost";
    /// <summary>Seconds the no-reward text stays before the result panel closes.</summary>
    public const float NoRewardSeconds = 2;
    public const float NoticeSeconds = 5;
    /// <summary>The roll runs over 0..RollRange, both ends included.</summary>
    public const float RollRange = 100;

    public Player? player;
    public PlayerInventory? inventory;
    public string mojoItemName = DefaultMojoItemName;
    /// <summary>Editor display only: whether the table's chance total is shown.</summary>
    public bool showTotalChance = true;

    DodurBoilerReward[] rewardRows = [];
    [NotCloned] DeterministicRandom? random;

    /// <summary>The reward table; rows are kept with their amounts in order.</summary>
    public DodurBoilerReward[] rewards
    {
        get => rewardRows;
        set => rewardRows = value.Select(row => row.Ordered()).ToArray();
    }

    /// <summary>Server: where the draws come from (a fresh generator unless one is set).</summary>
    public DeterministicRandom Random
    {
        get => random ??= new DeterministicRandom();
        set => random = value;
    }

    public override void OnStartLocalPlayer() => GetComponent<IRankingCache>()?.RequestAllRankingData();

    /// <summary>Client: asks for that many draws (the window offers 1, 3 or 5).</summary>
    public void RequestUseMojo(int amount) => SendCommand(CmdUseMojo, amount);

    [Command]
    public void CmdUseMojo(int amount)
    {
        if (amount <= 0 || player?.health is not { current: > 0 } || inventory == null) return;
        if (player.IsTrading)
        {
            player.InfoRateLimited("mojo-trading", $"[PlayerDodurBoiler] {player.Name}: draws asked while trading; ignored.");
            return;
        }
        var held = GetMojoAmount();
        if (held < amount)
        {
            player.InfoRateLimited("mojo-short", $"[PlayerDodurBoiler] {player.Name}: {amount} draws asked with {held} Mojo held; ignored.");
            return;
        }
        if (!RemoveMojoFromInventory(amount)) return;
        for (var i = 0; i < amount; i++) Draw();
    }

    /// <summary>The Mojo over every filled slot.</summary>
    public int GetMojoAmount()
    {
        if (inventory == null) return 0;
        var total = 0;
        foreach (var slot in inventory.slots)
            if (slot.amount > 0 && IsMojo(slot)) total += slot.amount;
        return total;
    }

    bool IsMojo(ItemSlot slot) => ScriptableItem.TryGetValue(slot.item.hash, out var definition) && definition.name == mojoItemName;

    /// <summary>Server: takes the amount from the Mojo slots in slot order; true when all of it was taken.</summary>
    public bool RemoveMojoFromInventory(int amount)
    {
        if (inventory == null) return false;
        for (var i = 0; i < inventory.slots.Count && amount > 0; i++)
        {
            var slot = inventory.slots[i];
            if (slot.amount <= 0 || !IsMojo(slot)) continue;
            var taken = Math.Min(slot.amount, amount);
            slot.amount -= taken;
            amount -= taken;
            inventory.slots[i] = slot.amount == 0 ? new ItemSlot() : slot;
        }
        return amount == 0;
    }

    /// <summary>Rows without an item, the unlimited basic cannonball and retired ammunition never win.</summary>
    public static bool IsAllowedReward(DodurBoilerReward reward) =>
        reward.item != null && reward.item is not AmmoItem { IsUnlimited: true } and not AmmoItem { IsRetired: true };

    /// <summary>
    /// Server: one roll over 0..100 against the running sum of the allowed rows' chances; the first
    /// row that reaches the roll wins, and a roll above the total wins nothing.
    /// </summary>
    public DodurBoilerReward? SelectRandomReward()
    {
        if (rewardRows.Length == 0) return null;
        var roll = Random.RangeInclusive(0, RollRange);
        var sum = 0f;
        foreach (var row in rewardRows)
        {
            if (!IsAllowedReward(row)) continue;
            sum += row.chance;
            if (sum >= roll) return row;
        }
        return null;
    }

    void Draw()
    {
        var reward = SelectRandomReward();
        if (reward == null)
        {
            SendTarget(connectionToClient, TargetShowNoReward);
            return;
        }
        var amount = Random.Range(reward.minAmount, reward.maxAmount + 1);
        if (inventory!.Add(new Item(reward.item!), amount)) SendTarget(connectionToClient, TargetShowResult, reward.item!.name, amount);
        else SendTarget(connectionToClient, TargetShowInventoryFull);
    }

    [TargetRpc]
    public void TargetShowResult(string itemName, int wonAmount)
    {
        if (!ScriptableItem.TryGetByName(itemName, out var item) || DodurBoilerWindows.Registered is not { IsOpen: true } window) return;
        window.ShowResult(item, wonAmount);
        window.PlayUIEffect();
    }

    [TargetRpc]
    public void TargetShowInventoryFull()
    {
        if (NotificationStacks.Registered is { } stack) stack.ShowInfo(InventoryFullNotice, NoticeSeconds);
        else Log.Warning("[PlayerDodurBoiler] UINotificationText not found to show: " + InventoryFullNotice);
    }

    [TargetRpc]
    public void TargetShowNoReward()
    {
        if (DodurBoilerWindows.Registered is not { IsOpen: true } window) return;
        if (window.ShowNoReward(LocalizationManager.TranslateVisibleText(NoRewardText))) StartRoutine(CloseResultPanelLater(window));
    }

    static IEnumerator CloseResultPanelLater(IDodurBoilerWindow window)
    {
        yield return Wait.Seconds(NoRewardSeconds);
        window.OnCloseResultPanel();
    }
}
