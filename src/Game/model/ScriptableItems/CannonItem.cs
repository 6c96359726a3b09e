namespace Zav.Game.Model;

/// <summary>A cannon of a calibre (40, 50, 55). Cannons are counted per calibre, not kept in inventory slots.</summary>
public class CannonItem : ScriptableItem
{
    public int calibre = 40;
}
