using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The server-driven enemy entity. Unobserved monsters on a dedicated server tick only on their
/// refresh frames (see <see cref="Entity.SkipIdleServerTick"/>). The state machine keeps the
/// current state until the monster behaviour fills it in.
/// </summary>
public class Monster : Entity
{
    /// <summary>Server: the player id whose autopilot claimed this monster; 0 while unclaimed.</summary>
    public int assistantCaptainClaimId;

    /// <summary>Not yet claimed by an autopilot, or claimed by this player id.</summary>
    public bool AvailableForAssistantCaptain(int playerId) => assistantCaptainClaimId == 0 || assistantCaptainClaimId == playerId;

    protected override string UpdateServer() => state;

    protected override void UpdateClient() { }

    public override void OnInteract() { }
}
