using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.MovementSystems;

// Death, the once-per-life reports, the body's time on the water and the respawn at the start.
public partial class Monster
{
    /// <summary>Server: the health ran out: rewards, the once-per-life reports and the body's timers.</summary>
    public override void OnDeath()
    {
        if (!ServerOnly.Check(this, nameof(OnDeath))) return;
        base.OnDeath();
        PayRewards();
        ReportDeathOnce();
        deathTimeEnd = Now + deathTime;
        respawnTimeEnd = Now + deathTime + respawnTime;
    }

    void PayRewards()
    {
        if (UsesEconomyRewards) PayEconomyRewards();
        else if (distributeRewardsByDamage && damageTracker.Count > 0) DistributeProportionalRewards();
    }

    // A failing design reward never stops the death nor the admiral count.
    void ReportDeathOnce()
    {
        if (admiralKillReported) return;
        admiralKillReported = true;
        if (GetComponent<BossShipDesignReward>() is { } designReward)
        {
            try
            {
                designReward.Grant(this, LastHittingPlayer(), TopEconomyDamagePlayer());
            }
            catch (Exception e)
            {
                Log.Warning("[Monster] Boss design reward failed on " + Name + ": " + e.Message);
            }
        }
        AdmiralManager.singleton?.OnMonsterKilled(this);
    }

    /// <summary>The captain whose hit sank it, or none.</summary>
    public Player? LastHittingPlayer() => combat?.lastAttacker as Player;

    /// <summary>Server: the online captain with the largest economy damage on it, or none.</summary>
    public Player? TopEconomyDamagePlayer()
    {
        Player? top = null;
        FindTopEconomyDamagePlayer(ref top);
        return top;
    }

    // NPCs paid by the damage each captain dealt; recorded before the hit lowers the health, so the
    // sinking hit counts too (see RecordEconomyDamage).
    void TrackDamage(Entity attacker, int amount)
    {
        if (UsesEconomyRewards || !distributeRewardsByDamage || attacker is not Player player) return;
        damageTracker.TryGetValue(player.Name, out var dealt);
        damageTracker[player.Name] = dealt + amount;
    }

    /// <summary>A new life's reward state: nobody has damaged it and nothing was reported.</summary>
    public void ResetEconomySpawn()
    {
        damageTracker.Clear();
        assistantCaptainFirstPlayerId = 0;
        admiralKillReported = false;
        ResetEconomyPools();
    }

    // The pooled economy (contributions, reward pools, payout by damage share) is the rewards
    // subsystem's part of the monster; these do nothing until that part is present.
    partial void PayEconomyRewards();
    partial void DistributeProportionalRewards();
    partial void FindTopEconomyDamagePlayer(ref Player? top);
    partial void ResetEconomyPools();

    /// <summary>
    /// The entity's plain death without rewards, loot or reports (its target fled into a safe zone):
    /// the body hides at the next tick and comes back <see cref="respawnTime"/> later.
    /// </summary>
    string DieSilently()
    {
        base.OnDeath();
        respawnTimeEnd = Now + respawnTime;
        return StateDead;
    }

    // Towers and monsters that come back only hide; the others leave every client for good.
    void RemoveBody()
    {
        if (respawn || IsIslandTower)
        {
            if (!IsHidden()) Hide();
        }
        else if (!SceneObject.IsDestroyed) NetworkServer.For(World!).Destroy(SceneObject);
    }

    string RespawnAtStart()
    {
        forceRespawn = false;
        gold = 0;
        inventory?.slots.Clear();
        Show();
        movement?.Warp(startPosition);
        ResetEconomySpawn();
        Revive(1);
        mobManager?.OnNpcRevived(this);
        return StateIdle;
    }
}
