namespace Zav.Engine.Config;

/// <summary>
/// The process's command line, set once at program start. Options of the game start with "-zav-";
/// each feature reads its option where it needs it.
/// </summary>
public static class CommandLine
{
    static string[] args = [];

    public static IReadOnlyList<string> Args => Volatile.Read(ref args);

    public static void Set(IEnumerable<string> arguments) => Volatile.Write(ref args, arguments.ToArray());

    /// <summary>Replaces the command line until the scope is disposed (tests).</summary>
    public static IDisposable Override(params string[] arguments)
    {
        var previous = Volatile.Read(ref args);
        Set(arguments);
        return new Restore(() => Volatile.Write(ref args, previous));
    }

    /// <summary>True when an argument equals the flag exactly (ordinal).</summary>
    public static bool HasFlag(string flag) => Args.Any(a => string.Equals(a, flag, StringComparison.Ordinal));

    /// <summary>The text after the prefix of every argument that starts with it, in order.</summary>
    public static IEnumerable<string> ValuesOf(string prefix) =>
        Args.Where(a => !string.IsNullOrEmpty(a) && a.StartsWith(prefix, StringComparison.Ordinal))
            .Select(a => a[prefix.Length..]);

    /// <summary>The value of the first argument that starts with the prefix.</summary>
    public static bool TryGetValue(string prefix, out string value)
    {
        foreach (var v in ValuesOf(prefix))
        {
            value = v;
            return true;
        }
        value = "";
        return false;
    }

    /// <summary>
    /// The argument after the first one that equals the flag exactly ("-zav-npc-route-hz 60"); false
    /// when the flag is missing or is the last argument.
    /// </summary>
    public static bool TryGetFollowingValue(string flag, out string value) => TryGetFollowingValue(Args, flag, out value);

    /// <summary>The same over a given argument list.</summary>
    public static bool TryGetFollowingValue(IReadOnlyList<string> arguments, string flag, out string value)
    {
        for (var i = 0; i < arguments.Count; i++)
        {
            if (!string.Equals(arguments[i], flag, StringComparison.Ordinal)) continue;
            if (i + 1 >= arguments.Count) break;
            value = arguments[i + 1];
            return true;
        }
        value = "";
        return false;
    }

    sealed class Restore(Action undo) : IDisposable
    {
        Action? undo = undo;
        public void Dispose() { undo?.Invoke(); undo = null; }
    }
}
