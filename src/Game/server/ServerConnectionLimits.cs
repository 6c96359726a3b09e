using System.Globalization;
using Zav.Engine.Config;
using Zav.Engine.Logging;
using Zav.Engine.Networking;

namespace Zav.Game.Server;

/// <summary>
/// The deployment's connection limits: how many connections the server takes at once, and how
/// many of one address before they have signed in (so one address cannot take every slot). An
/// option wins over its variable; without either the manager keeps its own value.
/// </summary>
public static class ServerConnectionLimits
{
    public const string MaxConnectionsOption = "-zav-max-connections=";
    public const string MaxConnectionsVariable = "ZAV_MAX_CONNECTIONS";
    public const string PerAddressOption = "-zav-max-connections-per-address=";
    public const string PerAddressVariable = "ZAV_MAX_CONNECTIONS_PER_ADDRESS";
    public const string PreSignInOption = "-zav-max-pre-sign-in=";
    public const string PreSignInVariable = "ZAV_MAX_PRE_SIGN_IN";
    public const string RegistrationsOption = "-zav-registrations-per-address=";
    public const string RegistrationsVariable = "ZAV_REGISTRATIONS_PER_ADDRESS";
    const int Largest = 65535;

    /// <summary>Sets the limits of the manager and its authenticator from the command line and the environment, before its server starts.</summary>
    public static void Apply(NetworkManager manager, IReadOnlyList<string> args)
    {
        manager.maxConnections = Read(args, MaxConnectionsOption, MaxConnectionsVariable, 1, manager.maxConnections);
        manager.maxConnectionsPerAddress = Read(args, PerAddressOption, PerAddressVariable, 0, manager.maxConnectionsPerAddress);
        manager.maxPreSignInConnections = Math.Min(manager.maxConnections, Read(args, PreSignInOption, PreSignInVariable, 0, manager.maxPreSignInConnections));
        var preSignIn = manager.maxPreSignInConnections > 0 ? manager.maxPreSignInConnections : Math.Max(1, manager.maxConnections / 2);
        var perAddress = manager.maxConnectionsPerAddress == 0 ? "no limit per address" : $"{manager.maxConnectionsPerAddress} per address before sign-in";
        Log.Info($"[Server] Connections: at most {manager.maxConnections}, {preSignIn} before sign-in, {perAddress}.");
        if (manager.authenticator is Auth.NetworkAuthenticatorMMO authenticator)
            authenticator.registrationsPerAddress.limit = Read(args, RegistrationsOption, RegistrationsVariable, 0, authenticator.registrationsPerAddress.limit);
    }

    static int Read(IReadOnlyList<string> args, string option, string variable, int smallest, int fallback)
    {
        var value = args.FirstOrDefault(a => a.StartsWith(option, StringComparison.Ordinal))?[option.Length..];
        var (source, text) = value != null ? (option, value) : (variable + "=", Settings.Env(variable));
        if (text == null) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) && number >= smallest && number <= Largest) return number;
        Log.Warning($"[Server] {source}{LogText.SingleLine(text)} is not a whole number from {smallest} to {Largest}; using {fallback}.");
        return fallback;
    }
}
