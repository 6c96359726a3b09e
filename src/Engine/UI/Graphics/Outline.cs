using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>Draws the node's graphic four more times behind it, shifted by the effect distance, in the effect colour.</summary>
public sealed class Outline : Behaviour
{
    Vector2 effectDistance = new(1, -1);

    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    public Vector2 EffectDistance
    {
        get => effectDistance;
        set => effectDistance = value;
    }

    internal IEnumerable<Vector2> Offsets
    {
        get
        {
            yield return new Vector2(effectDistance.X, effectDistance.Y);
            yield return new Vector2(effectDistance.X, -effectDistance.Y);
            yield return new Vector2(-effectDistance.X, effectDistance.Y);
            yield return new Vector2(-effectDistance.X, -effectDistance.Y);
        }
    }
}
