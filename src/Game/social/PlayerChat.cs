using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Players;

namespace Zav.Game.Social;

/// <summary>
/// A captain's chat on his ship. So far it carries the server's information lines to the owning
/// client (notices of server features, usually "LOC:" markup), which the chat window shows.
/// </summary>
public class PlayerChat : NetworkBehaviour
{
    /// <summary>The ship this component belongs to, set on the template.</summary>
    public Player? player;

    /// <summary>Client: an information line arrived for this captain.</summary>
    public event Action<string>? InfoReceived;

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
    }

    /// <summary>Server: puts one information line into this captain's chat.</summary>
    public void ServerMsgInfo(string message)
    {
        if (!Model.ServerOnly.Check(this, nameof(ServerMsgInfo))) return;
        SendTarget(connectionToClient, TargetMsgInfo, message);
    }

    [TargetRpc]
    public void TargetMsgInfo(string message)
    {
        Log.Info("[PlayerChat] Info: " + LogText.SingleLine(message));
        InfoReceived?.Invoke(message);
    }
}
