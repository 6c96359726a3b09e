using System.Collections;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Model;

namespace Zav.Game.Server;

/// <summary>Refusals to a client: one <see cref="ErrorMsg"/>, and for a disconnecting one the close itself.</summary>
public sealed partial class NetworkManagerMMO
{
    /// <summary>How long a refused client has to receive its message before the server closes the link.</summary>
    public const double DisconnectGraceSeconds = 1;

    /// <summary>
    /// Sends the error. With <paramref name="causesDisconnect"/> the server also closes the
    /// connection after a short grace (a client that ignores the flag does not stay); the host's
    /// own connection is never closed this way.
    /// </summary>
    public void ServerSendError(NetworkConnectionToClient connection, string text, bool causesDisconnect)
    {
        connection.Send(new ErrorMsg { text = text, causesDisconnect = causesDisconnect });
        if (causesDisconnect && connection is not LocalConnectionToClient) StartRoutine(CloseAfterGrace(connection));
    }

    IEnumerator CloseAfterGrace(NetworkConnectionToClient connection)
    {
        yield return Wait.RealSeconds(DisconnectGraceSeconds);
        if (Server.connections.TryGetValue(connection.connectionId, out var current) && current == connection)
            connection.Disconnect("refused");
    }
}
