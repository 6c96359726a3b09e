using Zav.Engine.Config;

namespace Zav.Game.Server;

/// <summary>One entry of the login screen's server list: the name shown and the address connected to.</summary>
public sealed record ServerInfo(string name, string ip)
{
    public const string LocalName = "Local";
    /// <summary>The address of the built-in "Local" entry (a setting of the build or the machine).</summary>
    public const string LocalAddressVariable = "ZAV_LOCAL_SERVER";
    public const string DefaultLocalAddress = "127.0.0.1";

    /// <summary>The built-in list: one entry named "Local".</summary>
    public static List<ServerInfo> BuiltIn() => [new ServerInfo(LocalName, Settings.Env(LocalAddressVariable, DefaultLocalAddress))];
}
