/*
 * Names the role a network manager runs; Offline is the default value.
 */
namespace Zav.Engine.Networking;

public enum NetworkManagerMode { Offline, ServerOnly, ClientOnly, Host }
