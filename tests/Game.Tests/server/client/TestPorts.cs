using System.Net;
using System.Net.Sockets;

namespace Zav.Game.Tests.Client;

/// <summary>Ports for server programs that the tests start and start again on the same port.</summary>
static class TestPorts
{
    // Below the range Linux hands out for sockets bound to port 0 (32768-60999 by default), above
    // the well-known services.
    const int First = 20000;
    const int End = 32768;

    /// <summary>A UDP port nothing holds now, picked at random so that test processes rarely meet.</summary>
    public static int FreeOutsideEphemeralRange()
    {
        for (var tries = 0; tries < 200; tries++)
        {
            var port = Random.Shared.Next(First, End);
            if (IsFree(port)) return port;
        }
        throw new InvalidOperationException($"[TestPorts] no free UDP port between {First} and {End}");
    }

    static bool IsFree(int port)
    {
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.Bind(new IPEndPoint(IPAddress.Any, port));
            return true;
        }
        catch (SocketException) { return false; }
    }
}
