using Zav.Engine.Config;
using Zav.Engine.Logging;

namespace Zav.Game.Server.Client;

/// <summary>
/// The one place a remembered secret lives: the desktop's credential store, one secret per account
/// and server, never the stored preferences. Where no credential store answers (no session bus,
/// no service) all three operations do nothing and <see cref="Load"/> gives none, so remember-me
/// then keeps only the account name.
/// </summary>
public static class LoginCredentialVault
{
    public const string BusAddressVariable = "DBUS_SESSION_BUS_ADDRESS";
    /// <summary>Seconds one exchange with the store may take (5 by default); a loaded machine may need longer.</summary>
    public const string TimeoutVariable = "ZAV_CREDENTIAL_STORE_TIMEOUT";
    const string Application = "zav";
    const int DefaultTimeoutSeconds = 5;

    public static void Save(string account, string server, string secret)
    {
        if (string.IsNullOrEmpty(account) || string.IsNullOrEmpty(secret)) return;
        Run("save", async client =>
        {
            if (!await client.StoreAsync($"Zav: {account} @ {server}", Attributes(account, server), secret).ConfigureAwait(false))
                Log.Warning("[LoginCredentialVault] The credential store is locked; the password was not remembered.");
            return (string?)null;
        });
    }

    public static string? Load(string account, string server)
    {
        if (string.IsNullOrEmpty(account)) return null;
        return Run("load", async client =>
        {
            var items = await client.SearchAsync(Attributes(account, server)).ConfigureAwait(false);
            return items.Length == 0 ? null : await client.GetSecretAsync(items[0]).ConfigureAwait(false);
        });
    }

    public static void Forget(string account, string server)
    {
        if (string.IsNullOrEmpty(account)) return;
        Run("forget", async client =>
        {
            foreach (var item in await client.SearchAsync(Attributes(account, server)).ConfigureAwait(false))
                await client.DeleteAsync(item).ConfigureAwait(false);
            return (string?)null;
        });
    }

    static Dictionary<string, string> Attributes(string account, string server) => new()
    {
        ["application"] = Application,
        ["account"] = account,
        ["server"] = server ?? "",
    };

    /// <summary>
    /// One short exchange with the store on a worker, waited for with a time-out: the sign-in
    /// screens call this only at start and at sign-in, where a pause of a moment is acceptable.
    /// </summary>
    static string? Run(string what, Func<SecretServiceClient, Task<string?>> operation)
    {
        var address = Settings.Env(BusAddressVariable);
        if (string.IsNullOrEmpty(address)) return null;
        try
        {
            var task = Task.Run(async () =>
            {
                using var client = await SecretServiceClient.ConnectAsync(address).ConfigureAwait(false);
                return await operation(client).ConfigureAwait(false);
            });
            if (task.Wait(TimeSpan.FromSeconds(Math.Max(1, Settings.EnvInt(TimeoutVariable, DefaultTimeoutSeconds))))) return task.Result;
            Log.Warning($"[LoginCredentialVault] The credential store did not answer the {what} in time.");
        }
        catch (AggregateException e)
        {
            Log.Info($"[LoginCredentialVault] No credential store for the {what}: {e.InnerException?.GetType().Name}.");
        }
        return null;
    }
}
