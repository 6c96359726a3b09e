namespace Zav.Game.Model;

/// <summary>Summons a mount; using it again dismisses it.</summary>
public class MountItem : SummonableItem
{
}
