using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.MovementSystems;

// What a client shows of a pet: the animator's flags after each frame, the owner's name above it
// in the colour the local captain should see it in, and what a second click on it does.
public partial class Pet
{
    public const string OwnerPlateName = "OwnerNameOverlay";

    /// <summary>Client: the plate with the owner's name; made on the first frame when the template has none.</summary>
    public WorldLabel? ownerNameOverlay;
    public Color ownerPlateDefaultColor = new(1, 1, 1, 1);
    public Color ownerPlatePartyColor = new(0.341f, 0.965f, 0.702f, 1);
    /// <summary>Distance within which a click on another's pet walks no closer.</summary>
    public float interactionRange = 4;

    protected override void UpdateClient() { }

    protected override void UpdateOverlays()
    {
        base.UpdateOverlays();
        ownerNameOverlay ??= AddOwnerPlate();
        var captain = owner;
        ownerNameOverlay.Text = captain != null ? captain.Name : "?";
        if (Player.localPlayer is { } local) ownerNameOverlay.Color = PlateColour(local, captain);
    }

    Color PlateColour(Player local, Player? captain)
    {
        if (captain == null) return ownerPlateDefaultColor;
        if (captain.IsMurderer()) return captain.nameOverlayMurdererColor;
        if (captain.IsOffender()) return captain.nameOverlayOffenderColor;
        if (local.party is { InParty: true } party && party.party.Contains(captain.Name)) return ownerPlatePartyColor;
        return ownerPlateDefaultColor;
    }

    WorldLabel AddOwnerPlate()
    {
        var plate = new SceneObject(OwnerPlateName) { Layer = SceneObject.Layer };
        plate.Transform.SetParent(Transform, worldPositionStays: false);
        var label = plate.AddComponent<WorldLabel>();
        label.FontSize = 12;
        label.ScreenOffset = new Vector2(0, 24);
        return label;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (World is not { IsClient: true } || GetComponentInChildren<Animator>() is not { Enabled: true } animator) return;
        var moving = state == StateMoving && movement != null && movement.GetVelocity().LengthSquared() >= 1e-10f;
        EntityAnimatorFlags.SetStates(animator, state, moving);
        EntityAnimatorFlags.SetSkills(animator, skills, learnedOnly: false);
    }

    /// <summary>Client: the own pet does nothing; another's is attacked when it may be, else approached.</summary>
    public override void OnInteract()
    {
        if (!ClientOnly.Check(this, nameof(OnInteract)) || Player.localPlayer is not { } player) return;
        if (player.petControl?.activePet == this) return;
        if (player.CanAttack(this) && player.skills is PlayerSkills { skills.Count: > 0 } captainSkills)
        {
            captainSkills.TryUse(0, ignoreState: false);
            return;
        }
        player.movement?.Navigate(Utils.ClosestPoint(this, player.Transform.Position), interactionRange);
    }
}
