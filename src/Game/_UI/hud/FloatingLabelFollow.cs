using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;

namespace Zav.Game.UI;

/// <summary>
/// A label that follows its target over the sea at a fixed height (absolute, not above the
/// target: a sinking or rising target leaves it where it reads), turned toward the camera about the
/// vertical only.
/// </summary>
public sealed class FloatingLabelFollow : Behaviour
{
    public Transform? target;
    public float yOffset = 2;

    protected override void LateUpdate()
    {
        if (target == null) return;
        var at = target.Position;
        Transform.Position = new Vector3(at.X, yOffset, at.Z);
        if (Camera.Main is not { } camera) return;
        var toward = (camera.Transform.Position - Transform.Position) with { Y = 0 };
        if (toward.LengthSquared() > 0.001f) Transform.Rotation = MathUtil.LookRotation(toward, Vector3.UnitY);
    }
}
