/*
 * Fills a load-test store with numbered accounts, each owning one captain who carries map
 * fragments. SeedSpecialMapLoadAccounts checks that the open store belongs to the active test,
 * picks one captain template and one password salt, then calls SeedFixture once per number.
 * SeedFixture writes the account row, builds the captain as a live object, fills his inventory,
 * saves him and destroys the object.
 */
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Server;
using Zav.Game.Server.Auth;
using Zav.Game.Worlds;

namespace Zav.Game.Database;

/// <summary>The special-map load test's fixtures: its accounts and captains, written only into its own new store file.</summary>
public sealed partial class Database
{
    public const string SeedOutsideTestText = "Load-test seed requires the isolated test database";
    public const string NoFragmentRoomText = "Fixture inventory has no room for map fragments";

    /// <summary>
    /// Creates one account and one captain (family 1, the map's fragments in his hold) per fixture.
    /// The first failure stops the seeding and is thrown on; what was written before it stays.
    /// </summary>
    public void SeedSpecialMapLoadAccounts(NetworkManagerMMO manager, SpecialMapLoadTest test)
    {
        // Checked before the first write, so fixtures cannot land in another store: this very test
        // instance must be the active one, and the open file's path must match the test's exactly,
        // case included.
        if (!SpecialMapLoadTest.ServerMode || SpecialMapLoadTest.Active != test || connection == null
            || !string.Equals(connection.DatabasePath, test.options.databasePath, StringComparison.Ordinal))
            throw new InvalidOperationException(SeedOutsideTestText);
        var template = manager.playerClasses.FirstOrDefault() ?? throw new InvalidOperationException("[Database] no player class to seed load-test captains with");
        // Falls back to the default salt when the authenticator is missing, of another type or has
        // a null salt.
        var salt = (manager.authenticator as NetworkAuthenticatorMMO)?.passwordSalt ?? NetworkAuthenticatorMMO.DefaultPasswordSalt;
        // Runs from 1 up to and including expected: 3 seeds numbers 1, 2 and 3, and 0 seeds none.
        for (var number = 1; number <= test.options.expected; number++)
            SeedFixture(manager, template, test.options.Account(number), SpecialMapLoadTest.PasswordHash(salt, number));
    }

    void SeedFixture(NetworkManagerMMO manager, Players.Player template, string account, string clientHash)
    {
        if (AccountNameTaken(account)) throw new InvalidOperationException($"[Database] the load-test account {account} already exists");
        var now = StoreClock.UtcNow;
        OpenConnection.Insert(new accounts { name = account, password = PasswordStore.ForStorage(clientHash), created = now, lastlogin = now, banned = false, email = "" });
        var player = manager.CreateCharacter(template, account, account, familyNumber: 1)
                     ?? throw new InvalidOperationException("[Database] no start position for the load-test captain " + account);
        try
        {
            // A captain without a map or fragment skips this check. Comparing with != true makes a
            // missing inventory fail just like a refused add.
            if (player.GetComponent<PlayerSpecialMaps>()?.map is { fragment: { } fragment } map
                && player.inventory?.Add(new Item(fragment), map.requiredFragments) != true)
                throw new InvalidOperationException(NoFragmentRoomText);
            CharacterSave(player, online: false, useTransaction: true);
        }
        finally
        {
            // Runs after a failure too, so no fixture captain stays behind as a live object.
            EngineObject.Destroy(player.SceneObject);
        }
    }
}
