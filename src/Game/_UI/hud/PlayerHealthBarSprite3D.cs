using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The health bar above a captain's ship: the fill's length is his share of health, green, yellow
/// from 60 % down, red from 30 % down; hidden while the ship is sunk and back at revival; a game
/// master's bar sits lower, under his longer plate. Stands down on a headless server.
/// </summary>
public sealed class PlayerHealthBarSprite3D : Behaviour
{
    public const float AdminLabelOffset = 0.2f;

    public Player? player;
    public WorldBar? backgroundRenderer;
    public WorldBar? fillRenderer;
    public Color healthColor = OverheadBar.Green;
    public Color lowHealthColor = OverheadBar.Red;
    public Color mediumHealthColor = OverheadBar.Yellow;
    public float lowHealthThreshold = 0.3f;
    public float mediumHealthThreshold = 0.6f;
    public bool hiddenWhileDead;
    public Vector3 basePosition;
    public bool lowered;
    bool baseTaken;

    protected override void Awake()
    {
        if (HeadlessVisuals.Suppress(this))
        {
            HideHealthBar();
            return;
        }
        player ??= GetComponentInParent<Player>();
    }

    protected override void OnEnable() => HeadlessVisuals.Suppress(this);

    protected override void OnDestroy() => HeadlessVisuals.Forget(this);

    public void ShowHealthBar() => SetHealthBarVisible(true);

    public void HideHealthBar() => SetHealthBarVisible(false);

    public void SetHealthBarVisible(bool visible) => OverheadBar.SetShown(backgroundRenderer, fillRenderer, visible);

    public void UpdateHealthBarColor(float healthPercent)
    {
        if (fillRenderer != null) fillRenderer.FillColor = ColourFor(healthPercent);
    }

    Color ColourFor(float fraction) => OverheadBar.Pick(fraction, mediumHealthThreshold, lowHealthThreshold, healthColor, mediumHealthColor, lowHealthColor);

    protected override void Update()
    {
        if (player == null) return;
        FollowGameMasterFlag();
        var dead = player.state == Entity.StateDead;
        if (dead != hiddenWhileDead)
        {
            hiddenWhileDead = dead;
            SetHealthBarVisible(!dead);
        }
        if (dead) return;
        var fraction = HealthFraction(player.health);
        OverheadBar.ShowLength(fillRenderer, fraction);
        UpdateHealthBarColor(fraction);
    }

    /// <summary>Current over maximum; 0 when either is 0.</summary>
    public static float HealthFraction(Energy? energy) =>
        energy == null || energy.current <= 0 || energy.max <= 0 ? 0 : Math.Clamp((float)energy.current / energy.max, 0, 1);

    void FollowGameMasterFlag()
    {
        if (!baseTaken)
        {
            basePosition = Transform.LocalPosition;
            baseTaken = true;
        }
        var gameMaster = player!.isGameMaster;
        if (gameMaster == lowered) return;
        lowered = gameMaster;
        Transform.LocalPosition = basePosition - (lowered ? new Vector3(0, AdminLabelOffset, 0) : Vector3.Zero);
    }
}
