using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.MovementSystems;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Swaps an NPC's normal model for its damaged one once its health falls to
/// <see cref="damagedHealthPercent"/> and back when it is repaired; the same percentage is where
/// the ship's flames start. Both models must be visual-only children of the NPC: a model holding
/// the root, a shared rig, a collider or a network component would take the NPC's body with it.
/// </summary>
public sealed class NpcDamageVisual : Behaviour
{
    public const double RefreshInterval = 0.1;
    public const string MissingHealthWarning = "NpcDamageVisual, Health bağlantısı olan NPC köküne eklenmelidir.";
    public const string InvalidModelsWarning = "NPC modelleri ayrı görsel çocuklar olmalı; kök, ortak rig, collider veya ağ bileşeni içermemelidir.";

    public SceneObject? normalModel;
    public SceneObject? damagedModel;
    float percent = 30;

    Monster? monster;
    double nextRefreshTime;
    bool applied, showingDamaged, validated;

    /// <summary>0..100; a value that is no number falls back to 30.</summary>
    public float damagedHealthPercent
    {
        get => percent;
        set => percent = float.IsFinite(value) ? Math.Clamp(value, 0, 100) : 30;
    }

    public bool ShowingDamaged => applied && showingDamaged;

    protected override void Awake() => monster = GetComponent<Monster>();

    protected override void OnEnable()
    {
        applied = false;
        nextRefreshTime = 0;
    }

    // The client's models are built when the NPC appears there, after it was created, so they are
    // checked at the first frame. A world that draws nothing (a server, a windowless client) builds no
    // models to swap.
    protected override void Start()
    {
        if (World is not { IsClient: true, IsHeadless: false })
        {
            Enabled = false;
            return;
        }
        if (!validated && !Validate()) return;
        if (damagedModel != null) return;
        if (normalModel is { ActiveSelf: false }) normalModel.SetActive(true);
        Enabled = false;
    }

    bool Validate()
    {
        validated = true;
        if (monster?.health == null) return Refuse(MissingHealthWarning);
        var hasDamaged = damagedModel != null;
        var valid = hasDamaged
            ? VisualOnly(normalModel, mayDisable: true) && VisualOnly(damagedModel, mayDisable: true)
              && !Under(normalModel!, damagedModel!) && !Under(damagedModel!, normalModel!)
            : VisualOnly(normalModel, mayDisable: false);
        return valid || Refuse(InvalidModelsWarning);
    }

    bool Refuse(string warning)
    {
        Log.Warning($"[NpcDamageVisual] {warning} ({SceneObject.Name})");
        Enabled = false;
        return false;
    }

    bool VisualOnly(SceneObject? model, bool mayDisable)
    {
        if (model == null || model == SceneObject || !Under(model, SceneObject)) return false;
        if (mayDisable && SceneObject.GetComponent<Animator>() is { } rig && Under(rig.SceneObject, model)) return false;
        return model.GetComponentsInChildren<NetworkIdentity>(includeInactive: true).Length == 0
            && model.GetComponentsInChildren<NetworkBehaviour>(includeInactive: true).Length == 0
            && model.GetComponentsInChildren<Collider>(includeInactive: true).Length == 0
            && model.GetComponentsInChildren<Rigidbody>(includeInactive: true).Length == 0;
    }

    /// <summary>Whether a lies at or under b.</summary>
    static bool Under(SceneObject a, SceneObject b)
    {
        for (var t = a.Transform; t != null; t = t.Parent)
            if (t.SceneObject == b) return true;
        return false;
    }

    protected override void LateUpdate()
    {
        if (monster?.health is not { } health || World is not { IsClient: true }) return;
        if (GameTime.UnscaledTime < nextRefreshTime) return;
        nextRefreshTime = GameTime.UnscaledTime + RefreshInterval;
        if (health.max <= 0) return;
        var damaged = damagedModel != null && (double)health.current * 100 <= (double)health.max * percent;
        if (applied && damaged == showingDamaged) return;
        var hide = damaged ? normalModel : damagedModel;
        var show = damaged ? damagedModel : normalModel;
        if (hide is { ActiveSelf: true }) hide.SetActive(false);
        if (show is { ActiveSelf: false }) show.SetActive(true);
        (applied, showingDamaged) = (true, damaged);
    }
}
