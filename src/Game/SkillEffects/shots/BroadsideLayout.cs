/*
 * Projects the oriented bounds of the enabled mesh renderers onto two directions and keeps the
 * furthest reaches; forward and side must be unit vectors for the results to be distances.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.SkillEffects;

/// <summary>How far a ship's models reach to the bow, to the stern and to the side, measured from its position.</summary>
public static class BroadsideLayout
{
    public static (float bow, float stern, float board) Of(Entity entity, Vector3 forward, Vector3 side)
    {
        // Minimum reaches, returned unchanged when no renderer counts; stern is signed, so it
        // stays at or below -0.5.
        float bow = 0.5f, stern = -0.5f, board = 0.3f;
        var position = entity.Transform.Position;
        foreach (var renderer in entity.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled || renderer is ParticleSystem) continue;
            var bounds = renderer.LocalBounds;
            var m = renderer.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform(bounds.Center, m) - position;
            var ax = Vector3.TransformNormal(Vector3.UnitX * bounds.Extents.X, m);
            var ay = Vector3.TransformNormal(Vector3.UnitY * bounds.Extents.Y, m);
            var az = Vector3.TransformNormal(Vector3.UnitZ * bounds.Extents.Z, m);
            // Half the box's width along d: half-axes of 1 and 3 lying at 45 degrees to d give
            // 0.71 + 2.12 = 2.83.
            float Extent(Vector3 d) => MathF.Abs(Vector3.Dot(d, ax)) + MathF.Abs(Vector3.Dot(d, ay)) + MathF.Abs(Vector3.Dot(d, az));
            bow = MathF.Max(bow, Vector3.Dot(forward, centre) + Extent(forward));
            stern = MathF.Min(stern, Vector3.Dot(forward, centre) - Extent(forward));
            // Measures only towards side, not the opposite board.
            board = MathF.Max(board, Vector3.Dot(side, centre) + Extent(side));
        }
        return (bow, stern, board);
    }
}
