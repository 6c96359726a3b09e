/*
 * Marks one entity at a time with a flat ring mesh that is built in code. Create assembles the
 * object, SetTarget picks the material, shows the ring and places it, and LateUpdate then keeps it
 * on the entity. Hiding means deactivating the whole object, so a later SetTarget with a new
 * entity has to activate it again.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The ring under the captain's selected target. It snaps to the target after every frame's
/// movement and hides once the target is gone; on an island tower it draws over the tower.
/// </summary>
public sealed class TargetCircle : Behaviour
{
    public const float InnerRadius = 2.6f;
    public const float OuterRadius = 3.1f;
    const int Segments = 48;
    public static readonly Color RingColor = new(1f, 0.85f, 0.25f, 0.85f);

    public float yOffset = 0.05f;
    public Entity? currentTarget;
    public MeshRenderer? ringGraphic;
    public Material? normalMaterial;
    public Material? towerMaterial;

    /// <summary>A hidden ring in the current world, ready for <see cref="SetTarget"/>.</summary>
    public static TargetCircle Create()
    {
        var ring = new SceneObject("TargetCircle");
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = RingMesh();
        renderer.Material = Material.Unlit(RingColor, "TargetCircle");
        return ring.AddComponent<TargetCircle>();
    }

    /// <summary>
    /// A target set before Start runs keeps the ring visible; only a ring still without one is
    /// switched off here.
    /// </summary>
    protected override void Start()
    {
        if (currentTarget == null) SceneObject.SetActive(false);
    }

    /// <summary>
    /// Repeating the current target changes nothing. Null fails the tower pattern, so clearing the
    /// target also restores the normal material before the ring is hidden.
    /// </summary>
    public void SetTarget(Entity? entity)
    {
        if (entity == currentTarget) return;
        SetTowerOverlay(entity is Monster { IsIslandTower: true });
        currentTarget = entity;
        if (entity == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        Place(entity);
    }

    public void SetTowerOverlay(bool enabled)
    {
        // The first call stores the renderer's material as the normal one, which must happen
        // before any swap below or the tower look would be taken for it.
        if (ringGraphic == null)
        {
            ringGraphic = GetComponent<MeshRenderer>();
            if (ringGraphic == null) return;
            normalMaterial = ringGraphic.Material;
        }
        // The tower copy is made on first need and reused afterwards; its queue, one past Overlay,
        // applies to the copy alone.
        if (enabled && towerMaterial == null && normalMaterial != null)
            towerMaterial = new Material(normalMaterial) { Name = "TargetCircle (tower)", Queue = RenderQueue.Overlay + 1 };
        ringGraphic.Material = enabled ? towerMaterial : normalMaterial;
    }

    protected override void LateUpdate()
    {
        // The pattern fails for null as well as for a destroyed entity, and dropping the reference
        // lets SetTarget accept a new one.
        if (currentTarget is not { IsDestroyed: false } target)
        {
            currentTarget = null;
            SceneObject.SetActive(false);
            return;
        }
        Place(target);
    }

    void Place(Entity target) => Transform.Position = target.Transform.Position + new Vector3(0, yOffset, 0);

    // A flat band on the water plane; the engine draws both faces, so winding does not matter.
    static Mesh RingMesh()
    {
        // Each segment owns an inner vertex at an even index and an outer one at the next odd
        // index: 96 vertices and 288 triangle indices for 48 segments.
        var vertices = new Vector3[Segments * 2];
        var triangles = new int[Segments * 6];
        for (var i = 0; i < Segments; i++)
        {
            var angle = MathF.Tau * i / Segments;
            var direction = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            vertices[i * 2] = direction * InnerRadius;
            vertices[i * 2 + 1] = direction * OuterRadius;
            // The wrap closes the ring: segment 47 joins segment 0, giving indices 94, 95, 1 and
            // 94, 1, 0.
            var next = (i + 1) % Segments;
            int[] quad = [i * 2, i * 2 + 1, next * 2 + 1, i * 2, next * 2 + 1, next * 2];
            quad.CopyTo(triangles, i * 6);
        }
        var mesh = new Mesh { Name = "TargetCircle", Vertices = vertices };
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        return mesh;
    }
}
