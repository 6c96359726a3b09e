using Zav.Engine.Networking;

namespace Zav.Game.MovementSystems;

/// <summary>
/// Keeps a networked object's name the same on the server and the clients (a client's copy would
/// otherwise carry its template's name with "(Clone)"): the name goes with the initial state and
/// every update.
/// </summary>
public sealed class NetworkName : NetworkBehaviour
{
    public override void OnSerialize(NetworkWriter writer, bool initialState) => writer.WriteString(SceneObject.Name);

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        var name = reader.ReadString();
        if (!isServer && name != null) SceneObject.Name = name;
    }
}
