using System.Numerics;
using Zav.Engine.Networking;

namespace Zav.Benchmarks;

/// <summary>
/// What a soak captain must know of the game to speak to it, as a client knows its own build:
/// the wire version, the component slots of the captain's ship, the call ids it sends and
/// receives, the NPC ships it may fight (asset id to the slot of their movement record) and the
/// stretch of sea it sails in.
/// </summary>
sealed record SoakShipLayout(string WireVersion, byte PlayerIndex, byte SkillsIndex, byte MovementIndex, int AttackSkill, float AttackRange, Dictionary<uint, byte> NpcMovementIndex, Vector3 SeaMin, Vector3 SeaMax)
{
    public static readonly uint NavigateCall = CallId("Zav.Game.MovementSystems.NetworkNavMeshAgentRubberbanding.CmdNavigate");
    public static readonly uint WarpCall = CallId("Zav.Game.MovementSystems.NetworkNavMeshAgentRubberbanding.RpcWarp");
    public static readonly uint ResetCall = CallId("Zav.Game.MovementSystems.NetworkNavMeshAgentRubberbanding.TargetResetMovement");
    public static readonly uint SetTargetCall = CallId("Zav.Game.Players.Player.CmdSetTarget");
    public static readonly uint UseSkillCall = CallId("Zav.Game.Skills.PlayerSkills.CmdUse");

    /// <summary>The 32-bit FNV-1a hash over the low byte of each character, the rule of every call id.</summary>
    public static uint CallId(string fullName)
    {
        var h = 2166136261u;
        foreach (var c in fullName)
        {
            h ^= (uint)(c & 0xFF);
            h *= 16777619u;
        }
        return h;
    }

    public Vector3 ClampToSea(Vector3 point) => Vector3.Clamp(point, SeaMin, SeaMax);

    public Vector3 AnywhereAtSea(Random random) =>
        new(SeaMin.X + random.NextSingle() * (SeaMax.X - SeaMin.X), 0, SeaMin.Z + random.NextSingle() * (SeaMax.Z - SeaMin.Z));
}
