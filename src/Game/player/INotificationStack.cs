using Zav.Engine.Core;

namespace Zav.Game.Players;

/// <summary>
/// The scene's on-screen notification stack as the player entity needs it; the interface layer's
/// notification text implements it and registers its main instance.
/// </summary>
public interface INotificationStack
{
    void ShowInfo(string message, float duration);
}

/// <summary>The notification stack registered for a world, if any.</summary>
public static class NotificationStacks
{
    static readonly WorldLocal<INotificationStack?> registered = new();

    public static INotificationStack? Registered
    {
        get => registered.Value;
        set => registered.Value = value;
    }
}
