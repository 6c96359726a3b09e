using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Worlds;

/// <summary>
/// A kind of island tower: the monster it is built on, its stats and model per level, the height
/// of its owner tag and its repair effect. The object template named after the asset is the
/// monster's with the <see cref="IslandTower"/> component, one child "BastionLv1", "BastionLv2"...
/// per level, the tag label and the effect; it is registered when the content loads.
/// </summary>
public sealed class ScriptableIslandTower : Asset
{
    public const string TagObjectName = "GuildTag";

    public ScriptableMonster? monster;
    /// <summary>The level a tower of this kind first spawns at.</summary>
    public int towerLevel = 1;
    public TowerLevelStats[] statsPerLevel = [];
    /// <summary>One model per level, in level order.</summary>
    public TowerLevelModel[] levelModels = [];
    public float tagHeight = 8;
    public string repairEffectColor = "#40FF6090";
    public Vector3 repairEffectScale = new(6, 6, 6);

    ObjectTemplate? template;

    /// <summary>The template of this kind; none while the asset names no monster.</summary>
    public ObjectTemplate? Template => template ??= monster != null ? BuildTemplate(monster) : null;

    /// <summary>The templates of every loaded tower kind, for the network managers' spawnables.</summary>
    public static IEnumerable<ObjectTemplate> Templates =>
        GameContent.Current.OfType<ScriptableIslandTower>().Select(t => t.Template).OfType<ObjectTemplate>();

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (monster == null) context.Error(nameof(monster), "names no monster; the tower cannot be built");
        else if (monster.type != EntityType.Tower) context.Warning(nameof(monster), $"\"{monster.name}\" is no Tower");
        if (statsPerLevel.Length == 0) context.Error(nameof(statsPerLevel), "has no level");
        if (towerLevel < 1 || towerLevel > statsPerLevel.Length) context.Error(nameof(towerLevel), "is no level of statsPerLevel");
        foreach (var (model, i) in levelModels.Select((m, i) => (m, i)))
            if (!Color.TryParseHex(model.color, out _)) context.Error($"levelModels[{i}].color", "expects \"#RRGGBB\" or \"#RRGGBBAA\"");
        if (!Color.TryParseHex(repairEffectColor, out _)) context.Error(nameof(repairEffectColor), "expects \"#RRGGBB\" or \"#RRGGBBAA\"");
        if (Template is { } built) ObjectTemplates.Register(built);
    }

    ObjectTemplate BuildTemplate(ScriptableMonster definition)
    {
        var root = definition.BuildTemplate().Root;
        root.Name = name;
        var tower = root.AddComponent<IslandTower>();
        tower.statsPerLevel = statsPerLevel;
        tower.levelVisuals = levelModels.Select((model, i) => AddModel(root, model, i + 1)).ToArray<SceneObject?>();
        tower.guildTagOverlay = AddTag(root);
        tower.repairEffectTemplate = BuildRepairEffect();
        tower.repairEffectScale = repairEffectScale;
        tower.SetSpawnLevel(towerLevel);
        return new ObjectTemplate(name, root);
    }

    static SceneObject AddModel(SceneObject root, TowerLevelModel model, int level)
    {
        var child = ObjectTemplate.AddChild(root, IslandTower.LevelVisualPrefix + level);
        child.Transform.LocalPosition = new Vector3(0, model.size.Y / 2, 0);
        child.Transform.LocalScale = model.size;
        var renderer = child.AddComponent<PrimitiveRenderer>();
        renderer.Shape = model.shape;
        renderer.Material = new Material("Tower level " + level) { Color = ColorOf(model.color) };
        // Only the current level's model shows.
        child.SetActive(false);
        return child;
    }

    WorldLabel AddTag(SceneObject root)
    {
        var label = ObjectTemplate.AddChild(root, TagObjectName).AddComponent<WorldLabel>();
        label.WorldOffset = new Vector3(0, tagHeight, 0);
        return label;
    }

    ObjectTemplate BuildRepairEffect() => ObjectTemplate.Build(name + " Repair", root =>
    {
        var renderer = root.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Sphere;
        renderer.Material = new Material("Tower repair") { Color = ColorOf(repairEffectColor), Queue = RenderQueue.Transparent, Lit = false };
    });

    static Color ColorOf(string hex) => Color.TryParseHex(hex, out var colour) ? colour : Color.White;
}
