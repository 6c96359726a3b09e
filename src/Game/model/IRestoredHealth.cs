namespace Zav.Game.Model;

/// <summary>
/// Offered by a component whose entity's health comes from the store (an island tower): while
/// <see cref="ServerHealthRestored"/> is set, the health does not fill itself when it starts on the server.
/// </summary>
public interface IRestoredHealth
{
    bool ServerHealthRestored { get; }
}
