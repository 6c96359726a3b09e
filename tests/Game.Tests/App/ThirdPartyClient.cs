using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using LiteNetLib;

namespace Zav.Game.Tests.App;

/// <summary>
/// A client written from docs/protocol.md alone, as an outside developer would: plain LiteNetLib and
/// bytes made by hand, with the connection key and the salt read from the page. It uses no type of
/// this program, so it shows whether the page is enough.
/// </summary>
sealed class ThirdPartyClient : INetEventListener, IDisposable
{
    readonly NetManager manager;
    readonly NetPeer server;
    readonly List<(ushort id, byte[] payload)> received = new();

    /// <param name="localAddress">The loopback address to send from (Linux routes all of 127.0.0.0/8 to the loopback device); 127.0.0.1 by default.</param>
    public ThirdPartyClient(int port, IPAddress? localAddress = null)
    {
        manager = new NetManager(this) { IPv6Enabled = false };
        manager.Start(localAddress ?? IPAddress.Loopback, IPAddress.IPv6None, 0);
        server = manager.Connect("127.0.0.1", port, ProtocolPage.ConnectionKey);
    }

    public bool Connected { get; private set; }
    public string? DisconnectReason { get; private set; }

    public IReadOnlyList<(ushort id, byte[] payload)> Received => received;

    public static ushort Id(string typeName)
    {
        var h = 2166136261u;
        foreach (var c in typeName)
        {
            h ^= (uint)(c & 0xFF);
            h *= 16777619u;
        }
        return (ushort)((h ^ (h >> 16)) & 0xFFFF);
    }

    public static string PasswordHash(string password, string account) =>
        Convert.ToHexString(Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(ProtocolPage.PasswordSalt + account), 10_000, HashAlgorithmName.SHA1, 20));

    public void SendLogin(string account, string password, string version) =>
        Send("LoginMsg", account, PasswordHash(password, account), version);

    public void SendRegister(string account, string password, string email, string version) =>
        Send("RegisterMsg", account, PasswordHash(password, account), email, "", version);

    /// <summary>The layer's ping: {clientTime float64}, answered by a pong.</summary>
    public void SendPing(double clientTime) => SendFrame("NetworkPingMessage", BitConverter.GetBytes(clientTime));

    void Send(string typeName, params string[] fields) => SendFrame(typeName, fields.SelectMany(StringBytes).ToArray());

    void SendFrame(string typeName, byte[] payload)
    {
        var id = Id(typeName);
        byte[] frame = [.. VarUInt((ulong)payload.Length + 2), (byte)id, (byte)(id >> 8), .. payload];
        server.Send(frame, DeliveryMethod.ReliableOrdered);
    }

    static byte[] StringBytes(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var count = bytes.Length + 1;
        return [(byte)count, (byte)(count >> 8), .. bytes];
    }

    static byte[] VarUInt(ulong value)
    {
        if (value <= 240) return [(byte)value];
        if (value <= 2287) return [(byte)(241 + ((value - 240) >> 8)), (byte)((value - 240) & 0xFF)];
        if (value <= 67823) return [249, (byte)((value - 2288) >> 8), (byte)((value - 2288) & 0xFF)];
        return [253, (byte)value, (byte)(value >> 8), (byte)(value >> 16), (byte)(value >> 24)];
    }

    /// <summary>Polls the transport until the condition holds or the time is up.</summary>
    public bool WaitFor(Func<bool> condition, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < TestPatience.Seconds(seconds))
        {
            manager.PollEvents();
            if (condition()) return true;
            // LiteNetLib's threads deliver on the machine's clock and signal nothing a test could wait on.
            Thread.Sleep(5);
        }
        return condition();
    }

    /// <summary>Delivers what the transport received (for a caller that steps a server between polls).</summary>
    public void Poll() => manager.PollEvents();

    public bool Has(string typeName) => received.Any(m => m.id == Id(typeName));

    public int Count(string typeName) => received.Count(m => m.id == Id(typeName));

    public byte[] Payload(string typeName) => received.First(m => m.id == Id(typeName)).payload;

    public (string text, bool causesDisconnect) Error()
    {
        var reader = new Reader(Payload("ErrorMsg"));
        return (reader.String()!, reader.Bool());
    }

    public string? LoginSuccessAccount() => new Reader(Payload("LoginSuccessMsg")).String();

    /// <summary>The names in the character list.</summary>
    public List<string?> CharacterNames()
    {
        var reader = new Reader(Payload("CharactersAvailableMsg"));
        var names = new List<string?>();
        var count = (int)reader.VarUInt() - 1;
        for (var i = 0; i < count; i++)
        {
            names.Add(reader.String());
            reader.String();
            reader.Bool();
            var slots = (int)reader.VarUInt() - 1;
            for (var s = 0; s < slots; s++)
            {
                reader.VarUInt(); reader.VarUInt(); reader.Skip(4); reader.VarUInt(); reader.VarUInt(); reader.VarUInt();
                reader.VarUInt();
            }
        }
        return names;
    }

    public void Dispose() => manager.Stop();

    sealed class Reader(byte[] data)
    {
        int at;

        public bool AtEnd => at >= data.Length;
        public byte Byte() => data[at++];

        public byte[] Bytes(int count)
        {
            var bytes = data[at..(at + count)];
            at += count;
            return bytes;
        }

        public bool Bool() => Byte() != 0;
        public void Skip(int count) => at += count;

        public ulong VarUInt()
        {
            var first = Byte();
            if (first <= 240) return first;
            if (first <= 248) return 240 + (ulong)(first - 241) * 256 + Byte();
            if (first == 249) return 2288 + ((ulong)Byte() << 8) + Byte();
            ulong value = 0;
            for (var i = 0; i < first - 247; i++) value |= (ulong)Byte() << (8 * i);
            return value;
        }

        public string? String()
        {
            var count = Byte() | Byte() << 8;
            if (count == 0) return null;
            var text = Encoding.UTF8.GetString(data, at, count - 1);
            at += count - 1;
            return text;
        }
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
    void INetEventListener.OnPeerConnected(NetPeer peer) => Connected = true;

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        Connected = false;
        DisconnectReason = info.AdditionalData is { AvailableBytes: >= 2 } data ? new Reader(data.GetRemainingBytes()).String() : info.Reason.ToString();
    }

    // A packet holds whole messages: varuint length (of id and payload), u16 id, payload.
    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        var reader = new Reader(packet.GetRemainingBytes());
        while (!reader.AtEnd)
        {
            var length = (int)reader.VarUInt();
            var id = (ushort)(reader.Byte() | reader.Byte() << 8);
            received.Add((id, reader.Bytes(length - 2)));
        }
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
}
