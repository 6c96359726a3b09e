namespace Zav.Engine.Networking;

/// <summary>
/// While a client applies one update, the hooks of changed variables wait here and run after
/// every value of the update is in place.
/// </summary>
internal static class HookQueue
{
    [ThreadStatic] static List<Action>? current;

    public static List<Action>? Current => current;

    /// <summary>Starts collecting; pass what it returns as <c>previous</c> to <see cref="End"/>.</summary>
    public static List<Action> Begin(out List<Action>? previous)
    {
        previous = current;
        var list = current = new List<Action>();
        return list;
    }

    public static void End(List<Action>? previous) => current = previous;
}
