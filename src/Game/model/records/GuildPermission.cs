namespace Zav.Game.Model;

/// <summary>What a fleet role may do (bit flags). The values are part of the wire form.</summary>
[Flags]
public enum GuildPermission
{
    None = 0,
    InvitePlayer = 1,
    ViewApplications = 2,
    AcceptApplication = 4,
    RejectApplication = 8,
    KickMember = 16,
    AssignRole = 32,
    EditNotice = 64,
    SendAlliance = 128,
    RespondAlliance = 256,
    RemoveDiplomacy = 512,
    DeclareWar = 1024,
    ChangeEmblem = 2048,
    BuildTower = 4096,
    UpgradeTower = 8192,
    MaxAllTowers = 16384,
    Administrator = 32768,
    All = 65535,
}
