namespace Zav.Game.Model.Codecs;

/// <summary>
/// A game message: on the wire its 16-bit <see cref="Id"/> (derived from the type's name, see
/// <see cref="Zav.Engine.Networking.NetworkMessageId"/>) followed by its payload. Every game message travels on the
/// reliable, ordered channel.
/// </summary>
public interface IGameMessage<TSelf> : IWireRecord<TSelf> where TSelf : IGameMessage<TSelf>
{
    static abstract ushort Id { get; }
    /// <summary>Whether the receiving side accepts it only from an authenticated connection.</summary>
    static abstract bool RequiresAuthentication { get; }
}
