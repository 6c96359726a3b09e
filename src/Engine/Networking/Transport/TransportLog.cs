using System.Diagnostics;
using System.Text.RegularExpressions;
using LiteNetLib;
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// LiteNetLib's own diagnostics as lines of our log: tagged, one line each (a multi-line exception
/// keeps its first line), and at most one line per kind and interval, since a stranger's datagrams
/// can cause them at any rate. The kind is the text with its numbers blanked out.
/// </summary>
internal sealed partial class TransportLog : INetLogger
{
    public const string Tag = "[Net] transport: ";
    const int MaxKindLength = 80;

    static readonly TransportLog instance = new();
    static readonly RateLimitedLog lines = new();
    static readonly Stopwatch clock = Stopwatch.StartNew();

    /// <summary>Makes this the transport library's logger (it has one for the whole process).</summary>
    public static void Install() => NetDebug.Logger = instance;

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var text = args is { Length: > 0 } ? Format(str, args) : str;
        var line = LogText.SingleLine(FirstLine(text));
        // The library's errors are nearly all about what a peer sent; our own layer logs the
        // failures that are the server's (a port it cannot open) as errors.
        var ours = level == NetLogLevel.Info || level == NetLogLevel.Trace ? LogLevel.Info : LogLevel.Warning;
        lines.Write(ours, KindOf(line), Tag + line, clock.Elapsed.TotalSeconds);
    }

    static string Format(string format, object[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }

    static string FirstLine(string text)
    {
        var end = text.AsSpan().IndexOfAny('\r', '\n');
        return end < 0 ? text : text[..end];
    }

    static string KindOf(string line)
    {
        var kind = Digits().Replace(line, "#");
        return kind.Length > MaxKindLength ? kind[..MaxKindLength] : kind;
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();
}
