using System.Collections;
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.Routines;
using Zav.Game.Model;
using Zav.Game.Skills;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The speed skill's own visual behind a captain's ship on a client, one per running speed-boost
/// buff: spawned when the buff appears in the synchronised list, removed when it goes or its time
/// runs out (checked every 0.1 s while any visual exists, so an ended buff loses its visual even
/// before the server's removal arrives). A skill without a visual uses the fallback
/// "SkillEffects/SpeedEffect", looked up once per run; without that, nothing is shown.
/// </summary>
public sealed class SpeedBuffClientVisuals : IDisposable
{
    public const string EffectName = "SpeedEffect(Client)";
    public const string FallbackPath = "SkillEffects/SpeedEffect";
    public const double Interval = 0.1;
    public const float EffectScale = 0.35f;
    public static readonly Vector3 EffectPosition = new(0, 0.1f, -0.86f);

    static bool fallbackResolved;
    static ObjectTemplate? fallback;

    readonly PlayerSkills owner;
    readonly Dictionary<string, SceneObject> effects = new(StringComparer.Ordinal);
    readonly HashSet<string> wanted = new(StringComparer.Ordinal);
    readonly List<string> remove = new();
    readonly WaitSeconds interval = Wait.Seconds(Interval);
    Routine? expiration;
    bool disposed;

    public SpeedBuffClientVisuals(PlayerSkills owner)
    {
        this.owner = owner;
        owner.buffs.Changed += OnBuffsChanged;
        Refresh();
    }

    /// <summary>The visual objects by buff name.</summary>
    public IReadOnlyDictionary<string, SceneObject> Effects => effects;

    /// <summary>Whether the expiry check runs.</summary>
    public bool Expiring => expiration != null;

    /// <summary>Forgets the fallback lookup (a reload of the content).</summary>
    public static void ResetFallback() => (fallbackResolved, fallback) = (false, null);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        owner.buffs.Changed -= OnBuffsChanged;
        if (owner != null) owner.StopRoutine(expiration);
        expiration = null;
        Clear();
    }

    // A full state arrives as one contents-replaced notice, which refreshes like any other change.
    void OnBuffsChanged(SyncListOperation operation, int index, Buff oldBuff, Buff newBuff)
    {
        if (operation == SyncListOperation.Clear) Clear();
        else Refresh();
    }

    public void Refresh()
    {
        if (disposed) return;
        wanted.Clear();
        if (owner != null && owner.World is { IsClient: true } && owner.entity != null) Want(owner.entity);
        foreach (var (name, effect) in effects)
            if (!wanted.Contains(name) || effect == null) remove.Add(name);
        foreach (var name in remove)
        {
            EngineObject.Destroy(effects[name]);
            effects.Remove(name);
        }
        remove.Clear();
        if (effects.Count > 0 && expiration == null && owner != null && owner.IsActiveAndEnabled)
            expiration = owner.StartRoutine(Expire());
    }

    void Want(Entity entity)
    {
        foreach (var buff in owner.buffs)
        {
            if (!ScriptableSkill.TryGetValue(buff.hash, out var data) || data is not SpeedBuffSkill speed || buff.BuffTimeRemaining() <= 0) continue;
            wanted.Add(speed.name);
            if (effects.TryGetValue(speed.name, out var live) && live != null) continue;
            if ((speed.visualPrefab?.Template ?? Fallback()) is not { } template) continue;
            effects[speed.name] = Spawn(template, entity.Transform, speed.primaryColor);
        }
    }

    static ObjectTemplate? Fallback()
    {
        if (fallbackResolved) return fallback;
        fallback = ObjectTemplates.Find(FallbackPath);
        fallbackResolved = true;
        return fallback;
    }

    static SceneObject Spawn(ObjectTemplate template, Transform ship, Vector4 primary)
    {
        var copy = template.Instantiate(ship);
        copy.Name = EffectName;
        copy.Transform.LocalPosition = EffectPosition;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = new Vector3(EffectScale);
        var color = new Color(primary.X, primary.Y, primary.Z, primary.W);
        foreach (var particles in copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            particles.Loop = true;
            particles.StartColor = color;
            particles.WorldSpace = true;
            particles.StartSize = (0.3f, 0.3f);
            particles.StartLifetime = (0.5f, 0.5f);
            particles.StartSpeed = (2, 2);
            particles.RateOverTime = 30;
            particles.MinParticleSize = 0;
            particles.Play();
        }
        return copy;
    }

    IEnumerator Expire()
    {
        while (!disposed && effects.Count > 0)
        {
            yield return interval;
            Refresh();
        }
        expiration = null;
    }

    void Clear()
    {
        foreach (var effect in effects.Values) EngineObject.Destroy(effect);
        effects.Clear();
    }
}
