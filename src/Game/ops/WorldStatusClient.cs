using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Ops;

/// <summary>
/// The client's copy of the world status: the last picture the server sent, or why there is
/// none. Readers compare <see cref="Version"/> with the one they saw last to notice a change.
/// </summary>
public static class WorldStatusClient
{
    public const string DefaultError = "error";
    public const string ParsePrefix = "parse: ";

    sealed class State
    {
        public WorldStatusSnapshot? latest;
        public string? error;
        public int version;
        public double receivedAt;
    }

    static readonly WorldLocal<State> state = new(() => new State());

    public static WorldStatusSnapshot? Latest => state.Value.latest;
    public static string? Error => state.Value.error;
    public static int Version => state.Value.version;
    /// <summary>Client real seconds since start when the last answer arrived; 0 after a reset.</summary>
    public static double ReceivedAt => state.Value.receivedAt;

    public static void Reset()
    {
        var s = state.Value;
        s.latest = null;
        s.error = null;
        s.receivedAt = 0;
        s.version++;
    }

    /// <summary>Asks the server when this client is connected and ready; false and nothing sent otherwise.</summary>
    public static bool Request()
    {
        if (World.CurrentOrNull is not { IsClient: true } world) return false;
        var client = NetworkClient.For(world);
        if (!client.isConnected || !client.ready) return false;
        client.Send(new WorldStatusRequestMsg());
        return true;
    }

    public static void OnMessage(WorldStatusMsg message)
    {
        var s = state.Value;
        s.receivedAt = World.Current.Clock.RealtimeSinceStartup;
        if (message.ok) Read(s, message.json ?? "");
        else
        {
            s.latest = null;
            s.error = string.IsNullOrEmpty(message.error) ? DefaultError : message.error;
        }
        s.version++;
    }

    static void Read(State s, string json)
    {
        try
        {
            s.latest = WorldStatusSnapshot.Parse(json);
            s.error = null;
        }
        catch (JsonException e)
        {
            s.latest = null;
            s.error = ParsePrefix + e.Message;
        }
    }
}
