namespace Zav.Game.Model;

/// <summary>A piece of a treasure map; a kind marker without fields of its own.</summary>
public class MapFragmentItem : ScriptableItem
{
}
