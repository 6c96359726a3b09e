using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The two splashes a captain's cannonball throws up beside the ship it hits, one just outside each
/// side of the hull, point-symmetric about the arrival and the second 0.1 s later. Copies of the
/// splash template, gone after 4 s.
/// </summary>
public static class CannonballWaterImpact
{
    public const string ResourcePath = "Effects/CannonWaterImpactMultiple";
    public const float LifetimeSeconds = 4;
    public const float DefaultHalfBeam = 0.3f;
    public const float MinHalfBeam = 0.2f;
    public const float MaxHalfBeam = 1.2f;
    public const float FirstDelay = 0.06f;
    public const float SecondDelay = 0.16f;

    [ThreadStatic] static List<Renderer>? rendererBuffer;

    /// <summary>A real, non-healing cannonball of a captain at a captain or an NPC ship that is no tower.</summary>
    public static bool Eligible(bool cannonball, bool follower, bool healing, Entity? caster, Transform? target)
    {
        if (!cannonball || follower || healing || caster is not Player || target == null) return false;
        return IsShipTarget(target);
    }

    static bool IsShipTarget(Transform target) =>
        target.GetComponent<Entity>() is { } entity && entity.GetComponent<IIslandTower>() == null
        && (entity is Player || entity.type == EntityType.NPCShip);

    /// <summary>The two splash copies, or none.</summary>
    public static SceneObject[] Play(Vector3 arrival, Transform? target)
    {
        if (target == null || target.IsDestroyed || !ClientEffects.Active(target) || !IsShipTarget(target)) return [];
        if (!float.IsFinite(arrival.X) || !float.IsFinite(arrival.Y) || !float.IsFinite(arrival.Z)) return [];
        if (ObjectTemplates.Find(ResourcePath) is not { } template) return [];
        var forward = Flat(target.Forward);
        if (forward == Vector3.Zero) forward = Vector3.UnitZ;
        var side = Vector3.Cross(Vector3.UnitY, forward);
        var halfBeam = HalfBeam(target.GetComponent<Entity>()!, side);
        var random = Random.Shared;
        var along = 0.12f + (float)random.NextDouble() * 0.18f;
        var sign = random.NextDouble() < 0.5 ? 1 : -1;
        var rotation = MathUtil.LookRotation(side, Vector3.UnitY) * template.Root.Transform.Rotation;
        var a = arrival + Vector3.UnitY * 0.025f;
        var offset = side * (halfBeam + 0.1f);
        var shift = forward * along * sign;
        return [SpawnAlongside(template, a + offset + shift, rotation, FirstDelay), SpawnAlongside(template, a - offset - shift, rotation, SecondDelay)];
    }

    static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0, v.Z);
        return flat.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(flat);
    }

    /// <summary>The hull's reach along the side axis from the ship's position: 0.3 without models, else within 0.2..1.2.</summary>
    public static float HalfBeam(Entity victim, Vector3 side)
    {
        var renderers = rendererBuffer ??= new List<Renderer>();
        renderers.Clear();
        renderers.AddRange(victim.SceneObject.GetComponentsInChildren<Renderer>());
        var position = victim.Transform.Position;
        var reach = 0f;
        foreach (var renderer in renderers)
        {
            if (!renderer.Enabled || renderer is not MeshRenderer || renderer is ParticleSystem || renderer.GetComponent<TextLabel>() != null) continue;
            var bounds = renderer.LocalBounds;
            var m = renderer.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform(bounds.Center, m) - position;
            var r = MathF.Abs(Vector3.Dot(side, centre))
                + MathF.Abs(Vector3.Dot(side, Vector3.TransformNormal(Vector3.UnitX * bounds.Extents.X, m)))
                + MathF.Abs(Vector3.Dot(side, Vector3.TransformNormal(Vector3.UnitY * bounds.Extents.Y, m)))
                + MathF.Abs(Vector3.Dot(side, Vector3.TransformNormal(Vector3.UnitZ * bounds.Extents.Z, m)));
            reach = MathF.Max(reach, r);
        }
        renderers.Clear();
        return reach > 0 ? Math.Clamp(reach, MinHalfBeam, MaxHalfBeam) : DefaultHalfBeam;
    }

    /// <summary>One splash: every emitter of the copy waits its template's delay plus this one.</summary>
    public static SceneObject SpawnAlongside(ObjectTemplate template, Vector3 position, Quaternion rotation, float delay)
    {
        var copy = template.Instantiate(position, rotation);
        var originals = template.Root.GetComponentsInChildren<ParticleSystem>(true).ToArray();
        var copies = copy.GetComponentsInChildren<ParticleSystem>(true).ToArray();
        for (var i = 0; i < copies.Length && i < originals.Length; i++)
        {
            copies[i].StartDelay = originals[i].StartDelay + delay;
            copies[i].Play();
        }
        EngineObject.Destroy(copy, LifetimeSeconds);
        return copy;
    }
}
