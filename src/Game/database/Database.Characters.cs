using Zav.Engine.Logging;

namespace Zav.Game.Database;

/// <summary>Listing and lookup of captains. Names compare with the column's NOCASE collation.</summary>
public sealed partial class Database
{
    /// <summary>Whether a captain of that name exists, deleted or not (a new captain may not take it).</summary>
    public bool CharacterExists(string characterName) =>
        OpenConnection.ExecuteScalar<int>("SELECT COUNT(*) FROM characters WHERE name=?", characterName) > 0;

    /// <summary>
    /// Server start, before anyone signs in: no captain is in the world yet, so a captain still
    /// marked online was left so by a run that ended without its final save (a killed process).
    /// </summary>
    public int MarkEveryCaptainOffline()
    {
        var marked = OpenConnection.Execute("UPDATE characters SET online=0 WHERE online<>0");
        if (marked > 0) Log.Info($"[Database] {marked} captain(s) left online by the last run marked offline.");
        return marked;
    }

    /// <summary>Soft delete: the captain leaves every listing; its rows stay.</summary>
    public void CharacterDelete(string characterName) =>
        OpenConnection.Execute("UPDATE characters SET deleted=1 WHERE name=?", characterName);

    /// <summary>
    /// The account's captains that are not deleted, ordered by name. The lobby addresses captains
    /// by their position in this list, so the order must not move when a captain is saved between
    /// the list and a select or delete.
    /// </summary>
    public List<string> CharactersForAccount(string account) =>
        OpenConnection.Query<characters>("SELECT * FROM characters WHERE account=? AND deleted=0 ORDER BY name", account)
            .Select(c => c.name).ToList();

    public List<characters> GetAllCharacters() =>
        OpenConnection.Query<characters>("SELECT * FROM characters WHERE deleted=0");

    public characters? GetCharacterById(int playerId) =>
        OpenConnection.Query<characters>("SELECT * FROM characters WHERE playerId=? AND deleted=0", playerId).FirstOrDefault();

    public characters? GetCharacterByName(string characterName) =>
        OpenConnection.Query<characters>("SELECT * FROM characters WHERE name=? AND deleted=0", characterName).FirstOrDefault();
}
