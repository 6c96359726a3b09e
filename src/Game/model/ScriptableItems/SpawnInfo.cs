using Zav.Engine.Content;

namespace Zav.Game.Model;

/// <summary>Monsters a scroll brings up around the player.</summary>
public sealed class SpawnInfo
{
    public ObjectTemplateReference? monster;
    public int amount;
    /// <summary>Radius of the spawn circle.</summary>
    public float distanceMultiplier;
}
