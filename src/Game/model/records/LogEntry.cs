/*
 * Streams one log line as two strings, the message first and its time as ready text.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A line of the captain's log with its time text.</summary>
public partial record struct LogEntry : IWireRecord<LogEntry>
{
    public string? message;
    public string? time;

    /// <summary>
    /// Two strings at 2 bytes each.
    /// </summary>
    public static int MinWireSize => 4;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(message);
        writer.WriteString(time);
    }

    /// <summary>
    /// Swapping the two reads would still parse, but exchange message and time.
    /// </summary>
    public static LogEntry Read(NetworkReader reader) => new()
    {
        message = reader.ReadString(),
        time = reader.ReadString(),
    };
}
