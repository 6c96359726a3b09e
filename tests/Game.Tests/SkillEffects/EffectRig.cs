using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// A server and one drawing client (no window) on the sea rig's memory hub with the combat effect templates and a
/// top-down orthographic main camera over the origin, so screen margins can be measured exactly.
/// </summary>
sealed class EffectRig : IDisposable
{
    public const float ViewHalfHeight = 10;
    public readonly EntityNetRig Net;
    public readonly Camera Camera;
    // A HUD built earlier in the process leaves its ship models installed; these entities stay bare unless a test gives them one.
    readonly Action<Entity>? models = EntityPresentation.ModelHandler;

    public EffectRig()
    {
        EntityPresentation.ModelHandler = null;
        Net = new(1, headlessClients: false, EntityTemplates.All);
        EffectTemplates.Register();
        using (Client.Enter())
        {
            var cameraObject = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag };
            cameraObject.Transform.Position = new Vector3(0, 40, 0);
            cameraObject.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            Camera = cameraObject.AddComponent<Camera>();
            Camera.Orthographic = true;
            Camera.OrthographicSize = ViewHalfHeight;
            Camera.TargetTexture = new RenderTexture(1280, 720, "effect rig target");
        }
        Assert.True(Net.RunUntil(() => In(() => Zav.Game.Players.Player.localPlayer) != null), "the client never got its captain");
    }

    public World Client => Net.Clients[0];

    public T In<T>(Func<T> read)
    {
        using (Client.Enter()) return read();
    }

    public void In(Action action)
    {
        using (Client.Enter()) action();
    }

    /// <summary>The client's copy of a server entity spawned at x on the sea.</summary>
    public T Seen<T>(ObjectTemplate template, float x = 0, Action<T>? before = null) where T : Entity
    {
        var server = Net.Spawn(template, before, x);
        Assert.True(Net.RunUntil(() => Net.OnClient<T>(server) != null));
        return Net.OnClient<T>(server)!;
    }

    /// <summary>The sea x at which a point lies at the viewport's x (the camera maps x linearly).</summary>
    public float SeaXAtViewport(float viewportX) => In(() =>
    {
        var at0 = Camera.WorldToViewportPoint(Vector3.Zero).X;
        var at1 = Camera.WorldToViewportPoint(Vector3.UnitX).X;
        return (viewportX - at0) / (at1 - at0);
    });

    public void Frames(int count) => Net.RunSeconds(count / 60.0);

    public int Count(string objectName) => In(() => Client.Scene.AllObjects(includeInactive: true).Count(o => o.Name == objectName && !o.IsDestroyed));

    public void Dispose()
    {
        Net.Dispose();
        EntityPresentation.ModelHandler = models;
    }
}
