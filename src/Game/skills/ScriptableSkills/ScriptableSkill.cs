using System.Globalization;
using System.Numerics;
using System.Text;
using Zav.Engine.Audio;
using Zav.Engine.Content;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Ops;

namespace Zav.Game.Skills;

/// <summary>
/// The definition of a skill, found by the stable hash of its asset name; <c>Skill</c> and
/// <c>Buff</c> records store that hash. Level-scaled values are read at the skill level.
/// </summary>
public abstract class ScriptableSkill : Asset
{
    public bool followupDefaultAttack;
    public string toolTip = "";
    /// <summary>Resource path of the icon.</summary>
    public string image = "";
    public bool learnDefault;
    public bool showCastBar;
    public bool cancelCastIfTargetDied;
    public bool allowMovement;
    public ScriptableSkill? predecessor;
    public int predecessorLevel = 1;
    /// <summary>Prefix of the equipped weapon's category the skill needs; empty: no weapon needed.</summary>
    public string requiredWeaponCategory = "";
    public LinearInt requiredLevel;
    public ScriptableItem? requiredUpgradeItem;
    public LinearInt requiredUpgradeItemAmount;
    public int maxLevel = 1;
    public LinearInt manaCosts;
    public LinearFloat castTime;
    public LinearFloat cooldown;
    public LinearFloat castRange;
    /// <summary>Resource path of the sound played when the cast starts.</summary>
    public string castSound = "";

    static readonly DefinitionRegistryCache<int, ScriptableSkill> registry = new(BuildRegistry);

    /// <summary>Every skill by the stable hash of its name, in load order. Empty while two skills share a name (logged on each access).</summary>
    public static DefinitionRegistry<int, ScriptableSkill> All => registry.Get();

    public static bool TryGetValue(int hash, out ScriptableSkill skill) => All.TryGetValue(hash, out skill!);

    public static ScriptableSkill Get(int hash) => TryGetValue(hash, out var skill) ? skill
        : throw new KeyNotFoundException("There is no ScriptableSkill with hash=" + hash + ". Make sure that all ScriptableSkills are in the Resources folder so they are loaded properly.");

    public static bool TryGetByName(string name, out ScriptableSkill skill) => TryGetValue(StableHash.Of(name), out skill);

    static DefinitionRegistry<int, ScriptableSkill>? BuildRegistry(AssetCatalog catalog) =>
        DefinitionNames.BuildByHash(catalog.OfType<ScriptableSkill>(),
            name => "Resources folder contains multiple ScriptableSkills with the name " + name + ". If you are using subfolders like 'Warrior/NormalAttack' and 'Archer/NormalAttack', then rename them to 'Warrior/(Warrior)NormalAttack' and 'Archer/(Archer)NormalAttack' instead.");

    // ---- casting ----

    /// <summary>The caster is alive, has the mana the level costs and carries the weapon the skill needs.</summary>
    public virtual bool CheckSelf(Entity caster, int skillLevel) =>
        caster.health is { current: > 0 } && (caster.mana?.current ?? 0) >= manaCosts.Get(skillLevel) && CheckWeapon(caster);

    /// <summary>Whether the caster's target suits the skill; kinds may correct the target. Kinds that never name one cannot be cast.</summary>
    public virtual bool CheckTarget(Entity caster) => false;

    /// <summary>Whether the caster is in range; <paramref name="destination"/> is where it must go otherwise.</summary>
    public virtual bool CheckDistance(Entity caster, int skillLevel, out Vector3 destination)
    {
        destination = caster.CachedTransform.Position;
        return false;
    }

    /// <summary>Server: the skill's effect when a cast finishes.</summary>
    public virtual void Apply(Entity caster, int skillLevel) { }

    /// <summary>Client: the cast sound, once, on the caster's audio source.</summary>
    public virtual void OnCastStarted(Entity caster)
    {
        if (string.IsNullOrWhiteSpace(castSound)) return;
        var source = caster.GetComponent<AudioSource>();
        var clip = source == null ? null : Resources.Load<AudioClip>(castSound);
        if (clip != null) source!.PlayOneShot(clip, 1);
    }

    /// <summary>Client: when a cast finishes; nothing by default.</summary>
    public virtual void OnCastFinished(Entity caster) { }

