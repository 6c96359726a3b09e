using System.Numerics;
using System.Reflection;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.UI;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Minimap;

/// <summary>
/// A client's radar over a 200 × 200 picture in a world of the test's own: the minimap camera
/// straight above the captain at the origin, orthographic with size 50 over a square picture (so a
/// blip's normalised x is its x / 50), and entities and chests placed by hand as if the server had
/// sent them. The radar is stepped by its own passes; the clock stands still.
/// </summary>
sealed class RadarRig : IDisposable
{
    public const float CameraSize = 50;
    static readonly PropertyInfo NetIdSetter = typeof(NetworkIdentity).GetProperty(nameof(NetworkIdentity.netId))!;
    static readonly PropertyInfo IsClientSetter = typeof(NetworkIdentity).GetProperty(nameof(NetworkIdentity.isClient))!;
    uint nextNetId = 100;

    public RadarRig()
    {
        Harness = new UiTestHarness(name: "radar-" + Guid.NewGuid().ToString("N"));
        var canvas = (RectTransform)Harness.Canvas().Transform;
        Camera = MinimapCamera();
        Camera.OrthographicSize = CameraSize;
        Picture = UiTestHarness.Node(canvas, "MinimapImage", size: new Vector2(200, 200)).SceneObject.AddComponent<RawImage>();
        Captain = new SceneObject("Kaptan").AddComponent<Player>();
        Player.localPlayer = Captain;
        var holder = new SceneObject("Radar");
        holder.SetActive(false);
        Radar = holder.AddComponent<UIRadarSystem>();
        Radar.minimapRawImage = Picture;
        holder.SetActive(true);
        Harness.Frame();
    }

    /// <summary>The HUD's minimap camera as it is built: tagged, high over the origin, straight down with north up, into a square picture.</summary>
    public static Camera MinimapCamera()
    {
        var cameraObject = new SceneObject("Minimap Camera") { Tag = MinimapCameraClamped.Tag };
        cameraObject.Transform.Position = new Vector3(0, 300, 0);
        cameraObject.Transform.Rotation = Engine.Mathematics.MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.TargetTexture = new RenderTexture(256, 256, "Minimap");
        return camera;
    }

    public UiTestHarness Harness { get; }
    public Camera Camera { get; }
    public RawImage Picture { get; }
    public Player Captain { get; }
    public UIRadarSystem Radar { get; }

    /// <summary>An entity of that kind at a point, spawned on this client under a fresh network id.</summary>
    public T Add<T>(string name, Vector3 at, float yawDegrees = 0) where T : Zav.Game.Model.Entity, new()
    {
        var o = new SceneObject(name);
        Spawned(o.AddComponent<NetworkIdentity>());
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
        var entity = o.AddComponent<T>();
        Zav.Game.Model.Entity.activeEntities.Add(entity);
        return entity;
    }

    /// <summary>A sea chest with its glitter look at a point.</summary>
    public RewardChest Chest(Vector3 at, bool eventObject = false)
    {
        var o = new SceneObject("Chest");
        Spawned(o.AddComponent<NetworkIdentity>());
        o.Transform.Position = at;
        var chest = o.AddComponent<RewardChest>();
        o.AddComponent<GlittersVisual>().eventObject = eventObject;
        return chest;
    }

    void Spawned(NetworkIdentity identity)
    {
        NetIdSetter.SetValue(identity, nextNetId++);
        IsClientSetter.SetValue(identity, true);
    }

    public static void MarkNotSpawned(NetworkIdentity identity) => IsClientSetter.SetValue(identity, false);

    /// <summary>The blips of the last pass by position (rounded to a tenth), with their looks.</summary>
    public List<(Vector2 at, Color colour, Vector2 size, float rotation, Sprite? sprite)> Pass()
    {
        Radar.UpdateRadar();
        return Radar.activeBlips.Select(b => (Rounded(b.RectTransform.AnchoredPosition), b.Color, b.RectTransform.SizeDelta, b.RectTransform.RotationDegrees, b.Sprite)).ToList();
    }

    static Vector2 Rounded(Vector2 v) => new(MathF.Round(v.X, 1), MathF.Round(v.Y, 1));

    public void Dispose()
    {
        Zav.Game.Model.Entity.activeEntities.Clear();
        Player.localPlayer = null;
        Harness.Dispose();
    }
}
