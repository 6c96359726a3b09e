namespace Zav.Engine.Networking;

/// <summary>A synchronised list or dictionary inside a networked component; it takes no dirty bit.</summary>
internal interface ISyncCollection
{
    void Bind(NetworkBehaviour owner);
    bool HasChanges { get; }
    void SerializeAll(NetworkWriter writer);
    void SerializeChanges(NetworkWriter writer);
    void DeserializeAll(NetworkReader reader);
    void DeserializeChanges(NetworkReader reader);
    void ClearChanges();
}
