using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>Turns up to six ingredient stacks into one result item after a crafting time, with a chance of success.</summary>
public class ScriptableRecipe : Asset
{
    public static int recipeSize = 6;

    public List<ScriptableItemAndAmount> ingredients = [];
    public ScriptableItem? result;
    /// <summary>Seconds of network time.</summary>
    public float craftingTime = 1;
    /// <summary>Chance of success, 0 to 1.</summary>
    public float probability = 1;

    static readonly DefinitionRegistryCache<string, ScriptableRecipe> registry = new(BuildRegistry);

    /// <summary>Every recipe by name, in load order. Empty while two recipes share a name (logged on each access).</summary>
    public static DefinitionRegistry<string, ScriptableRecipe> All => registry.Get();

    static DefinitionRegistry<string, ScriptableRecipe>? BuildRegistry(AssetCatalog catalog)
    {
        var recipes = catalog.OfType<ScriptableRecipe>().ToList();
        if (!DefinitionNames.CheckUnique(recipes, name => "Resources folder contains multiple ScriptableRecipes with the name " + name + ScriptableItem.DuplicateErrorSuffix))
            return null;
        var built = new DefinitionRegistry<string, ScriptableRecipe>();
        foreach (var recipe in recipes) built.TryAdd(recipe.name, recipe);
        return built;
    }

    /// <summary>True when some ingredient has an item and an amount above 0.</summary>
    public bool IngredientsNotEmpty => ingredients.Any(i => i.item != null && i.amount > 0);

    /// <summary>The first stack holding at least the amount of the definition (worn items match too), else -1.</summary>
    public static int FindMatchingStack(IReadOnlyList<ItemSlot> stacks, ScriptableItem item, int amount)
    {
        for (var i = 0; i < stacks.Count; i++)
            if (stacks[i].amount >= amount && ScriptableItem.TryGetValue(stacks[i].item.hash, out var definition) && definition == item) return i;
        return -1;
    }

    /// <summary>
    /// True when every real ingredient takes its own stack and no stack is left over: extra
    /// stacks, even of unrelated items, fail the match. Stacks are not added together.
    /// </summary>
    public virtual bool CanCraftWith(IReadOnlyList<ItemSlot> stacks)
    {
        if (!IngredientsNotEmpty) return false;
        var left = stacks.ToList();
        foreach (var ingredient in ingredients)
        {
            if (ingredient.item == null || ingredient.amount < 1) continue;
            var index = FindMatchingStack(left, ingredient.item, ingredient.amount);
            if (index == -1) return false;
            left.RemoveAt(index);
        }
        return left.Count == 0;
    }

    /// <summary>The first recipe, in registry order, that the stacks craft; null when none does.</summary>
    public static ScriptableRecipe? Find(IReadOnlyList<ItemSlot> stacks) => All.Values.FirstOrDefault(r => r.CanCraftWith(stacks));

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (ingredients.Count > recipeSize) context.Error(nameof(ingredients), $"a recipe has at most {recipeSize} ingredients, found {ingredients.Count}");
        if (probability is < 0 or > 1) context.Error(nameof(probability), "must lie between 0 and 1");
        if (result == null) context.Warning(nameof(result), $"{name} has no result item");
    }
}
