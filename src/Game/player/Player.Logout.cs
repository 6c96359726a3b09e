using System.Numerics;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Players;

// The clean logout: the client counts down for a few seconds without fighting or sailing, and a
// disconnect at the end of that window leaves the world at once instead of lingering.
public partial class Player
{
    /// <summary>Length of the client's logout countdown.</summary>
    public const double CleanLogoutSeconds = 5;
    /// <summary>How much shorter than the countdown the window may be (the disconnect travels after it).</summary>
    public const double CleanLogoutTolerance = 0.5;
    /// <summary>Farthest the ship may have drifted during the window.</summary>
    public const float CleanLogoutMaxDrift = 3;

    /// <summary>Server: network time the window opened; below 0 for none.</summary>
    public double cleanLogoutStartedAt = -1;
    /// <summary>Server: the last combat and damage times and the position when the window opened.</summary>
    public double cleanLogoutCombatAt;
    public double cleanLogoutDamageAt;
    public Vector3 cleanLogoutPosition;
    /// <summary>Server: the next disconnect skips the linger time (a game master's kick).</summary>
    public bool serverImmediateLogout;

    /// <summary>Client: the logout countdown starts.</summary>
    public void BeginCleanLogout() => SendCommand(CmdBeginCleanLogout);

    /// <summary>Client: the logout countdown was broken off (the ship moved, fought or was closed).</summary>
    public void CancelCleanLogout() => SendCommand(CmdCancelCleanLogout);

    /// <summary>Opens (or restarts) the window, remembering what must not change during it.</summary>
    [Command]
    public void CmdBeginCleanLogout()
    {
        cleanLogoutStartedAt = NetworkTime.TimeOf(World!);
        cleanLogoutCombatAt = lastCombatTime;
        cleanLogoutDamageAt = lastDamageReceivedTime;
        cleanLogoutPosition = Transform.Position;
    }

    [Command]
    public void CmdCancelCleanLogout() => cleanLogoutStartedAt = -1;

    /// <summary>
    /// Server: the window ran (almost) its whole length with no combat, no damage taken, no combat
    /// delay left and the ship within a few units of where it was.
    /// </summary>
    public bool ServerIsCleanLogout()
    {
        if (!ServerOnly.Check(this, nameof(ServerIsCleanLogout)) || cleanLogoutStartedAt < 0) return false;
        if (NetworkTime.TimeOf(World!) - cleanLogoutStartedAt < CleanLogoutSeconds - CleanLogoutTolerance) return false;
        if (lastCombatTime > cleanLogoutCombatAt || lastDamageReceivedTime > cleanLogoutDamageAt || remainingLogoutTime > 0) return false;
        return Vector3.DistanceSquared(Transform.Position, cleanLogoutPosition) <= CleanLogoutMaxDrift * CleanLogoutMaxDrift;
    }

    /// <summary>
    /// Server: a new connection took the lingering ship over; a logout window or kick of the old
    /// session does not carry over, and the account's chat sanction is told again. The companions
    /// belong to the old connection, so they are unsummoned (their state written back) and may be
    /// summoned again by the new one. (The assistant captain is switched off here once it exists.)
    /// </summary>
    public void ServerOnSessionResumed()
    {
        if (!ServerOnly.Check(this, nameof(ServerOnSessionResumed))) return;
        UnsummonCompanions();
        cleanLogoutStartedAt = -1;
        serverImmediateLogout = false;
        chat?.ServerResendSanctionNotice();
    }
}
