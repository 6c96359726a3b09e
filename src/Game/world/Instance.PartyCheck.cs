using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;

namespace Zav.Game.Worlds;

// The server's watch over a party copy: only the party's ships stay, and the copy goes with the last of them.
public sealed partial class Instance
{
    /// <summary>
    /// Server: ships of other parties are sent to their class's start position; without a member
    /// inside, the copy is destroyed. The overlap query reads the transforms as they are now, so a
    /// member placed at the entry earlier in the frame already counts.
    /// </summary>
    void CheckParty()
    {
        var members = 0;
        foreach (var player in FindAllPlayersInInstanceBounds())
        {
            if (PartyIdOf(player) == partyId) members++;
            else SendToStart(player);
        }
        if (members == 0)
        {
            Log.Info("[Instance] Instance " + Name + " destroyed because no members of party " + partyId + " are in it anymore.");
            Destroy(SceneObject);
        }
        nextPartyCheckTime = Now + partyCheckInterval;
    }

    static int PartyIdOf(Player player) => player.party is { } party ? party.party.partyId : 0;

    void SendToStart(Player player)
    {
        var start = NetworkManagerMMO.singleton?.GetStartPositionFor(player.className, 0);
        if (start == null)
        {
            Log.Warning("[Instance] No start position to send " + player.Name + " to from instance " + Name + "; the ship stays.");
            return;
        }
        player.movement?.Warp(start.Position);
        Log.Info("[Instance] Removed player " + player.Name + " with partyId=" + PartyIdOf(player) + " from instance " + Name + " with partyId=" + partyId);
    }

    /// <summary>The ships with a collider of the player layers in the copy's box turned by its rotation, each once.</summary>
    public List<Player> FindAllPlayersInInstanceBounds()
    {
        var found = new List<Player>();
        foreach (var collider in Overlapping(playerLayers))
            if (collider.SceneObject.GetComponentInParent<Player>() is { } player && !found.Contains(player)) found.Add(player);
        return found;
    }

    /// <summary>Server: every networked object with a collider (any layer, triggers too) in the copy's turned box leaves the world.</summary>
    public void DestroyAllNetworkIdentitiesInInstanceBounds()
    {
        if (!ServerOnly.Check(this, nameof(DestroyAllNetworkIdentitiesInInstanceBounds))) return;
        var identities = new List<NetworkIdentity>();
        foreach (var collider in Overlapping(Physics.AllLayers, QueryTriggerInteraction.Collide))
            if (collider.SceneObject.GetComponentInParent<NetworkIdentity>() is { } identity && !identities.Contains(identity)) identities.Add(identity);
        var server = NetworkServer.For(World!);
        foreach (var identity in identities) server.Destroy(identity.SceneObject);
    }

    /// <summary>The colliders in the turned box, through the shared buffer (hits beyond its length are not seen).</summary>
    List<Collider> Overlapping(int layers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = hitsBuffer.Value;
        var count = Physics.OverlapBoxNonAlloc(bounds.Center, bounds.Extents, buffer, Transform.Rotation, layers, triggers);
        var hits = new List<Collider>(count);
        for (var i = 0; i < count; i++) hits.Add(buffer[i]!);
        Array.Clear(buffer, 0, count);
        return hits;
    }
}
