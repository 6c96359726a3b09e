using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Social;

/// <summary>
/// The captain's chat as the server's information lines reach it: the server sends a line to the
/// owning client, which hands it to whoever shows the chat.
/// </summary>
public sealed class PlayerChat : NetworkBehaviour
{
    /// <summary>Client: an information line arrived for the chat.</summary>
    public event Action<string>? InfoLineReceived;

    /// <summary>Server: an information line (plain text or "LOC:" markup) in the owner's chat.</summary>
    public void SendInfo(string message)
    {
        if (!ServerOnly.Check(this, nameof(SendInfo))) return;
        SendTarget(connectionToClient, TargetMsgInfo, message);
    }

    [TargetRpc]
    public void TargetMsgInfo(string message)
    {
        if (InfoLineReceived == null) Log.Info("[PlayerChat] info: " + LogText.SingleLine(message));
        InfoLineReceived?.Invoke(message);
    }
}
