namespace Zav.Game.Model;

/// <summary>A ranking list. The values are part of the wire form.</summary>
public enum RankingCategory
{
    RankPoint = 0,
    GlobalExp = 1,
    GlobalShipPoint = 2,
    FamilyExp = 3,
    FamilyShipPoint = 4,
}
