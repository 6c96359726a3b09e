using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.SkillEffects;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// One NPC ship in a drawing client world without a window and on a manual clock, its hull a
/// plain mesh box of the given half beam and length, sailed by moving its transform frame by frame.
/// </summary>
sealed class ShipWakeRig
{
    public const double Frame = 1.0 / 60;
    public readonly World World;
    public readonly SceneObject Ship;
    public readonly NPCShip Npc;
    public readonly MeshRenderer Hull;
    public ShipWakeVisual Wake = null!;

    public ShipWakeRig(float halfBeam = 0.5f, float length = 2, Action<ShipWakeVisual>? author = null)
    {
        World = new World(new WorldOptions { Preferences = Preferences.InMemory(), Clock = new ManualClock() }) { IsClient = true };
        using var scope = World.Enter();
        Ship = new SceneObject("Wake test ship");
        Ship.SetActive(false);
        var level = Ship.AddComponent<Level>();
        level.current = level.max = 1;
        var health = Ship.AddComponent<Health>();
        health.level = level;
        health.baseHealth = new LinearInt(100, 0);
        Npc = Ship.AddComponent<NPCShip>();
        Npc.type = EntityType.NPCShip;
        Npc.health = health;
        Npc.level = level;
        Hull = AddHull("Hull", halfBeam, length);
        Wake = Ship.AddComponent<ShipWakeVisual>();
        author?.Invoke(Wake);
        Ship.SetActive(true);
        health.current = 100;
        World.RunFrames(1, Frame);
    }

    public MeshRenderer AddHull(string name, float halfBeam, float length)
    {
        using var scope = World.Enter();
        var part = new SceneObject(name);
        part.Transform.SetParent(Ship.Transform, worldPositionStays: false);
        var hull = part.AddComponent<MeshRenderer>();
        hull.Mesh = new Mesh { Vertices = [new Vector3(-halfBeam, 0, -length / 2), new Vector3(halfBeam, 0.6f, length / 2)] };
        return hull;
    }

    public T In<T>(Func<T> read)
    {
        using var scope = World.Enter();
        return read();
    }

    public void In(Action action)
    {
        using var scope = World.Enter();
        action();
    }

    public Vector3 Position => In(() => Ship.Transform.Position);

    /// <summary>Sails along +z at the speed for the time, one transform step per frame.</summary>
    public void Sail(float speed, double seconds, Vector3? direction = null)
    {
        var step = (direction ?? Vector3.UnitZ) * (float)(speed * Frame);
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++)
        {
            In(() => Ship.Transform.Position += step);
            World.RunFrames(1, Frame);
        }
    }

    /// <summary>Sails until the wake answers true; false when it never does within the frames.</summary>
    public bool SailUntil(float speed, Func<ShipWakeVisual, bool> done, int frames = 600)
    {
        for (var i = 0; i < frames; i++)
        {
            if (In(() => done(Wake))) return true;
            Sail(speed, Frame);
        }
        return In(() => done(Wake));
    }

    public void Wait(double seconds) => World.RunFrames((int)Math.Round(seconds / Frame), Frame);

    public bool Shown => In(() => Wake.wakeRenderer is { Enabled: true } && Wake.mesh!.Vertices.Length == ShipWakeVisual.VertexCount);
}
