/*
 * Assembles a sea monster's body from scaled spheres, cubes and cylinders, with no model asset
 * named here. Build gets a model object from Root, then hands it to the one shape method that
 * matches the monster's shape, and that method hangs its parts on it through Part. The shape
 * methods keep no state and do not call each other, so one body can be changed alone. What they
 * share is the set of static materials, where a change of colour reaches each shape that uses it.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.MovementSystems;
using static Zav.Game.SkillEffects.ProceduralModelParts;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The bodies of sea monsters built in code, one per <see cref="CreatureShape"/>, authored for a
/// hull of radius 1.5 with the head towards +z and the waterline at 0.
/// </summary>
public static class CreatureModels
{
    /// <summary>
    /// The part sizes below are plain numbers that do not read this constant, so changing it alone
    /// resizes nothing. A new radius means re-authoring the shapes too.
    /// </summary>
    public const float AuthoredRadius = 1.5f;
    /// <summary>
    /// Each paint is made once and handed to every creature built with it, so tinting one monster
    /// through its material would tint the others that share it.
    /// </summary>
    static readonly Material HumpBody = Paint("Creature body", 0.18f, 0.52f, 0.38f);
    static readonly Material HumpFin = Paint("Creature fin", 0.10f, 0.32f, 0.26f);
    static readonly Material Eye = Paint("Creature eye", 0.05f, 0.05f, 0.05f);
    /// <summary>
    /// Made by the same Paint call as the dark eye, so only the colour sets it apart. Kraken,
    /// serpent and ray use it.
    /// </summary>
    static readonly Material GlowEye = Paint("Creature glowing eye", 0.95f, 0.82f, 0.20f);
    static readonly Material SharkSkin = Paint("Shark skin", 0.40f, 0.46f, 0.52f);
    static readonly Material SharkBelly = Paint("Shark belly", 0.86f, 0.87f, 0.83f);
    static readonly Material CrabShell = Paint("Crab shell", 0.82f, 0.30f, 0.14f);
    static readonly Material CrabLeg = Paint("Crab leg", 0.60f, 0.20f, 0.10f);
    static readonly Material KrakenSkin = Paint("Kraken skin", 0.46f, 0.22f, 0.52f);
    static readonly Material KrakenArm = Paint("Kraken arm", 0.62f, 0.32f, 0.60f);
    static readonly Material SerpentScale = Paint("Serpent scale", 0.14f, 0.46f, 0.40f);
    static readonly Material SerpentCrest = Paint("Serpent crest", 0.88f, 0.38f, 0.14f);
    static readonly Material RaySkin = Paint("Ray skin", 0.18f, 0.22f, 0.50f);
    static readonly Material RayBelly = Paint("Ray belly", 0.72f, 0.76f, 0.90f);
    static readonly Material Crown = Paint("Crown gold", 0.95f, 0.76f, 0.22f);

    /// <summary>
    /// The shape must be set on the monster before this call, since it is read once here and a
    /// later change does not rebuild the body.
    /// </summary>
    public static void Build(Monster monster, float scale)
    {
        var model = Root(monster, scale);
        switch (monster.shape)
        {
            case CreatureShape.Shark: Shark(model); break;
            case CreatureShape.Crab: Crab(model); break;
            case CreatureShape.Kraken: Kraken(model); break;
            case CreatureShape.Serpent: Serpent(model); break;
            case CreatureShape.Ray: Ray(model); break;
            // A shape without a case of its own lands here, so a new CreatureShape value shows as
            // the hump until it gets a case.
            default: Hump(model); break;
        }
    }

    static void Hump(SceneObject model)
    {
        Part(model, "Body", PrimitiveType.Sphere, new Vector3(0, 0.3f, 0), new Vector3(1.8f, 0.9f, 3.2f), HumpBody);
        // The fin's lower edge is at 0.9 - 0.45 = 0.45, below the body's top at 0.3 + 0.45 = 0.75,
        // so no gap shows between them.
        Part(model, "Fin", PrimitiveType.Cube, new Vector3(0, 0.9f, -0.2f), new Vector3(0.12f, 0.9f, 0.9f), HumpFin);
        Part(model, "Head", PrimitiveType.Sphere, new Vector3(0, 0.45f, 1.5f), new Vector3(1.1f, 0.8f, 1.1f), HumpBody);
    }

    // A long grey torpedo with a swept dorsal fin, a forked tail and a pale belly.
    static void Shark(SceneObject model)
    {
        Part(model, "Body", PrimitiveType.Sphere, new Vector3(0, 0.3f, 0), new Vector3(1.1f, 0.8f, 3.6f), SharkSkin);
        // Sits lower than the body so that only its underside shows: it reaches down to 0.12 -
        // 0.25 = -0.13, the body only to 0.3 - 0.4 = -0.1.
        Part(model, "Belly", PrimitiveType.Sphere, new Vector3(0, 0.12f, 0.2f), new Vector3(0.95f, 0.5f, 3.1f), SharkBelly);
        Part(model, "Snout", PrimitiveType.Sphere, new Vector3(0, 0.32f, 1.75f), new Vector3(0.7f, 0.5f, 0.9f), SharkSkin);
        // The last vector holds angles in degrees as yaw, pitch, roll. A negative pitch leans a
        // part's top back towards the tail, a positive one towards the head.
        Part(model, "Dorsal Fin", PrimitiveType.Cube, new Vector3(0, 0.95f, 0), new Vector3(0.1f, 0.95f, 0.7f), SharkSkin, new Vector3(0, -35, 0));
        Part(model, "Tail Upper", PrimitiveType.Cube, new Vector3(0, 0.75f, -2.0f), new Vector3(0.1f, 1.0f, 0.4f), SharkSkin, new Vector3(0, -40, 0));
        // The opposite pitch to the upper half swings the lower end backwards, which opens the
        // fork.
        Part(model, "Tail Lower", PrimitiveType.Cube, new Vector3(0, 0.1f, -1.95f), new Vector3(0.1f, 0.6f, 0.3f), SharkSkin, new Vector3(0, 40, 0));
        // Side mirrors the pair: it flips x, and also yaw and roll, because with the same sign
        // both fins would turn the same way instead of mirroring.
        foreach (var side in new[] { -1f, 1f })
        {
            Part(model, "Pectoral Fin", PrimitiveType.Cube, new Vector3(side * 0.75f, 0.12f, 0.5f), new Vector3(0.9f, 0.06f, 0.45f), SharkSkin, new Vector3(side * 30, 0, side * -15));
            Part(model, "Eye", PrimitiveType.Sphere, new Vector3(side * 0.3f, 0.48f, 1.9f), new Vector3(0.12f), Eye);
        }
    }

    // A wide flat shell on six splayed legs, two big claws in front and eyes on stalks.
    static void Crab(SceneObject model)
    {
        Part(model, "Shell", PrimitiveType.Sphere, new Vector3(0, 0.4f, 0), new Vector3(2.6f, 0.75f, 1.9f), CrabShell);
        foreach (var side in new[] { -1f, 1f })
        {
            // The roll of 60 swings each leg's lower end outwards, and down to about 0.2 - 0.55 *
            // cos 60 = -0.075, just under the waterline.
            foreach (var z in new[] { -0.6f, 0f, 0.55f })
                Part(model, "Leg", PrimitiveType.Cylinder, new Vector3(side * 1.45f, 0.2f, z), new Vector3(0.14f, 1.1f, 0.14f), CrabLeg, new Vector3(0, 0, side * 60));
            // A pitch of 75 tips the upright cylinder nearly flat, pointing forward to the claw.
            Part(model, "Claw Arm", PrimitiveType.Cylinder, new Vector3(side * 0.8f, 0.4f, 1.2f), new Vector3(0.2f, 0.9f, 0.2f), CrabLeg, new Vector3(side * -25, 75, 0));
            Part(model, "Claw", PrimitiveType.Sphere, new Vector3(side * 1.0f, 0.5f, 1.75f), new Vector3(0.7f, 0.5f, 0.85f), CrabShell);
            Part(model, "Pincer", PrimitiveType.Cube, new Vector3(side * 0.85f, 0.5f, 2.2f), new Vector3(0.14f, 0.2f, 0.5f), CrabLeg, new Vector3(side * 20, 0, 0));
            Part(model, "Eye Stalk", PrimitiveType.Cylinder, new Vector3(side * 0.3f, 0.85f, 0.8f), new Vector3(0.07f, 0.45f, 0.07f), CrabLeg);
            Part(model, "Eye", PrimitiveType.Sphere, new Vector3(side * 0.3f, 1.1f, 0.8f), new Vector3(0.18f), Eye);
        }
    }

    // A tall mantle over a head with glowing eyes and eight arms spread on the water.
    static void Kraken(SceneObject model)
    {
        Part(model, "Mantle", PrimitiveType.Sphere, new Vector3(0, 1.1f, -0.4f), new Vector3(1.7f, 2.3f, 1.7f), KrakenSkin, new Vector3(0, -20, 0));
        Part(model, "Head", PrimitiveType.Sphere, new Vector3(0, 0.5f, 0.55f), new Vector3(1.5f, 0.9f, 1.3f), KrakenSkin);
        foreach (var side in new[] { -1f, 1f })
            Part(model, "Eye", PrimitiveType.Sphere, new Vector3(side * 0.45f, 0.72f, 1.1f), new Vector3(0.32f), GlowEye);
        for (var arm = 0; arm < 8; arm++)
        {
            // Eight arms 45 degrees apart. The half step of 22.5 keeps the arms off the centre
            // line, so the first and last (22.5 and 337.5) straddle the head.
            var angle = arm * 45f + 22.5f;
            var outward = new Vector3(MathF.Sin(angle * MathF.PI / 180), 0, MathF.Cos(angle * MathF.PI / 180));
            // The same angle places the arm and yaws it, so the two must change together or the
            // arms no longer point outwards. The pitch of 100 is 10 past flat, which dips the
            // outer end to about -0.045.
            Part(model, "Arm", PrimitiveType.Cylinder, new Vector3(0, 0.12f, 0.2f) + outward * 1.45f, new Vector3(0.28f, 1.9f, 0.28f), KrakenArm, new Vector3(angle, 100, 0));
        }
    }

    // Coils breaking the surface one behind the other, a raised neck and head with a fiery crest.
    static void Serpent(SceneObject model)
    {
        // Each entry is z, y, size, from tail to neck. The uneven heights and sizes make the back
        // undulate.
        var coils = new[] { (-2.0f, 0.15f, 0.55f), (-1.1f, 0.3f, 0.75f), (-0.1f, 0.2f, 0.85f), (0.8f, 0.3f, 0.8f) };
        foreach (var (z, y, size) in coils)
        {
            Part(model, "Coil", PrimitiveType.Sphere, new Vector3(0, y, z), new Vector3(size * 0.8f, size * 1.1f, size * 1.3f), SerpentScale);
            // Half of the coil's height of size * 1.1 is size * 0.55, so the spine is centred on
            // the coil's top, at 0.3 + 0.44 = 0.74 for the last one.
            Part(model, "Spine", PrimitiveType.Cube, new Vector3(0, y + size * 0.55f, z), new Vector3(0.06f, 0.35f, size * 0.6f), SerpentCrest, new Vector3(0, -30, 0));
        }
        // Leaning 25 degrees forward brings the neck's top to about y 1.58, z 1.75, inside the
        // head placed next. Move one and the other has to follow.
        Part(model, "Neck", PrimitiveType.Cylinder, new Vector3(0, 0.95f, 1.45f), new Vector3(0.45f, 1.4f, 0.45f), SerpentScale, new Vector3(0, 25, 0));
        Part(model, "Head", PrimitiveType.Sphere, new Vector3(0, 1.65f, 1.85f), new Vector3(0.6f, 0.5f, 1.0f), SerpentScale);
        Part(model, "Crest", PrimitiveType.Cube, new Vector3(0, 1.95f, 1.6f), new Vector3(0.06f, 0.4f, 0.7f), SerpentCrest, new Vector3(0, -20, 0));
        Part(model, "Tail Fin", PrimitiveType.Cube, new Vector3(0, 0.3f, -2.5f), new Vector3(0.08f, 0.6f, 0.5f), SerpentCrest, new Vector3(0, 35, 0));
        foreach (var side in new[] { -1f, 1f })
            Part(model, "Eye", PrimitiveType.Sphere, new Vector3(side * 0.24f, 1.75f, 2.15f), new Vector3(0.12f), GlowEye);
    }

    // A manta's wide wings with a long whip tail and a golden crown on its head.
    static void Ray(SceneObject model)
    {
        Part(model, "Wings", PrimitiveType.Sphere, new Vector3(0, 0.2f, 0), new Vector3(3.8f, 0.35f, 1.9f), RaySkin);
        // Turned by 45 degrees, the square becomes a diamond whose corners reach 2.3 * 0.707 =
        // 1.63 from its centre, past the wings' 0.95 in front and behind.
        Part(model, "Wing Points", PrimitiveType.Cube, new Vector3(0, 0.18f, -0.1f), new Vector3(2.3f, 0.25f, 2.3f), RaySkin, new Vector3(45, 0, 0));
        Part(model, "Belly", PrimitiveType.Sphere, new Vector3(0, 0.05f, 0), new Vector3(2.6f, 0.2f, 1.5f), RayBelly);
        // Pitched by 90 the cylinder lies along z, from -1.1 under the wings to -3.5.
        Part(model, "Tail", PrimitiveType.Cylinder, new Vector3(0, 0.2f, -2.3f), new Vector3(0.1f, 2.4f, 0.1f), RaySkin, new Vector3(0, 90, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(model, "Head Fin", PrimitiveType.Cube, new Vector3(side * 0.45f, 0.3f, 1.25f), new Vector3(0.2f, 0.18f, 0.7f), RaySkin);
            Part(model, "Eye", PrimitiveType.Sphere, new Vector3(side * 0.35f, 0.42f, 0.85f), new Vector3(0.14f), GlowEye);
        }
        Part(model, "Crown Band", PrimitiveType.Cylinder, new Vector3(0, 0.5f, 0.35f), new Vector3(0.75f, 0.14f, 0.75f), Crown);
        for (var point = 0; point < 5; point++)
        {
            // Five points spread over the circle, 360 / 5 = 72 degrees each, here in radians for
            // Sin and Cos. Point 0 faces forward.
            var angle = point * 72f * MathF.PI / 180;
            // The ring shares the band's centre at z 0.35, and its radius of 0.33 keeps the points
            // on the band. Their feet at 0.545 sink slightly into its top at 0.57.
            Part(model, "Crown Point", PrimitiveType.Cube, new Vector3(MathF.Sin(angle) * 0.33f, 0.72f, 0.35f + MathF.Cos(angle) * 0.33f), new Vector3(0.12f, 0.35f, 0.12f), Crown);
        }
    }
}