    /// <summary>No weapon needed, or an equipped weapon of the category (prefix) that is still usable.</summary>
    public bool CheckWeapon(Entity caster)
    {
        if (string.IsNullOrWhiteSpace(requiredWeaponCategory)) return true;
        var equipment = caster.equipment;
        if (equipment == null) return false;
        var index = equipment.GetEquippedWeaponIndex();
        return index != -1
            && equipment.GetEquippedWeaponCategory().StartsWith(requiredWeaponCategory, StringComparison.Ordinal)
            && equipment.slots[index].item.CheckDurability();
    }

    /// <summary>Set and with health above 0.</summary>
    protected static bool IsAlive(Entity? entity) => entity != null && entity.health is { current: > 0 };

    /// <summary>Destination and range test against a target: its closest point, within the range by closest distance.</summary>
    protected static bool InRangeOf(Entity caster, Entity? target, float range, out Vector3 destination)
    {
        if (target == null)
        {
            destination = caster.CachedTransform.Position;
            return false;
        }
        destination = Utils.ClosestPoint(target, caster.CachedTransform.Position);
        return Utils.ClosestDistance(caster, target) <= range;
    }

    /// <summary>Server: spawns an effect object from a template at the target, for every observer.</summary>
    protected static void SpawnEffect(ObjectTemplateReference? effect, Entity caster, Entity target, string? buffName)
    {
        var template = effect?.Template;
        if (template == null) return;
        var instance = ServerCallsiteDiagnostics.Record(ServerCallsiteDiagnostics.Begin(),
            template.Instantiate(target.CachedTransform.Position, Quaternion.Identity), "ScriptableSkill.SpawnEffect");
        var skillEffect = instance.GetComponent<SkillEffect>();
        if (skillEffect != null)
        {
            skillEffect.caster = caster;
            skillEffect.target = target;
            if (buffName != null && skillEffect is BuffSkillEffect buffEffect) buffEffect.buffName = buffName;
        }
        Zav.Engine.Networking.NetworkServer.For(caster.World!).Spawn(instance);
    }

    /// <summary>The tooltip template at a level; kinds with localized templates override it.</summary>
    public virtual string ToolTipTemplate(int level) => toolTip;

    /// <summary>The tooltip at a level with the base placeholders filled; kinds add their own.</summary>
    public virtual string ToolTip(int level, bool showRequirements = false) => FillToolTip(new StringBuilder(ToolTipTemplate(level)), level, showRequirements).ToString();

    protected virtual StringBuilder FillToolTip(StringBuilder tip, int level, bool showRequirements)
    {
        tip.Replace("{NAME}", name)
            .Replace("{LEVEL}", level.ToString(CultureInfo.InvariantCulture))
            .Replace("{CASTTIME}", Utils.PrettySeconds(castTime.Get(level)))
            .Replace("{COOLDOWN}", Utils.PrettySeconds(cooldown.Get(level)))
            .Replace("{CASTRANGE}", castRange.Get(level).ToString(LocalizationManager.Culture))
            .Replace("{MANACOSTS}", manaCosts.Get(level).ToString(CultureInfo.InvariantCulture));
        if (showRequirements) AppendRequirements(tip);
        return tip;
    }

    protected static string Whole(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A fraction as a whole percent, halves to even (0.125 gives 12).</summary>
    protected static string Percent(float fraction) => Whole((long)Math.Round(fraction * 100.0, MidpointRounding.ToEven));

    /// <summary>What learning the skill needs, always at level 1.</summary>
    void AppendRequirements(StringBuilder tip)
    {
        tip.Append(LocalizationManager.Get("ui_skill_required_level", requiredLevel.Get(1)));
        var itemAmount = requiredUpgradeItemAmount.Get(1);
        if (requiredUpgradeItem != null && itemAmount > 0)
            tip.Append(LocalizationManager.Get("ui_skill_required_item", itemAmount, requiredUpgradeItem.DisplayName));
        if (predecessor != null) tip.Append(LocalizationManager.Get("ui_skill_required_skill", predecessor.name, predecessorLevel));
    }

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (maxLevel < 1) context.Warning(nameof(maxLevel), $"{name} has maxLevel {maxLevel}; it can never be learned beyond level 1");
    }
}
