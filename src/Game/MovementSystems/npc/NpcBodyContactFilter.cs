using Zav.Engine.Config;
using Zav.Engine.Physics;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// On a headless server, switches off the trigger contacts between the body triggers of two plain
/// monsters or NPC ships. Their only listener is the entity's, which heeds safe zones alone, so
/// one hull touching another changes nothing, yet a wave of ships round one captain makes thousands
/// of such pairs at every physics step. The body triggers the ground filter takes
/// (<see cref="NpcGroundContactFilter"/>, in the same pass) that carry no safe zone share one ignore group, so the
/// step never pairs them, at no cost per pair; their contacts with everything else stay, and a
/// monster with a trigger handler of its own keeps all of them.
/// </summary>
public static class NpcBodyContactFilter
{
    public const string KeepBodyContactsFlag = "-zav-keep-npc-body-contacts";

    /// <summary>The physics ignore group of the filtered body triggers.</summary>
    public const int MonsterBodiesGroup = 1;

    static readonly OptOutSwitch enabled = new(KeepBodyContactsFlag);

    /// <summary>Process-wide: true unless the command line holds "-zav-keep-npc-body-contacts".</summary>
    public static bool Enabled
    {
        get => enabled.On;
        set => enabled.On = value;
    }

    /// <summary>Reads the option again, after the arguments changed.</summary>
    public static void Reset() => enabled.Reset();

    /// <summary>A body trigger the ground filter takes joins the group, unless its object is a safe zone, whose leaving another entity would hear.</summary>
    internal static void Group(Collider collider)
    {
        if (collider.GetComponent<SafeZone>() == null) collider.IgnoreGroup = MonsterBodiesGroup;
    }
}
