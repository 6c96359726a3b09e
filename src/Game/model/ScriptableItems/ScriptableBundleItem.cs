namespace Zav.Game.Model;

/// <summary>Opens into the items it lists.</summary>
public class ScriptableBundleItem : UsableItem
{
    public List<BundleItemInfo> itemsToGive = [];
}
