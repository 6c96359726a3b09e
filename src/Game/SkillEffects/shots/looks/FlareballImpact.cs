using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;

namespace Zav.Game.SkillEffects;

/// <summary>The short flash a flare or fireball leaves where it arrives: two camera-facing quads that grow and fade out in 0.3 s.</summary>
public sealed class FlareballImpact : Behaviour
{
    public const float FadeSeconds = 0.3f;
    public const float LifetimeSeconds = 0.32f;

    readonly PrimitiveRenderer?[] flashes = new PrimitiveRenderer?[2];
    double born;
    Color tint = Color.White;

    public float Opacity { get; private set; } = 1;
    /// <summary>The share of the fade gone, 0..1.</summary>
    public float Progress { get; private set; }
    public IReadOnlyList<PrimitiveRenderer?> Flashes => flashes;

    /// <summary>A new flash object at the position, gone after 0.32 s.</summary>
    public static FlareballImpact Spawn(string name, Vector3 position, Material? first, Material? second)
    {
        var holder = new SceneObject(name);
        // Pulled toward the camera like the hull marks: the hull would hide a flash at its waterline.
        holder.Transform.Position = Camera.Main is { } camera ? CannonballShipImpact.TowardsCamera(position, camera, CannonballShipImpact.CameraPull) : position;
        var impact = holder.AddComponent<FlareballImpact>();
        impact.Initialize(first, second);
        return impact;
    }

    public void Initialize(Material? gold, Material? cyan)
    {
        born = GameTime.Time;
        flashes[0] = ProjectileLookParts.Part(Transform, "Flash", PrimitiveType.Quad, gold, 0.45f);
        flashes[1] = ProjectileLookParts.Part(Transform, "Flash", PrimitiveType.Quad, cyan, 0.45f);
        Apply();
        Destroy(SceneObject, LifetimeSeconds);
    }

    public void SetTint(Color value)
    {
        tint = value;
        Apply();
    }

    protected override void LateUpdate()
    {
        var a = Progress = Math.Clamp((float)(GameTime.Time - born) / FadeSeconds, 0, 1);
        Opacity = (1 - a) * (1 - a);
        var camera = Camera.Main;
        for (var i = 0; i < flashes.Length; i++)
        {
            if (flashes[i] is not { } flash) continue;
            if (camera != null) flash.Transform.Rotation = ProjectileLookParts.Facing(camera, a * 80 + 35 * i);
            flash.Transform.LocalScale = new Vector3(0.45f + a * (i == 0 ? 1.25f : 0.65f));
        }
        Apply();
    }

    void Apply()
    {
        foreach (var flash in flashes)
            if (flash != null) ProjectileLookParts.Tint(flash, tint, Opacity);
    }
}
