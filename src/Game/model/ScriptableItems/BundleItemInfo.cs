namespace Zav.Game.Model;

/// <summary>One entry of a bundle: an item kind and how many.</summary>
public sealed class BundleItemInfo
{
    public ScriptableItem? item;
    public int amount;
}
