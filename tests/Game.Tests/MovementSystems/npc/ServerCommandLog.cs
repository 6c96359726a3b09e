using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;

namespace Zav.Game.Tests.Npc;

/// <summary>The commands a server world received, by component and name; each still goes to its handler.</summary>
sealed class ServerCommandLog
{
    readonly List<uint> received = new();

    public ServerCommandLog(World server)
    {
        var net = NetworkServer.For(server);
        using (server.Enter()) net.RegisterHandler<CommandMessage>((connection, message) =>
        {
            lock (received) received.Add(message.functionId);
            net.CommandDispatcher(connection, message);
        });
    }

    public int Count(Type component, string command)
    {
        var id = Fnv1a.Hash32(component.FullName + "." + command);
        lock (received) return received.Count(c => c == id);
    }
}
