namespace Zav.Game.Model;

/// <summary>A tab of the premium shop.</summary>
public sealed class ItemMallCategory
{
    public string category = "";
    public ScriptableItem[] items = [];
}
