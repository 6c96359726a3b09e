using System.Numerics;
using Zav.Engine.Input;
using Zav.Game.MovementSystems;

namespace Zav.Game.Players;

// Steering a directly driven ship: turning it towards a point at most 110 degrees a second and
// giving full ahead. A ship on the navigation mesh is driven by navigation requests instead.
public sealed partial class BotManager
{
    public const float TurnDegreesPerSecond = 110;
    const float SteeringThreshold = 0.1f;
    const float RetreatSteeringThreshold = 1;

    PlayerCharacterControllerMovement? steeredMovement;

    /// <summary>Turns the ship's heading towards the point when it is farther than the threshold on the ground plane.</summary>
    void TurnTowards(Vector3 point, float threshold)
    {
        if (steeredMovement == null) return;
        var position = player!.Transform.Position;
        var flat = new Vector3(point.X - position.X, 0, point.Z - position.Z);
        if (flat.LengthSquared() <= threshold * threshold) return;
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
        player.Transform.Rotation = TurnedTowards(player.Transform.Rotation, wanted, TurnDegreesPerSecond * (float)World!.Clock.UnscaledDeltaTime);
    }

    /// <summary>The rotation moved towards the wanted one by at most the given degrees.</summary>
    public static Quaternion TurnedTowards(Quaternion current, Quaternion wanted, float maxDegrees)
    {
        var dot = MathF.Min(1, MathF.Abs(Quaternion.Dot(current, wanted)));
        var angle = 2 * MathF.Acos(dot) * 180 / MathF.PI;
        if (dot > 0.999999f || angle == 0) return wanted;
        return Quaternion.Normalize(Quaternion.Slerp(current, wanted, MathF.Min(1, maxDegrees / angle)));
    }

    void Throttle() => steeredMovement?.SetBotInput(new Vector2(0, 1));

    /// <summary>With the direct steering, a left click on the world takes the helm back.</summary>
    bool ClickedTheWorld() =>
        steeredMovement != null && Input.GetMouseButtonDown(0) && !Input.IsPointerOverUi(Input.MousePosition);
}
