/*
 * Saves, loads and forgets passwords through LoginCredentialVault, inside a world whose
 * environment overrides choose the session bus and the time-out. ClientWorld builds that world:
 * one test gives it the address of a running SecretServiceSession, the other an empty address or
 * one with no bus behind it. The vault calls take no world argument, so the tests make them within
 * World.Enter.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Game.Server.Client;

namespace Zav.Game.Tests.Client;

/// <summary>The remembered password in a real credential store on a private session bus, and without one.</summary>
public class CredentialVaultTests
{
    static World ClientWorld(string busAddress)
    {
        var world = new World(new WorldOptions { Name = "vault-" + Guid.NewGuid().ToString("N"), Preferences = Preferences.InMemory() });
        world.EnvironmentOverrides[LoginCredentialVault.BusAddressVariable] = busAddress;
        // The store's daemon shares the loaded machine with every other suite, as in the window tests.
        world.EnvironmentOverrides[LoginCredentialVault.TimeoutVariable] = ((int)Math.Ceiling(TestPatience.Seconds(5))).ToString();
        return world;
    }

    [SecretServiceFact]
    public void A_secret_is_kept_per_account_and_server_replaced_and_forgotten()
    {
        using var session = new SecretServiceSession();
        var world = ClientWorld(session.Address);
        using (world.Enter())
        {
            Assert.Null(LoginCredentialVault.Load("kaptan", "Local"));
            LoginCredentialVault.Save("kaptan", "Local", "deniz-1");
            // The same account under a second server: both passwords must load back, so the server
            // name has to be part of the key.
            LoginCredentialVault.Save("kaptan", "Server DE", "deniz-2");
            Assert.Equal("deniz-1", LoginCredentialVault.Load("kaptan", "Local"));
            Assert.Equal("deniz-2", LoginCredentialVault.Load("kaptan", "Server DE"));
            // Saving over an existing entry must replace it, and the space and non-ASCII letters
            // must come back unchanged.
            LoginCredentialVault.Save("kaptan", "Local", "yeni şifre ☆");
            Assert.Equal("yeni şifre ☆", LoginCredentialVault.Load("kaptan", "Local"));
            LoginCredentialVault.Forget("kaptan", "Local");
            Assert.Null(LoginCredentialVault.Load("kaptan", "Local"));
            Assert.Equal("deniz-2", LoginCredentialVault.Load("kaptan", "Server DE"));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/zav-no-bus")]
    public void Without_a_credential_store_the_vault_does_nothing(string busAddress)
    {
        var world = ClientWorld(busAddress);
        using (world.Enter())
        {
            // Save and Forget pass here by not throwing; Load reports the missing store as null,
            // the same result as for an unknown account.
            LoginCredentialVault.Save("kaptan", "Local", "deniz");
            Assert.Null(LoginCredentialVault.Load("kaptan", "Local"));
            LoginCredentialVault.Forget("kaptan", "Local");
        }
    }
}
