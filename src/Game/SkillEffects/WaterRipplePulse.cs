using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Time;

namespace Zav.Game.SkillEffects;

/// <summary>A ripple ring widening and narrowing around its authored size, one breath every <see cref="period"/> seconds.</summary>
public sealed class WaterRipplePulse : Behaviour
{
    public float period = 2;
    /// <summary>Share of a period this ring runs ahead, so two rings do not breathe together.</summary>
    public float phase;
    Vector3 authoredScale;

    protected override void Awake() => authoredScale = Transform.LocalScale;

    protected override void Update()
    {
        var wave = MathF.Sin(((float)(GameTime.Time / period) + phase) * 2 * MathF.PI);
        var widen = 1 + 0.12f * wave;
        Transform.LocalScale = new Vector3(authoredScale.X * widen, authoredScale.Y, authoredScale.Z * widen);
    }
}
