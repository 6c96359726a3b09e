using Zav.Engine.Core;

namespace Zav.Game.UI;

/// <summary>Late in every frame, copies the chosen axes of the target's position onto this object (the minimap camera keeps its height).</summary>
public sealed class CopyPosition : Behaviour
{
    public Transform? target;
    public bool x = true;
    public bool y;
    public bool z = true;

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        var from = target.Position;
        var at = Transform.Position;
        Transform.Position = new(x ? from.X : at.X, y ? from.Y : at.Y, z ? from.Z : at.Z);
    }
}
