/*
 * Assembles a fixed body of coloured primitives for a service NPC. ProceduralShipModel.Attach
 * calls Build with a scale taken from the NPC's hull, after checking that the entity has no model
 * yet. Build makes the scaled root through Root, picks one body by the first service found, and
 * that body's method hangs its parts on the root through Part. Positions and sizes are in the
 * root's own units, so the scale applies to the whole body at once.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Worlds;
using static Zav.Game.SkillEffects.ProceduralModelParts;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The looks of service NPCs built in code, chosen by what they offer so that a captain knows the
/// trader from the harbour master at a glance: a merchant barge loaded with crates for trading, a
/// harbour office on a pier for quests, a pontoon under a fleet banner for the fleet desk, a buoy
/// for any other. Authored for a hull of radius 2, their front towards +z.
/// </summary>
public static class ServiceNpcModels
{
    /// <summary>
    /// Divisor for the hull's radius in Scale: a sphere of radius 3 gives 3 / 2 = 1.5, held between
    /// 0.5 and 3. The part sizes below are drawn to it, so changing it alone resizes the NPCs.
    /// </summary>
    public const float AuthoredRadius = 2;
    /// <summary>
    /// Also used for the door, flagpoles and awning posts, so a new colour here shows on more than
    /// the pier.
    /// </summary>
    static readonly Material Pile = Paint("Pier pile", 0.26f, 0.19f, 0.13f);
    static readonly Material Plank = Paint("Pier plank", 0.56f, 0.41f, 0.25f);
    static readonly Material Whitewash = Paint("Whitewash", 0.90f, 0.87f, 0.79f);
    static readonly Material RoofTile = Paint("Roof tile", 0.64f, 0.20f, 0.15f);
    static readonly Material HarbourBlue = Paint("Harbour blue", 0.16f, 0.36f, 0.78f);
    static readonly Material Hull = Paint("Barge hull", 0.42f, 0.27f, 0.15f);
    static readonly Material Crate = Paint("Crate", 0.74f, 0.56f, 0.32f);
    static readonly Material GreenCrate = Paint("Green crate", 0.30f, 0.52f, 0.28f);
    static readonly Material Barrel = Paint("Barrel", 0.46f, 0.30f, 0.17f);
    static readonly Material AwningRed = Paint("Awning red", 0.80f, 0.18f, 0.16f);
    static readonly Material AwningCream = Paint("Awning cream", 0.95f, 0.90f, 0.76f);
    static readonly Material Coin = Paint("Coin gold", 0.96f, 0.78f, 0.22f);
    static readonly Material Pontoon = Paint("Pontoon", 0.36f, 0.40f, 0.44f);
    static readonly Material FleetNavy = Paint("Fleet navy", 0.12f, 0.17f, 0.42f);
    static readonly Material FleetGold = Paint("Fleet gold", 0.90f, 0.70f, 0.20f);
    static readonly Material BuoyRed = Paint("Buoy red", 0.85f, 0.22f, 0.18f);

    /// <summary>
    /// The order of the tests is the priority: an NPC with both trading and quests gets the barge.
    /// Root also adds a pose that rewrites the model's local rotation each frame, so a lasting turn
    /// belongs on the parts.
    /// </summary>
    public static void Build(Npc npc, float scale)
    {
        var model = Root(npc, scale);
        if (npc.trading != null) MerchantBarge(model);
        else if (npc.quests != null) HarbourOffice(model);
        else if (npc.guildManagement != null) FleetPontoon(model);
        else Buoy(model);
    }

    static void HarbourOffice(SceneObject model)
    {
        foreach (var (x, z) in new[] { (-1.4f, -1.4f), (1.4f, -1.4f), (-1.4f, 1.4f), (1.4f, 1.4f) })
            Part(model, "Pile", PrimitiveType.Cylinder, new Vector3(x, -0.1f, z), new Vector3(0.28f, 1.4f, 0.28f), Pile);
        Part(model, "Pier", PrimitiveType.Cube, new Vector3(0, 0.6f, 0), new Vector3(3.5f, 0.25f, 3.5f), Plank);
        Part(model, "Office", PrimitiveType.Cube, new Vector3(0, 1.5f, -0.4f), new Vector3(2.1f, 1.6f, 1.8f), Whitewash);
        // The roll follows the side, so each slab falls outwards: at 33 degrees the inner edges
        // meet near x = 0 at a height of about 3.0, and the outer ones drop to about 2.2, past the
        // walls.
        foreach (var side in new[] { -1f, 1f })
            Part(model, "Roof", PrimitiveType.Cube, new Vector3(side * 0.58f, 2.62f, -0.4f), new Vector3(1.45f, 0.14f, 2.1f), RoofTile, new Vector3(0, 0, side * -33));
        // The office's front wall ends at z = -0.4 + 0.9 = 0.5, so at 0.52 the door and window
        // stand slightly proud of it instead of being buried.
        Part(model, "Door", PrimitiveType.Cube, new Vector3(0, 1.2f, 0.52f), new Vector3(0.55f, 0.95f, 0.06f), Pile);
        Part(model, "Window", PrimitiveType.Cube, new Vector3(0.65f, 1.7f, 0.52f), new Vector3(0.4f, 0.4f, 0.06f), HarbourBlue);
        Part(model, "Flagpole", PrimitiveType.Cylinder, new Vector3(1.35f, 2.0f, 1.35f), new Vector3(0.12f, 2.8f, 0.12f), Pile);
        Part(model, "Harbour Flag", PrimitiveType.Cube, new Vector3(1.75f, 3.1f, 1.35f), new Vector3(0.8f, 0.5f, 0.05f), HarbourBlue);
    }

    static void MerchantBarge(SceneObject model)
    {
        Part(model, "Hull", PrimitiveType.Cube, new Vector3(0, 0.3f, 0), new Vector3(2.9f, 0.7f, 3.4f), Hull);
        Part(model, "Bow", PrimitiveType.Cube, new Vector3(0, 0.35f, 1.9f), new Vector3(1.9f, 0.6f, 0.7f), Hull);
        Part(model, "Crate", PrimitiveType.Cube, new Vector3(-0.7f, 1.05f, -0.7f), new Vector3(0.85f, 0.8f, 0.85f), Crate);
        Part(model, "Crate", PrimitiveType.Cube, new Vector3(0.65f, 0.95f, -0.9f), new Vector3(0.7f, 0.6f, 0.7f), Crate);
        // Rests on the first crate, whose top is at 1.05 + 0.4 = 1.45; the lower cargo stands on
        // the hull's top at 0.65.
        Part(model, "Crate", PrimitiveType.Cube, new Vector3(-0.6f, 1.75f, -0.7f), new Vector3(0.6f, 0.6f, 0.6f), GreenCrate);
        foreach (var (x, z) in new[] { (0.8f, 0.5f), (0.15f, 0.9f) })
            Part(model, "Barrel", PrimitiveType.Cylinder, new Vector3(x, 1.0f, z), new Vector3(0.55f, 0.7f, 0.55f), Barrel);
        foreach (var (x, z) in new[] { (-1.3f, -1.5f), (1.3f, -1.5f), (-1.3f, 1.2f), (1.3f, 1.2f) })
            Part(model, "Awning Post", PrimitiveType.Cylinder, new Vector3(x, 1.5f, z), new Vector3(0.1f, 1.8f, 0.1f), Pile);
        // Stripes 0.6 wide at a step of 0.6 touch without gaps, from x = -1.5 to 1.5; the even
        // ones are red, so both edges are.
        for (var stripe = 0; stripe < 5; stripe++)
            Part(model, "Awning", PrimitiveType.Cube, new Vector3(-1.2f + stripe * 0.6f, 2.45f, -0.15f), new Vector3(0.6f, 0.08f, 3.0f), stripe % 2 == 0 ? AwningRed : AwningCream);
        // The middle component of the turn is pitch: 90 degrees tips the upright cylinder so that
        // its round face looks to the front.
        Part(model, "Coin Sign", PrimitiveType.Cylinder, new Vector3(0, 2.95f, 1.2f), new Vector3(0.75f, 0.08f, 0.75f), Coin, new Vector3(0, 90, 0));
    }

    static void FleetPontoon(SceneObject model)
    {
        Part(model, "Pontoon", PrimitiveType.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(3.7f, 0.45f, 3.7f), Pontoon);
        Part(model, "Deck", PrimitiveType.Cylinder, new Vector3(0, 0.46f, 0), new Vector3(3.3f, 0.08f, 3.3f), Plank);
        Part(model, "Pavilion", PrimitiveType.Cylinder, new Vector3(0, 1.15f, -0.5f), new Vector3(1.8f, 1.3f, 1.8f), FleetNavy);
        // Centred on the pavilion's top at 1.8, so only the upper half shows, as a dome.
        Part(model, "Pavilion Roof", PrimitiveType.Sphere, new Vector3(0, 1.8f, -0.5f), new Vector3(2.0f, 0.9f, 2.0f), FleetGold);
        Part(model, "Desk", PrimitiveType.Cube, new Vector3(0, 0.8f, 0.95f), new Vector3(1.3f, 0.6f, 0.5f), Plank);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(model, "Flagpole", PrimitiveType.Cylinder, new Vector3(side * 1.3f, 2.3f, 0.9f), new Vector3(0.12f, 4.0f, 0.12f), Pile);
            Part(model, "Fleet Banner", PrimitiveType.Cube, new Vector3(side * 1.3f, 3.3f, 0.9f), new Vector3(0.05f, 1.3f, 0.75f), FleetNavy);
            // Slightly thicker and wider than the banner at the same centre, so its faces lie
            // outside the banner's and do not flicker against them.
            Part(model, "Banner Stripe", PrimitiveType.Cube, new Vector3(side * 1.3f, 3.3f, 0.9f), new Vector3(0.07f, 0.2f, 0.76f), FleetGold);
        }
    }

    static void Buoy(SceneObject model)
    {
        Part(model, "Buoy", PrimitiveType.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(1.2f, 1.2f, 1.2f), BuoyRed);
        // Sunk into the buoy, whose top is at 1.1, so no gap shows between them.
        Part(model, "Buoy Top", PrimitiveType.Sphere, new Vector3(0, 1.2f, 0), new Vector3(0.8f), AwningCream);
    }
}
