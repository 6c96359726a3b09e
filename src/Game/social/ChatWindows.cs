using Zav.Engine.Core;

namespace Zav.Game.Social;

/// <summary>The chat window registered for a world, if any.</summary>
public static class ChatWindows
{
    public const int GlobalTab = 0;
    public const int FleetTab = 1;
    public const int GroupTab = 2;

    static readonly WorldLocal<IChatWindow?> registered = new();

    public static IChatWindow? Registered
    {
        get => registered.Value;
        set => registered.Value = value;
    }
}
