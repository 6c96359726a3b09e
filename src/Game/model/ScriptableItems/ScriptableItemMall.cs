using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>The premium shop's catalogue.</summary>
public class ScriptableItemMall : Asset
{
    public ItemMallCategory[] categories = [];
}
