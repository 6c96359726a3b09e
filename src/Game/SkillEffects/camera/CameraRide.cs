using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Game.Server;

namespace Zav.Game.SkillEffects;

/// <summary>Lets the camera of the start screens drift slowly backwards along its view until the client first leaves the offline state; then it removes itself for good.</summary>
public sealed class CameraRide : Behaviour
{
    public float speed = 0.1f;

    protected override void Update()
    {
        if (NetworkManagerMMO.singleton is { state: not NetworkState.Offline }) Destroy(this);
        Transform.Position -= Transform.Forward * speed * GameTime.DeltaTime;
    }
}
