using System.Collections;
using Zav.Engine.Networking;
using Zav.Engine.Routines;
using Zav.Game.Skills;

namespace Zav.Game.Model;

// The ship repair loop (server) and the calls that ask every observer to show a shot or a slow.
public abstract partial class Skills
{
    /// <summary>Server: (re)starts the repair loop with this skill and level; the entity shows it is repairing.</summary>
    public void StartRepairSkill(TargetHealSkill skill, int skillLevel)
    {
        if (!ServerOnly.Check(this, nameof(StartRepairSkill))) return;
        StopRepairLoop();
        activeRepairSkill = skill;
        if (entity != null) entity.isRepairing = true;
        activeRepairRoutine = StartRoutine(RepairLoop(skill, skillLevel));
    }

    /// <summary>Server: stops the loop when it runs the given skill, or any loop when none is given.</summary>
    public void StopRepairSkill(TargetHealSkill? skill)
    {
        if (!ServerOnly.Check(this, nameof(StopRepairSkill))) return;
        if (skill != null && skill != activeRepairSkill) return;
        StopRepairLoop();
        activeRepairSkill = null;
        if (entity != null) entity.isRepairing = false;
    }

    public bool IsRepairSkillActive(TargetHealSkill skill) => activeRepairSkill == skill && activeRepairRoutine is { IsRunning: true };

    void StopRepairLoop()
    {
        StopRoutine(activeRepairRoutine);
        activeRepairRoutine = null;
    }

    // The first step comes one tick after the start.
    IEnumerator RepairLoop(TargetHealSkill skill, int skillLevel)
    {
        var caster = Caster;
        while (caster.health is { current: > 0 } health && health.current < health.max)
        {
            yield return Wait.Seconds(skill.tickInterval);
            if (caster.health is not { current: > 0 }) break;
            skill.ApplyDuringCasting(caster, skillLevel);
        }
        activeRepairRoutine = null;
        StopRepairSkill(skill);
    }

    // ---- shot presentation ----

    /// <summary>Every observer shows the skill's shot at the target, with the caster's synchronised ammunition choice.</summary>
    [ClientRpc]
    public void RpcSpawnVisualProjectile(string skillName, uint targetNetId) => SpawnVisualProjectile(skillName, targetNetId, "", true, false);

    /// <summary>Every observer shows the shot of the named ammunition.</summary>
    [ClientRpc]
    public void RpcSpawnAmmoVisualProjectile(string skillName, uint targetNetId, string ammoName, bool critical) =>
        SpawnVisualProjectile(skillName, targetNetId, ammoName, false, critical);

    /// <summary>Every observer shows the slow effect on the target.</summary>
    [ClientRpc]
    public void RpcSpawnSlowVisual(uint targetNetId, float duration)
    {
        var handler = ShotPresentation.SlowHandler;
        if (handler == null || World is not { IsHeadless: false } world) return;
        if (FindEntity(world, targetNetId) is { } target) handler(target, duration);
    }

    /// <summary>Server: asks every observer to show the skill's shot at the target.</summary>
    public void SendVisualProjectile(string skillName, uint targetNetId)
    {
        if (ServerOnly.Check(this, nameof(SendVisualProjectile))) SendRpc(RpcSpawnVisualProjectile, skillName, targetNetId);
    }

    /// <summary>Server: asks every observer to show the named ammunition's shot.</summary>
    public void SendAmmoVisualProjectile(string skillName, uint targetNetId, string ammoName, bool critical)
    {
        if (ServerOnly.Check(this, nameof(SendAmmoVisualProjectile))) SendRpc(RpcSpawnAmmoVisualProjectile, skillName, targetNetId, ammoName, critical);
    }

    /// <summary>Server: asks every observer to show the slow effect on the target.</summary>
    public void SendSlowVisual(uint targetNetId, float duration)
    {
        if (ServerOnly.Check(this, nameof(SendSlowVisual))) SendRpc(RpcSpawnSlowVisual, targetNetId, duration);
    }

    void SpawnVisualProjectile(string skillName, uint targetNetId, string ammoName, bool useSynchronizedSelection, bool critical)
    {
        var handler = ShotPresentation.ProjectileHandler;
        if (handler == null || World is not { IsHeadless: false } world) return;
        if (!ScriptableSkill.TryGetByName(skillName, out var definition) || FindEntity(world, targetNetId) is not { } target) return;
        handler(this, definition, target, ammoName, useSynchronizedSelection, critical);
    }

    static Entity? FindEntity(Engine.Core.World world, uint netId) => NetworkClient.For(world).FindSpawned(netId)?.GetComponent<Entity>();
}
