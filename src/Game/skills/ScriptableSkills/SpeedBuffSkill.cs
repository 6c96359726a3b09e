using System.Numerics;
using Zav.Engine.Content;

namespace Zav.Game.Skills;

/// <summary>A speed boost paid with one item per use.</summary>
public class SpeedBuffSkill : CustomBuffSkill
{
    /// <summary>Colours of the speed effect, red, green, blue and alpha from 0 to 1.</summary>
    public Vector4 primaryColor = new(0, 0.7f, 1, 1);
    public Vector4 secondaryColor = new(0, 0.3f, 0.9f, 0.9f);
    public ObjectTemplateReference? visualPrefab;
}
