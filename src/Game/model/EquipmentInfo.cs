namespace Zav.Game.Model;

/// <summary>One equipment slot of a class: the category prefix it takes and what a new character wears there.</summary>
public sealed class EquipmentInfo
{
    public string requiredCategory = "";
    public ScriptableItemAndAmount? defaultItem;
}
