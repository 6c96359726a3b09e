using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Ops;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The floating look of a sea collectible as its chest drives it: shown or hidden with the
/// chest, and a pickup played when a captain collects it. The effects layer binds its bobbing
/// model and burst to <see cref="Visible"/> and <see cref="onPickup"/>. A headless server stands it
/// down at creation and counts it; the chest still drives its state there.
/// </summary>
public sealed class SeaCollectibleVisual : Behaviour
{
    public readonly GameEvent onPickup = new();

    public bool Visible { get; private set; } = true;

    protected override void Awake()
    {
        base.Awake();
        HeadlessVisuals.Suppress(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        HeadlessVisuals.Forget(this);
    }

    public void SetVisible(bool visible) => Visible = visible;

    public void PlayPickup() => onPickup.Invoke();
}
