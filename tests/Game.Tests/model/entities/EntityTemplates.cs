using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Entities;

/// <summary>Entity object templates as the game builds them: identity, level, health, mana, a mover and the entity.</summary>
static class EntityTemplates
{
    public static ObjectTemplate Of<TEntity>(string name, EntityType type = EntityType.Monster, bool withMovement = true, Action<SceneObject>? more = null)
        where TEntity : Entity, new() => ObjectTemplate.Build("EntityTest" + name, root =>
    {
        root.AddComponent<NetworkIdentity>();
        var level = root.AddComponent<Level>();
        var health = root.AddComponent<Health>();
        var mana = root.AddComponent<Mana>();
        var movement = withMovement ? root.AddComponent<CountingMovement>() : null;
        var entity = root.AddComponent<TEntity>();
        health.level = level;
        mana.level = level;
        mana.health = health;
        entity.type = type;
        entity.level = level;
        entity.health = health;
        entity.mana = mana;
        entity.movement = movement;
        more?.Invoke(root);
    });

    public static readonly ObjectTemplate Monster = Of<Monster>("Monster");
    public static readonly ObjectTemplate NpcShip = Of<NPCShip>("NpcShip", EntityType.NPCShip);
    public static readonly ObjectTemplate Flagship = Of<Flagship>("Flagship", EntityType.NPCShip);
    public static readonly ObjectTemplate Captain = Of<Player>("Captain", EntityType.Ship);
    public static readonly ObjectTemplate StillMonster = Of<Monster>("StillMonster", withMovement: false);
    /// <summary>A monster that can be hit: hits reach only entities with a combat component.</summary>
    public static readonly ObjectTemplate FightingMonster = Of<Monster>("FightingMonster", more: root => root.AddComponent<Combat>());

    /// <summary>An NPC ship with an overhead canvas (its name label).</summary>
    public static readonly ObjectTemplate LabelledShip = Of<NPCShip>("LabelledShip", EntityType.NPCShip,
        more: root => ObjectTemplate.AddChild(root, "Name label").AddComponent<Canvas>());

    /// <summary>An entity with only the base rules (its attack rule is the entity's own).</summary>
    public static readonly ObjectTemplate Plain = Of<Drifter>("Plain");

    public static readonly ObjectTemplate[] All = [Monster, NpcShip, Flagship, Captain, StillMonster, LabelledShip, FightingMonster, Plain];
}

/// <summary>
/// An NPC ship subclass that declares a variable of its own, so its deltas carry a second mask,
/// and keeps the last delta it received.
/// </summary>
public class Flagship : NPCShip
{
    [SyncOrder(1)] readonly SyncVar<int> pennants = new();

    public byte[]? lastDelta;

    public int Pennants
    {
        get => pennants.Value;
        set => pennants.Value = value;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        if (!initialState) lastDelta = reader.PeekRemaining().ToArray();
        base.OnDeserialize(reader, initialState);
    }
}
