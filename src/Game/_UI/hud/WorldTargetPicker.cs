using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.UI;

/// <summary>
/// The entity under a press on the sea: every clickable spawned entity is measured on the screen
/// (an ellipse around its drawn model, and a ring slid along its vertical axis so masts count),
/// and the one whose screen centre is nearest the press wins; the first spawned keeps a tie.
/// </summary>
public static class WorldTargetPicker
{
    public const float RingRadius = 1;
    public const float MaximumPickDistance = 8;
    static readonly List<Renderer> RendererBuffer = new();

    public static Entity? Pick(Camera camera, Vector2 press, Entity self)
    {
        Entity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var identity in NetworkClient.Current.SpawnedObjects)
        {
            var entity = identity.GetComponent<Entity>();
            if (entity == null || !Clickable(entity, self)) continue;
            var position = entity.Transform.Position;
            var projected = camera.WorldToScreenPoint(position);
            if (projected.Z <= 0) continue;
            if (Vector2.Distance(press, new Vector2(projected.X, projected.Y)) > MaximumPickDistance * PixelsPerUnit(camera, position)) continue;
            var (center, halfSize, height) = GetScreenArea(camera, entity);
            var (inside, distance) = Contains(press, center, halfSize);
            if (!inside && !InsideRingCylinder(camera, position, height, press)) continue;
            if (distance < bestDistance)
            {
                best = entity;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Alive, active and with an enabled collider; of the dead only a monster with loot left.</summary>
    public static bool Clickable(Entity? entity, Entity? self)
    {
        if (entity == null || entity == self || !entity.SceneObject.ActiveInHierarchy) return false;
        var collider = entity.entityCollider ?? entity.GetComponentInChildren<Collider>();
        if (collider == null || !collider.Enabled) return false;
        if (entity.health != null && entity.health.current > 0) return true;
        return entity is Monster && entity.GetComponent<MonsterInventory>() is { } loot && loot.HasLoot();
    }

    /// <summary>The pixels one world unit spans at the point, along the camera's right.</summary>
    public static float PixelsPerUnit(Camera camera, Vector3 worldPoint)
    {
        var a = camera.WorldToScreenPoint(worldPoint);
        var b = camera.WorldToScreenPoint(worldPoint + camera.Transform.Right);
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    public static (Vector2 center, Vector2 halfSize, float height) GetScreenArea(Camera camera, Entity entity)
    {
        var baseY = entity.Transform.Position.Y;
        var topY = baseY;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var found = false;
        RendererBuffer.AddRange(entity.GetComponentsInChildren<Renderer>());
        foreach (var renderer in RendererBuffer)
        {
            if (!IsModel(renderer, camera)) continue;
            found = true;
            var local = renderer.LocalBounds;
            var matrix = renderer.Transform.LocalToWorldMatrix;
            for (var corner = 0; corner < 8; corner++)
            {
                var world = Vector3.Transform(Corner(local, corner), matrix);
                var screen = camera.WorldToScreenPoint(world);
                min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
                max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
                topY = MathF.Max(topY, world.Y);
            }
        }
        RendererBuffer.Clear();
        if (found) return ((min + max) / 2, (max - min) / 2, topY - baseY);
        var collider = entity.entityCollider ?? entity.GetComponentInChildren<Collider>();
        if (collider == null) return (Vector2.Zero, Vector2.Zero, 0);
        var bounds = collider.Bounds;
        var centre = camera.WorldToScreenPoint(bounds.Center);
        var r = (bounds.Extents.X + bounds.Extents.Z) / 2 * PixelsPerUnit(camera, bounds.Center);
        return (new Vector2(centre.X, centre.Y), new Vector2(r, r), MathF.Max(0, bounds.Center.Y + bounds.Extents.Y - baseY));
    }

    static Vector3 Corner(Bounds b, int i) => new(
        (i & 1) == 0 ? b.Min.X : b.Max.X,
        (i & 2) == 0 ? b.Min.Y : b.Max.Y,
        (i & 4) == 0 ? b.Min.Z : b.Max.Z);

    /// <summary>The ellipse inscribed in the box around the centre, border included; and the distance to the centre.</summary>
    public static (bool inside, float distance) Contains(Vector2 cursor, Vector2 center, Vector2 halfSize)
    {
        var d = cursor - center;
        var inside = halfSize.X > 0 && halfSize.Y > 0
            && (d.X / halfSize.X) * (d.X / halfSize.X) + (d.Y / halfSize.Y) * (d.Y / halfSize.Y) <= 1;
        return (inside, d.Length());
    }

    /// <summary>The cursor is within the screen image of an upright cylinder of radius 1 on the base point.</summary>
    public static bool InsideRingCylinder(Camera camera, Vector3 basePoint, float height, Vector2 cursor)
    {
        var a3 = camera.WorldToScreenPoint(basePoint);
        var t3 = camera.WorldToScreenPoint(basePoint + Vector3.UnitY * height);
        Vector2 a = new(a3.X, a3.Y), t = new(t3.X, t3.Y);
        var forward = camera.Transform.Forward with { Y = 0 };
        forward = forward.Length() > 1e-5f ? Vector3.Normalize(forward) : Vector3.Zero;
        var rx = PixelsPerUnit(camera, basePoint) * RingRadius;
        var f3 = camera.WorldToScreenPoint(basePoint + forward * RingRadius);
        var ry = Vector2.Distance(a, new Vector2(f3.X, f3.Y));
        var axis = t - a;
        var lengthSquared = axis.LengthSquared();
        var s = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(cursor - a, axis) / lengthSquared, 0, 1) : 0;
        return Contains(cursor, a + axis * s, new Vector2(rx, ry)).inside;
    }

    /// <summary>An enabled mesh on a layer the camera draws; floating texts and the ripple on the water never count.</summary>
    public static bool IsModel(Renderer renderer, Camera camera) =>
        renderer.Enabled && renderer is MeshRenderer && (camera.CullingMask & (1 << renderer.SceneObject.Layer)) != 0
        && renderer.GetComponent<WorldLabel>() == null && renderer.GetComponent<SkillEffects.WaterRipplePulse>() == null;
}
