using System.Numerics;
using Zav.Engine.Rendering;

namespace Zav.Game.Worlds;

/// <summary>The model of one tower level: a simple shape standing on the tower's foot, its size and colour ("#RRGGBB" or "#RRGGBBAA").</summary>
public sealed class TowerLevelModel
{
    public PrimitiveType shape = PrimitiveType.Cylinder;
    public Vector3 size = new(2, 4, 2);
    public string color = "#8C8577";
}
