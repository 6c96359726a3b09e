using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>
/// The captain's crafting. The client fills six ingredient places with inventory slots, which
/// pick a recipe; the server checks the request, holds the ship in "CRAFTING" for the recipe's
/// time and then takes the ingredients and grants the result, or loses them, by the recipe's
/// probability. Refused requests and crafts that cannot finish are answered with nothing.
/// </summary>
public partial class PlayerCrafting : NetworkBehaviour
{
    public Player? player;
    public PlayerInventory? inventory;

    /// <summary>The inventory slot in each ingredient place, -1 for an empty place.</summary>
    public List<int> indices = Enumerable.Repeat(-1, ScriptableRecipe.recipeSize).ToList();

    /// <summary>Server: the recipe of the running craft.</summary>
    public ScriptableRecipe? currentRecipe;
    /// <summary>Server: an accepted request waits for the state machine.</summary>
    bool requestPending;
    [NotCloned] DeterministicRandom? random;

    [SyncOrder(1)] readonly SyncVar<double> endTimeValue = new();

    /// <summary>Network time at which the running craft ends.</summary>
    public double endTime
    {
        get => endTimeValue.Value;
        set => endTimeValue.Value = value;
    }

    /// <summary>Server: where the success draws come from (a fresh generator unless one is set).</summary>
    public DeterministicRandom Random
    {
        get => random ??= new DeterministicRandom();
        set => random = value;
    }

    double Now => NetworkTime.TimeOf(World!);

    /// <summary>Server: reads and clears the flag an accepted request sets (the state machine's start event).</summary>
    public bool TakeRequest()
    {
        var was = requestPending;
        requestPending = false;
        return was;
    }

    [Command]
    public void CmdCraft(string? recipeName, int[]? clientIndices)
    {
        if (player == null || inventory == null) return;
        if (player.state is not (Entity.StateIdle or Player.StateMoving)) return;
        if (clientIndices == null || clientIndices.Length != ScriptableRecipe.recipeSize) { Refuse("the request does not have six places"); return; }
        var stacks = ChosenStacks(clientIndices);
        if (stacks == null) { Refuse("the places name no slot or one slot twice"); return; }
        if (recipeName == null || !ScriptableRecipe.All.TryGetValue(recipeName, out var recipe) || recipe.result == null) { Refuse("no such recipe"); return; }
        if (!recipe.CanCraftWith(stacks)) { Refuse("the places do not hold the recipe's ingredients"); return; }
        if (!inventory.CanAdd(new Item(recipe.result), 1)) return;
        currentRecipe = recipe;
        indices = [.. clientIndices];
        requestPending = true;
        endTime = Now + recipe.craftingTime;
    }

    /// <summary>The stacks of the places that name a filled slot, in place order; null when none does or one slot is named twice.</summary>
    List<ItemSlot>? ChosenStacks(int[] places)
    {
        var valid = places.Where(i => i >= 0 && i < inventory!.slots.Count && inventory.slots[i].amount > 0).ToList();
        if (valid.Count == 0 || valid.Distinct().Count() != valid.Count) return null;
        return valid.Select(i => inventory!.slots[i]).ToList();
    }

    void Refuse(string reason) =>
        player?.InfoRateLimited("craft-refused", $"[PlayerCrafting] {player.Name}: craft request ignored, {reason}.");

    /// <summary>
    /// Server, when the crafting time is over: takes the ingredients from anywhere in the inventory
    /// (by kind, unworn items only) and grants the result by the recipe's probability. Nothing is
    /// taken, granted or answered when the ship left "CRAFTING", the result no longer fits or an
    /// ingredient is gone.
    /// </summary>
    public void Craft()
    {
        if (!ServerOnly.Check(this, nameof(Craft))) return;
        if (player?.state != Player.StateCrafting || currentRecipe?.result == null || inventory == null) return;
        var result = new Item(currentRecipe.result);
        if (!inventory.CanAdd(result, 1) || !HoldsIngredients(currentRecipe)) return;
        foreach (var ingredient in RealIngredients(currentRecipe)) inventory.Remove(new Item(ingredient.item!), ingredient.amount);
        if (Random.Value() < currentRecipe.probability)
        {
            inventory.Add(result, 1);
            SendTarget(connectionToClient, TargetCraftingSuccess);
        }
        else SendTarget(connectionToClient, TargetCraftingFailed);
        // The host's own captain shares this list with its window: its places stay as chosen.
        if (!isLocalPlayer) for (var i = 0; i < indices.Count; i++) indices[i] = -1;
        currentRecipe = null;
    }

    static IEnumerable<ScriptableItemAndAmount> RealIngredients(ScriptableRecipe recipe) =>
        recipe.ingredients.Where(i => i.item != null && i.amount > 0);

    // Summed by kind: a recipe that names one kind twice needs both amounts together.
    bool HoldsIngredients(ScriptableRecipe recipe) =>
        RealIngredients(recipe).GroupBy(i => i.item!)
            .All(kind => inventory!.Count(new Item(kind.Key)) >= kind.Sum(i => (long)i.amount));
}
