/*
 * Turns the ship's movement into a drawn foam ribbon. Each frame LateUpdate calls Advance, which
 * measures the step, smooths the speed and decides whether a sample may be taken; Sample then uses
 * Stern to place it and BuildMesh to rewrite the mesh from all samples. Samples run from newest at
 * index 0 to oldest at count - 1. FindHull must have found a hull before Stern is called.
 * ResetMotion forgets only the run, ClearMesh only the drawing, and ClearWake both along with the
 * samples.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.Time;

namespace Zav.Game.SkillEffects;

// The motion state, the hull and its stern, and the ribbon mesh.
public sealed partial class ShipWakeVisual
{
    /// <summary>Moves the motion state to the ship's position p; answers whether a sample may be taken.</summary>
    bool Advance(Vector3 p, float dt, out Vector3 displacement)
    {
        displacement = p - previous;
        // Height is ignored, so bobbing neither adds speed nor starts a wake.
        displacement.Y = 0;
        previous = p;
        var squared = displacement.LengthSquared();
        // More than 4 units in one frame counts as a jump; without the clear, the ribbon would
        // stretch across the gap.
        if (squared > TeleportSquared)
        {
            ClearWake();
            ResetMotion(p);
            return false;
        }
        var distance = MathF.Sqrt(squared);
        var speed = distance / dt;
        // The share of the gap closed depends on dt, which keeps the smoothing alike at different
        // frame rates: at 0.016 s it is about 12 %. LateUpdate passes a dt of at least 0.001, so
        // the division above is defined.
        filteredSpeed += MathUtil.Clamp01(1 - MathF.Exp(-8 * dt)) * (speed - filteredSpeed);
        if (speed >= MinimumSpeed && squared > 1e-6f) return Underway(p, distance);
        idleTime += dt;
        // Below the minimum speed for 0.12 s, the origin follows the ship, so slow drifting never
        // adds up to MinimumTravel. The samples stay and fade by age.
        if (idleTime >= IdleResetDelay) ResetMotion(p);
        return false;
    }

    bool Underway(Vector3 p, float distance)
    {
        idleTime = 0;
        if (wakeStarted) runDistance += distance;
        else
        {
            // Straight distance from the resting point, not path length: a ship jostling on the
            // spot does not start a wake.
            var fromRest = new Vector2(p.X - motionOrigin.X, p.Z - motionOrigin.Z).Length();
            if (fromRest < MinimumTravel) return false;
            runDistance = fromRest;
            wakeStarted = true;
            // Foam left from the previous run is dropped here, or the new ribbon would be joined
            // to it.
            count = 0;
            ClearMesh();
        }
        emissionStrength = Strength(runDistance, filteredSpeed, fullWakeSpeed);
        return emissionStrength > 0.001f;
    }

    /// <summary>How strongly the wake is drawn: grown over the run's first 1.2 units, ramped up with the speed.</summary>
    public static float Strength(float run, float speed, float fullSpeed)
    {
        // Example with fullSpeed 2: a run of 0.775 is halfway from 0.35 to 1.2 and gives 0.5; a
        // speed of 1.175 also gives 0.5, so the strength is 0.25.
        var grow = Smooth(MathUtil.Clamp01((run - MinimumTravel) / (FullWakeTravel - MinimumTravel)));
        return grow * Smooth(MathUtil.InverseLerp(MinimumSpeed, fullSpeed, speed));
    }

    static float Smooth(float t) => 3 * t * t - 2 * t * t * t;

    void ResetMotion(Vector3 p)
    {
        motionOrigin = previous = p;
        wakeStarted = false;
        runDistance = filteredSpeed = idleTime = emissionStrength = 0;
    }

    void ClearWake()
    {
        count = 0;
        ClearMesh();
        if (ownerTransform != null) ResetMotion(ownerTransform.Position);
    }

    void ClearMesh()
    {
        if (mesh is { Vertices.Length: > 0 })
        {
            mesh.Clear();
            // Clearing removes the triangles too, so BuildMesh has to hand them over again.
            topologyReady = false;
        }
        if (wakeRenderer != null) wakeRenderer.Enabled = false;
    }

    /// <summary>The hull: the drawn mesh under the ship with the largest footprint.</summary>
    void FindHull()
    {
        nextHullSearch = GameTime.UnscaledTime + HullSearchInterval;
        rendererCandidates.Clear();
        SceneObject.GetComponentsInChildren(rendererCandidates);
        Renderer? best = null;
        var bestFootprint = 0f;
        foreach (var candidate in rendererCandidates)
        {
            if (!IsHullCandidate(candidate)) continue;
            var size = candidate.Bounds.Size;
            var footprint = size.X * size.Z;
            if (best != null && footprint <= bestFootprint) continue;
            (best, bestFootprint) = (candidate, footprint);
        }
        rendererCandidates.Clear();
        // Samples taken from another hull have the wrong stern and beam, so a change of hull
        // restarts the wake.
        if (best != hull) ClearWake();
        hull = best;
        if (hull == null) return;
        // Corners are kept in the hull's local space, so Stern can follow its turning without a
        // new search. The bits of i pick the signs: 5 gives +X, -Y, +Z.
        var local = hull.LocalBounds;
        for (var i = 0; i < 8; i++)
            hullCorners[i] = local.Center + new Vector3(
                (i & 1) != 0 ? local.Extents.X : -local.Extents.X,
                (i & 2) != 0 ? local.Extents.Y : -local.Extents.Y,
                (i & 4) != 0 ? local.Extents.Z : -local.Extents.Z);
    }

    static bool IsHullCandidate(Renderer renderer)
    {
        if (!renderer.Enabled || renderer.SceneObject.Name == "MinimapMarker") return false;
        var type = renderer.GetType();
        // Exact types are compared, so sprites such as the damage flames, and subclasses of these
        // two renderers, are not taken for a hull.
        if ((type != typeof(MeshRenderer) && type != typeof(PrimitiveRenderer)) || renderer.GetComponent<TextMeshRenderer>() != null) return false;
        var shader = renderer.Material?.Shader?.Name ?? "";
        return !shader.Contains("Particle") && !shader.Contains("Flare") && !shader.Contains("Wake");
    }

    /// <summary>A tenth of the hull's length in from its rear end along d, on its centre line, just above the water.</summary>
    Vector3 Stern(Vector3 d, out float halfBeam)
    {
        var side = Vector3.Cross(Vector3.UnitY, d);
        var matrix = hull!.Transform.LocalToWorldMatrix;
        // Corners are projected on d and side from the world origin, so the extremes convert
        // straight back to a world position. With the rear at 10 and the front at 14, the length
        // is 4 and the stern lies at 10.4.
        float fMin = float.MaxValue, fMax = float.MinValue, sMin = float.MaxValue, sMax = float.MinValue;
        foreach (var corner in hullCorners)
        {
            var world = Vector3.Transform(corner, matrix);
            var f = Vector3.Dot(world, d);
            var s = Vector3.Dot(world, side);
            (fMin, fMax) = (Math.Min(fMin, f), Math.Max(fMax, f));
            (sMin, sMax) = (Math.Min(sMin, s), Math.Max(sMax, s));
        }
        var length = Math.Max(fMax - fMin, 0.4f);
        halfBeam = Math.Clamp(0.5f * (sMax - sMin), 0.16f, 1.4f);
        // Set here as a side effect; TakeSample reads it straight afterwards to limit
        // activeLength, so Stern must run first.
        maxLength = Math.Clamp(length * 1.6f, 1.5f, 4.5f);
        var point = d * (fMin + 0.1f * length) + side * ((sMax + sMin) / 2);
        return new Vector3(point.X, ownerTransform!.Position.Y + 0.08f, point.Z);
    }

    /// <summary>Half the ribbon's width at distance s from the head for a sample's beam and strength.</summary>
    public static float HalfWidth(float s, float beam, float strength) =>
        Math.Min(0.2f * s + 0.32f * beam, 1.25f * beam + 0.02f) * (0.55f + 0.45f * MathUtil.Clamp01(strength));

    void BuildMesh(double now)
    {
        var along = 0f;
        for (var i = 0; i < Capacity; i++)
        {
            // Needs count of at least 2, which Sample ensures. Slots past the last sample repeat
            // its position with alpha 0, so their triangles have no area and the index list can
            // stay fixed.
            var c = Math.Min(i, count - 1);
            if (i >= 1 && i < count) along += Vector3.Distance(points[i], points[i - 1]);
            var d = heading;
            if (c >= 1)
            {
                var towardNewer = points[c - 1] - points[c];
                towardNewer.Y = 0;
                // Samples that nearly coincide give no usable direction, so heading stands in, as
                // it does for the head.
                if (towardNewer.LengthSquared() >= 1e-5f) d = towardNewer;
            }
            var side = Vector3.Cross(Vector3.UnitY, Flat(d)) * HalfWidth(along, beams[c], strengths[c]);
            vertices[2 * i] = points[c] - side;
            vertices[2 * i + 1] = points[c] + side;
            uvs[2 * i] = new Vector2(0, along);
            uvs[2 * i + 1] = new Vector2(1, along);
            var alpha = i < count ? Alpha(now - times[c], strengths[c], along) : 0;
            colors[2 * i] = colors[2 * i + 1] = new Color(Foam.R, Foam.G, Foam.B, alpha);
        }
        mesh!.Vertices = vertices;
        mesh.Uvs = uvs;
        mesh.Colors = colors;
        if (!topologyReady)
        {
            mesh.SetTriangles(triangles);
            topologyReady = true;
            TopologyUploads++;
        }
        mesh.RecalculateBounds();
        wakeRenderer!.Enabled = true;
    }

    float Alpha(double age, float strength, float along)
    {
        // At strength 1 and half the lifetime this yields 0.5^1.2, about 0.44, hence an alpha near
        // 0.36 before the tail fade. The clamp matters because Pow of a negative base would be
        // NaN.
        var fresh = MathF.Pow(MathUtil.Clamp01(1 - (float)age / Lifetime), 1.2f);
        // The tail fades over the last 55 % of activeLength, so the ribbon ends softly even where
        // its samples are still young.
        var tailFade = Smooth(MathUtil.InverseLerp(0.45f * activeLength, activeLength, along));
        return fresh * 0.82f * strength * (1 - tailFade);
    }
}
