using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The start waters' sloops hunt newcomers, and a captain in combat may neither quit nor rest:
/// tests that need a calm captain send the hunters that target him away (the server's copies).
/// </summary>
static class StartWatersHunters
{
    /// <summary>Destroys every monster of the server world whose target is the captain; call inside that world.</summary>
    public static void SendAway(World serverWorld, Player captain)
    {
        foreach (var hunter in serverWorld.Scene.FindObjectsOfType<Monster>())
            if (hunter.target == captain) NetworkServer.For(serverWorld).Destroy(hunter.SceneObject);
    }
}
