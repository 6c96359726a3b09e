using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>An item that brings out a companion (pet or mount) kept in its slot's item.</summary>
public class SummonableItem : UsableItem
{
    public ObjectTemplateReference? summonPrefab;
    public long revivePrice = 10;
    public bool removeItemIfDied;
}
