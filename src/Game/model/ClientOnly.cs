using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.Model;

/// <summary>
/// The guard of client-only operations (screens, dialogs, presentation): in a headless world, where
/// nothing is drawn, they log a warning naming themselves and do nothing.
/// </summary>
public static class ClientOnly
{
    public static bool IsActive(Component component) => component.World is { IsHeadless: false };

    /// <summary>True in a world with graphics; otherwise warns "[Class] Operation ..." and answers false.</summary>
    public static bool Check(Component component, string operation)
    {
        if (IsActive(component)) return true;
        Log.Warning($"[{component.GetType().Name}] {operation} called in a headless world; ignored.");
        return false;
    }
}
