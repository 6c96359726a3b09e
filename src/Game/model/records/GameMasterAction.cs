namespace Zav.Game.Model;

/// <summary>What the game-master tool asks the server to do. The values are part of the wire form.</summary>
public enum GameMasterAction : byte
{
    Inspect = 0,
    SetLevel = 1,
    SetExperience = 2,
    SetSkillExperience = 3,
    SetGold = 4,
    SetPearls = 5,
    SetInvincible = 6,
    Warp = 7,
    Summon = 8,
    Kill = 9,
    Kick = 10,
    Broadcast = 11,
    Shutdown = 12,
    MuteChat = 13,
    BanChat = 14,
    ClearChatSanctions = 15,
    SetElitePoints = 16,
    SetMysticCrystals = 17,
    SetMojo = 18,
}
