using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A solid surface at sea level for directly steered characters to stand on, made once per world
/// on the client that moves one. It is on "Ignore Raycast" so clicks and look rays pass through.
/// </summary>
public static class SeaSurfaceFloor
{
    public const string ObjectName = "Sea Surface Floor";
    public const float Size = 20000;
    const float Thickness = 2;

    static readonly WorldLocal<SceneObject?> floor = new(() => null);

    public static SceneObject EnsureIn(World world)
    {
        if (floor.Get(world) is { IsDestroyed: false } existing) return existing;
        var made = new SceneObject(ObjectName) { Layer = Layers.IgnoreRaycast };
        made.Transform.Position = new Vector3(0, -Thickness / 2, 0);
        made.AddComponent<BoxCollider>().Size = new Vector3(Size, Thickness, Size);
        floor.Set(world, made);
        return made;
    }
}
