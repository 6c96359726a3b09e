using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Server;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Lets the camera behind the start screens drift slowly backwards along its view until the client
/// first leaves the offline state; then it removes itself for good. The camera is the main one when
/// none is set: the start screens share the client's one camera with the sea.
/// </summary>
public sealed class CameraRide : Behaviour
{
    public float speed = 0.1f;
    public Camera? cam;

    protected override void Update()
    {
        if (NetworkManagerMMO.singleton is { state: not NetworkState.Offline }) Destroy(this);
        if ((cam ?? Camera.Main) is not { } camera) return;
        camera.Transform.Position -= camera.Transform.Forward * speed * GameTime.DeltaTime;
    }
}
