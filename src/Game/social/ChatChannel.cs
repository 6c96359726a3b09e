namespace Zav.Game.Social;

/// <summary>The channel a captain's line goes out on.</summary>
public enum ChatChannel
{
    Local,
    Party,
    Guild,
    Whisper,
}
