namespace Zav.Game.Model;

/// <summary>An item kind and an amount: recipe ingredients, starting items, default equipment.</summary>
public sealed class ScriptableItemAndAmount
{
    public ScriptableItem? item;
    public int amount;
}
