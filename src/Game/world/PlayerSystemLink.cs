using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.Worlds;

/// <summary>
/// The captain's link to the world's notices and lists: the server shows a text (often "LOC:"
/// markup) on the owning client, and answers the map list's question which fleet owns each island.
/// </summary>
public sealed class PlayerSystemLink : NetworkBehaviour
{
    public const float NotificationSeconds = 5;
    /// <summary>Each answer reads the store for every owned island, so one captain is answered at most this often.</summary>
    public const double IslandOwnersRequestSpacing = 1.5;

    static readonly WorldLocal<Action<Dictionary<string, string>>?> islandOwnersReceived = new();

    /// <summary>Server: network time before which an owner-list request is dropped.</summary>
    public double nextIslandOwnersRequestAt;

    /// <summary>Client: raised with map name → owner label (keys compare ignoring case) when the server's list arrives.</summary>
    public static event Action<Dictionary<string, string>>? OnIslandOwnersReceived
    {
        add => islandOwnersReceived.Value += value;
        remove => islandOwnersReceived.Value -= value;
    }

    /// <summary>Server: the notice on the owner's screen.</summary>
    public void ShowNotification(string message)
    {
        if (!ServerOnly.Check(this, nameof(ShowNotification))) return;
        SendTarget(connectionToClient, TargetShowNotification, message);
    }

    [TargetRpc]
    public void TargetShowNotification(string message)
    {
        var text = LocalizationManager.ParseAndTranslate(message);
        if (NotificationStacks.Registered is { } stack) stack.ShowInfo(text, NotificationSeconds);
        else Log.Warning("[PlayerSystemLink] UINotificationText not found in scene to show: " + LogText.SingleLine(text));
    }

    // ---- island owners ----

    public void RequestIslandOwners() => SendCommand(CmdRequestIslandOwners);

    /// <summary>Every island with a map and its owner label; a server without islands never answers, a request within 1.5 s of the last answer is dropped.</summary>
    [Command]
    public void CmdRequestIslandOwners()
    {
        if (IslandManager.singleton is not { } manager) return;
        var now = NetworkTime.TimeOf(World!);
        if (now < nextIslandOwnersRequestAt) return;
        nextIslandOwnersRequestAt = now + IslandOwnersRequestSpacing;
        var (maps, owners) = manager.IslandOwnerList();
        SendTarget(connectionToClient, TargetReceiveIslandOwners, maps, owners);
    }

    /// <summary>Client: the pairs become one dictionary (a later map name in any letter case replaces an earlier one) for the listeners.</summary>
    [TargetRpc]
    public void TargetReceiveIslandOwners(string?[]? maps, string?[]? owners)
    {
        var byMap = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; maps != null && i < maps.Length; i++)
            if (maps[i] is { } map) byMap[map] = owners != null && i < owners.Length ? owners[i] ?? "" : "";
        islandOwnersReceived.Value?.Invoke(byMap);
    }
}
