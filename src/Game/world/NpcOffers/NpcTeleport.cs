using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.Worlds;

/// <summary>
/// A passage to a fixed place of the world. The template names its destination object (scene
/// objects cannot live in a template); every copy finds it in its world when it wakes.
/// </summary>
public sealed class NpcTeleport : NpcOffer
{
    public Transform? destination;
    /// <summary>The name of the destination's scene object, looked up when the copy wakes.</summary>
    public string destinationName = "";

    protected override void Awake()
    {
        base.Awake();
        if (destination == null && destinationName.Length > 0) destination = World?.Scene.Find(destinationName)?.Transform;
        if (destination == null && destinationName.Length > 0) Log.Warning($"[NpcTeleport] {Name}: no destination \"{destinationName}\" in the world; the teleport is not offered");
    }

    public override bool HasOffer(Player player) => destination != null;

    public const string DisplayNameKey = "ui_npc_offer_teleport";

    public override string GetOfferName() => "Teleport: " + destination?.SceneObject.Name;

    /// <summary>"Teleport: " and the place, both in the captain's language.</summary>
    public override string GetDisplayName() =>
        LocalizationManager.Get(DisplayNameKey, LocalizationManager.TranslateVisibleText(destination?.SceneObject.Name));

    /// <summary>The captain's teleport component sends the request; the server warps the ship.</summary>
    public override void OnSelect(Player player)
    {
        if (player.GetComponent<INpcTeleportRequest>() is { } request) request.RequestNpcTeleport();
        else Log.Warning("[NpcTeleport] the captain has no teleport component to send the request");
    }
}
