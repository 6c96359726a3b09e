namespace Zav.Game.Model;

/// <summary>Summons a pet that follows the ship.</summary>
public class PetItem : SummonableItem
{
}
