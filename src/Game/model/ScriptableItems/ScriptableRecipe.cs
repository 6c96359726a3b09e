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

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (ingredients.Count > recipeSize) context.Error(nameof(ingredients), $"a recipe has at most {recipeSize} ingredients, found {ingredients.Count}");
        if (probability is < 0 or > 1) context.Error(nameof(probability), "must lie between 0 and 1");
        if (result == null) context.Warning(nameof(result), $"{name} has no result item");
    }
}
