using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The definition of a summoned companion (a pet or a mount): the object template named after
/// the asset ("Parrot") is built and registered when the content loads, so the pet and mount
/// items that name it in their <c>summonPrefab</c> bring it out. The look is a few coloured
/// primitives under "Model", made with the template.
/// </summary>
public abstract class ScriptableCompanion : Asset
{
    public const string ModelName = "Model";

    public int maxLevel = 1;
    public LinearInt health = new(100, 0);
    public int healthRecoveryRate;
    public LinearInt defense = new(1, 0);
    /// <summary>Its own speed (a pet sails at its owner's while it has one).</summary>
    public LinearFloat speed = new(5, 0);
    /// <summary>Radius of the body, a trigger sphere on the companion's kinematic body.</summary>
    public float colliderRadius = 0.6f;
    /// <summary>Seconds from death until it is removed.</summary>
    public float deathTime = 2;
    /// <summary>Colours of the look, "#RRGGBB".</summary>
    public string bodyColor = "#808080";
    public string detailColor = "#4D4D4D";

    ObjectTemplate? template;

    public ObjectTemplate Template => template ??= BuildTemplate();

    /// <summary>The templates of every loaded companion definition, in load order, for the network managers' spawnables.</summary>
    public static IEnumerable<ObjectTemplate> Templates => GameContent.Current.OfType<ScriptableCompanion>().Select(c => c.Template);

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (maxLevel < 1) context.Error(nameof(maxLevel), "is below 1");
        if (!Color.TryParseHex(bodyColor, out _)) context.Error(nameof(bodyColor), "is no \"#RRGGBB\" colour");
        if (!Color.TryParseHex(detailColor, out _)) context.Error(nameof(detailColor), "is no \"#RRGGBB\" colour");
        ObjectTemplates.Register(Template);
    }

    public ObjectTemplate BuildTemplate() => ObjectTemplate.Build(name, root =>
    {
        root.Layer = Layers.NameToLayer("Pet");
        root.AddComponent<NetworkIdentity>();
        var levelComponent = root.AddComponent<Level>();
        var healthComponent = root.AddComponent<Health>();
        var mana = root.AddComponent<Mana>();
        levelComponent.current = 1;
        levelComponent.max = maxLevel;
        healthComponent.level = mana.level = levelComponent;
        healthComponent.baseHealth = health;
        healthComponent.baseRecoveryRate = healthRecoveryRate;
        mana.health = healthComponent;
        mana.baseMana = new LinearInt(0, 0);
        mana.baseRecoveryRate = 0;
        var companion = AddKind(root, levelComponent);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var hull = root.AddComponent<SphereCollider>();
        hull.IsTrigger = true;
        hull.Radius = colliderRadius;
        companion.level = levelComponent;
        companion.health = healthComponent;
        companion.mana = mana;
        companion.entityCollider = hull;
        companion.baseSpeed = speed;
        companion.deathTime = deathTime;
        var model = ObjectTemplate.AddChild(root, ModelName);
        model.Layer = root.Layer;
        var animator = model.AddComponent<Animator>();
        foreach (var flag in new[] { EntityAnimatorFlags.Moving, EntityAnimatorFlags.Casting, EntityAnimatorFlags.Stunned, EntityAnimatorFlags.Dead })
            animator.AddBool(flag);
        BuildModel(model, Paint(" body", bodyColor), Paint(" detail", detailColor));
    });

    Material Paint(string part, string hex) =>
        new(name + part) { Color = Color.TryParseHex(hex, out var colour) ? colour : Color.Gray };

    /// <summary>The kind's own components (combat, skills, movement, the entity) on the root; returns the entity.</summary>
    protected abstract Summonable AddKind(SceneObject root, Level level);

    /// <summary>The kind's look under the model.</summary>
    protected abstract void BuildModel(SceneObject model, Material body, Material detail);

    protected static void Part(SceneObject model, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material)
    {
        var part = ObjectTemplate.AddChild(model, name);
        part.Layer = model.Layer;
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
    }
}
