using System.Numerics;
using Zav.Engine.Networking;

namespace Zav.Game.Model;

// Damage with no attacker (a hard landing): the observers get the report shown at once.
public partial class Combat
{
    /// <summary>Server: reports damage already taken from the surroundings as a plain hit from nowhere.</summary>
    public void ServerReportEnvironmentDamage(int amount)
    {
        if (!ServerOnly.Check(this, nameof(ServerReportEnvironmentDamage))) return;
        SendReport(amount, DamageType.Normal, Vector3.Zero, 0);
    }
}
