using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The flame head of a fire ammunition fireball: one quad just behind the ball that faces the
/// camera with its up axis along the flight as seen on screen, pulsing a little, so the shot reads
/// as a flame at any distance.
/// </summary>
public sealed class AmmoFlameHead : Behaviour
{
    public const string ArtworkName = "Visible flame head";
    public const string QuadName = "Shared ammunition flame quad";
    static readonly Lazy<Mesh> quad = new(BuildQuad);

    Transform? artwork;
    double born;

    public static Mesh Quad => quad.Value;
    public Transform? Artwork => artwork;

    public void Initialize(Material? material)
    {
        if (material == null) return;
        var child = new SceneObject(ArtworkName) { Layer = SceneObject.Layer };
        child.Transform.SetParent(Transform, worldPositionStays: false);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = Quad;
        renderer.Material = material;
        artwork = child.Transform;
        born = GameTime.Time;
    }

    static Mesh BuildQuad()
    {
        var mesh = new Mesh
        {
            Name = QuadName,
            Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            Uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Colors = [Color.White, Color.White, Color.White, Color.White],
        };
        mesh.SetTriangles([0, 2, 1, 0, 3, 2], 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The pulse of the head at an age: 1 ± 0.055, 31 radians a second.</summary>
    public static float Pulse(double age) => 1 + 0.055f * MathF.Sin((float)age * 31);

    /// <summary>The roll, in degrees, that lays the quad's up axis along the flight as the camera sees it; 0 flying straight at or away from it.</summary>
    public static float ScreenAngle(Vector3 forward, Quaternion cameraRotation)
    {
        var d = Vector3.Transform(forward, Quaternion.Inverse(cameraRotation));
        return d.X * d.X + d.Y * d.Y > 1e-4f ? MathF.Atan2(d.Y, d.X) * 180 / MathF.PI - 90 : 0;
    }

    protected override void LateUpdate()
    {
        if (artwork == null || artwork.IsDestroyed || Camera.Main is not { } camera) return;
        var view = camera.Transform.Rotation;
        var angle = ScreenAngle(Transform.Forward, view);
        artwork.Rotation = view * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180);
        var pulse = Pulse(GameTime.Time - born);
        artwork.LocalScale = new Vector3(0.8f * pulse, 1.4f / pulse, 1);
        artwork.Position = Transform.Position - Transform.Forward * 0.16f;
    }

    public void Stop()
    {
        if (artwork != null && !artwork.IsDestroyed) Destroy(artwork.SceneObject);
        artwork = null;
        Enabled = false;
    }
}
