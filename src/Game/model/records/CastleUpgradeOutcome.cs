namespace Zav.Game.Model;

/// <summary>The answer to a castle skill upgrade. The values are part of the wire form.</summary>
public enum CastleUpgradeOutcome : byte
{
    Success = 0,
    Failed = 1,
    Rejected = 2,
    Busy = 3,
}
