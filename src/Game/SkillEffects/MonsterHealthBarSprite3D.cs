/*
 * Keeps a two-part bar in step with a monster's health by polling it each frame. Update sets the
 * fill's length and colour, asks ShouldShow whether the bar belongs on screen and lets Apply act
 * on a change. ShowHealthBar and HideHealthBar switch both renderers and record the result in
 * wasVisible, so visibility has to go through them or the record goes stale. OnDamageTaken can
 * show the bar ahead of the next Update.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Ops;
using Zav.Game.UI;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The health bar above a monster or NPC ship: green, yellow from 60 % down, red from 30 % down,
/// hidden while it is dead. By default it shows at full health too; with
/// <see cref="alwaysShowWhenFull"/> off it shows from the first hit until healed full. Stands down
/// on a headless server.
/// </summary>
public sealed class MonsterHealthBarSprite3D : Behaviour
{
    public Monster? monster;
    public WorldBar? backgroundRenderer;
    public WorldBar? fillRenderer;
    public Color healthColor = OverheadBar.Green;
    public Color mediumHealthColor = OverheadBar.Yellow;
    public Color lowHealthColor = OverheadBar.Red;
    public float mediumHealthThreshold = 0.6f;
    public float lowHealthThreshold = 0.3f;
    public bool showOnlyWhenDamaged = true;
    public bool alwaysShowWhenFull = true;
    public float hideDelay = 3;
    public double lastDamageTime;
    public bool wasVisible;

    protected override void Awake()
    {
        if (HeadlessVisuals.Suppress(this)) HideHealthBar();
    }

    protected override void OnEnable() => HeadlessVisuals.Suppress(this);

    protected override void OnDestroy() => HeadlessVisuals.Forget(this);

    protected override void Start()
    {
        // A monster set beforehand, as AddTo does, is kept; otherwise the nearest one up the
        // hierarchy is taken.
        monster ??= GetComponentInParent<Monster>();
        if (!showOnlyWhenDamaged || alwaysShowWhenFull) ShowHealthBar();
        else HideHealthBar();
    }

    public void ShowHealthBar()
    {
        // Returning here leaves wasVisible false. HideHealthBar has no such check because Awake
        // calls it on a headless server.
        if (World!.IsHeadless) return;
        OverheadBar.SetShown(backgroundRenderer, fillRenderer, true);
        wasVisible = true;
    }

    public void HideHealthBar()
    {
        OverheadBar.SetShown(backgroundRenderer, fillRenderer, false);
        wasVisible = false;
    }

    public void OnDamageTaken()
    {
        if (!showOnlyWhenDamaged || World!.IsHeadless) return;
        lastDamageTime = GameTime.Time;
        // This holds only until the next Update, which decides again from the health.
        ShowHealthBar();
    }

    protected override void Update()
    {
        if (monster == null) return;
        if (monster.state == Entity.StateDead)
        {
            // Death is handled before health is read. When the state leaves dead, wasVisible is
            // false, so Apply can show the bar again.
            if (wasVisible) HideHealthBar();
            return;
        }
        // A monster without a health component counts as 0, which gives an empty bar that is
        // treated as damaged.
        var fraction = monster.health?.Percent ?? 0;
        OverheadBar.ShowLength(fillRenderer, fraction);
        if (fillRenderer != null)
            fillRenderer.FillColor = OverheadBar.Pick(fraction, mediumHealthThreshold, lowHealthThreshold, healthColor, mediumHealthColor, lowHealthColor);
        Apply(ShouldShow(fraction));
    }

    bool ShouldShow(float fraction)
    {
        if (!showOnlyWhenDamaged) return true;
        if (fraction < 1)
        {
            // The stamp moves on each frame below full health, not only on a hit.
            lastDamageTime = GameTime.Time;
            return true;
        }
        return alwaysShowWhenFull;
    }

    void Apply(bool visible)
    {
        // The renderers are touched only when visibility changes, not every frame.
        if (visible == wasVisible) return;
        if (visible) ShowHealthBar();
        else HideHealthBar();
    }

    /// <summary>Hangs the bar above a monster template's hull.</summary>
    public static MonsterHealthBarSprite3D AddTo(SceneObject root, Monster monster)
    {
        var holder = OverheadBar.Child(root, "HealthBar");
        holder.Layer = root.Layer;
        var bar = holder.AddComponent<MonsterHealthBarSprite3D>();
        // Set before Start runs, so the search through the parents is skipped.
        bar.monster = monster;
        (bar.backgroundRenderer, bar.fillRenderer) = OverheadBar.Build(holder, System.Numerics.Vector3.Zero, PlayerOverhead.PixelsUp);
        return bar;
    }
}
