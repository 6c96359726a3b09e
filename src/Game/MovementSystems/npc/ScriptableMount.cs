using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>A mount's definition: its speed carries the rider, its seat height places the rider's mesh.</summary>
public sealed class ScriptableMount : ScriptableCompanion
{
    public const string SeatName = "Seat";

    /// <summary>Height of the seat above the mount's origin.</summary>
    public float seatHeight = 1.4f;

    protected override Summonable AddKind(SceneObject root, Level level)
    {
        var combat = root.AddComponent<Combat>();
        var mountSkills = root.AddComponent<MountSkills>();
        root.AddComponent<NetworkName>();
        var mount = root.AddComponent<Mount>();
        combat.level = level;
        combat.entity = mount;
        combat.baseDefense = defense;
        mountSkills.entity = mount;
        mountSkills.health = root.GetComponent<Health>();
        mountSkills.mana = root.GetComponent<Mana>();
        var seat = ObjectTemplate.AddChild(root, SeatName);
        seat.Transform.LocalPosition = new Vector3(0, seatHeight, 0);
        mount.type = EntityType.Monster;
        mount.skills = mountSkills;
        mount.seat = seat.Transform;
        return mount;
    }

    // A sea turtle under the ship: a broad shell, a head and four flippers.
    protected override void BuildModel(SceneObject model, Material body, Material detail)
    {
        Part(model, "Shell", PrimitiveType.Sphere, new Vector3(0, 0.2f, 0), new Vector3(3.0f, 0.9f, 4.4f), body);
        Part(model, "Head", PrimitiveType.Sphere, new Vector3(0, 0.2f, 2.6f), new Vector3(0.9f, 0.7f, 1.0f), detail);
        foreach (var (name, x, z) in new[] { ("Flipper FL", -1.6f, 1.3f), ("Flipper FR", 1.6f, 1.3f), ("Flipper BL", -1.3f, -1.6f), ("Flipper BR", 1.3f, -1.6f) })
            Part(model, name, PrimitiveType.Cube, new Vector3(x, 0, z), new Vector3(1.2f, 0.12f, 0.6f), detail);
    }
}
