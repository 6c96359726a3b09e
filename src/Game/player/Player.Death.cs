using System.Numerics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Server;

namespace Zav.Game.Players;

// Death, the timed respawn and the commands that feed the state machine.
public partial class Player
{
    /// <summary>Seconds a respawn request may come before the panel's countdown ends.</summary>
    public const double RespawnLatencyTolerance = 0.2;
    /// <summary>How far a random respawn point may be moved onto the navigation mesh.</summary>
    public const float RespawnSnapDistance = 100;

    /// <summary>Server: network time from which a respawn request is taken.</summary>
    public double respawnAllowedAt;

    protected override void Awake()
    {
        base.Awake();
        trading = GetComponent<IPlayerTrading>();
        crafting = GetComponent<PlayerCrafting>();
        health?.onEmpty.AddListener(OnHealthEmpty);
        skills?.onSkillCastFinished.AddListener(OnSkillCastFinished);
        if (GetComponent<Combat>() is { } combat)
        {
            combat.onDamageDealtTo.AddListener(OnDamageDealtTo);
            combat.onKilledEnemy.AddListener(OnKilledEnemy);
        }
    }

    void OnHealthEmpty()
    {
        if (World is { IsServer: true }) OnDeath();
    }

    /// <summary>Server: the entity's death, the ship stops, and the respawn opens after the (premium) delay.</summary>
    public override void OnDeath()
    {
        if (!ServerOnly.Check(this, nameof(OnDeath))) return;
        base.OnDeath();
        ResetMovement();
        var delay = premiumBonuses?.GetRespawnSeconds() ?? PlayerPremiumBonuses.BaseRespawnSeconds;
        respawnAllowedAt = Now + delay - RespawnLatencyTolerance;
    }

    /// <summary>
    /// A random point of the current map moved onto the navigation mesh; without a map the start
    /// position of the class and family, else the nearest start position, else where the ship is.
    /// </summary>
    public Vector3 RespawnPoint()
    {
        var position = Transform.Position;
        // The map's minY holds its larger z and maxY its smaller one; a point between them is inside either way.
        if (mapManager?.currentMap is { } map)
        {
            var point = new Vector3(Between(map.minX, map.maxX), position.Y, Between(map.minY, map.maxY));
            return NavMesh.SamplePosition(point, out var hit, RespawnSnapDistance, NavMesh.AllAreas) ? hit.Position : point;
        }
        var manager = NetworkManagerMMO.singleton;
        var start = manager?.GetStartPositionFor(className, familyNumber) ?? manager?.GetNearestStartPosition(position);
        return start?.Position ?? position;
    }

    static float Between(float min, float max) => min + (float)Random.Shared.NextDouble() * (max - min);

    [Command]
    public void CmdRespawn() => cmdEvents.Add(RespawnEvent);

    [Command]
    public void CmdCancelAction() => cmdEvents.Add(CancelActionEvent);

    /// <summary>Client: the respawn window's button.</summary>
    public void RequestRespawn() => SendCommand(CmdRespawn);

    /// <summary>Client: the cancel key, click-to-move and the stop of auto-attack.</summary>
    public void RequestCancelAction() => SendCommand(CmdCancelAction);

    /// <summary>Client: the repair button and the autopilot.</summary>
    public void RequestStopRepair() => SendCommand(CmdStopRepair);

    /// <summary>Stops every active repair skill; its log lines are rate-limited since a client can send it every frame.</summary>
    [Command]
    public void CmdStopRepair()
    {
        InfoRateLimited("stop-repair", "[CmdStopRepair] Komut sunucuya ulaştı!");
        if (skills == null) return;
        foreach (var skill in skills.skills)
        {
            if (skill.data is not Skills.TargetHealSkill repair) continue;
            var active = skills.IsRepairSkillActive(repair);
            InfoRateLimited("stop-repair-check", string.Format("[CmdStopRepair] Skill kontrol ediliyor: {0}, Aktif mi?: {1}", repair.name, active));
            if (!active) continue;
            InfoRateLimited("stop-repair-stop", "[CmdStopRepair] " + repair.name + " tamiri durduruluyor!");
            skills.StopRepairSkill(repair);
        }
    }

    /// <summary>Server: something turned hostile; a repair being cast stops and a defending pet takes the attacker up.</summary>
    public override void OnAggro(Entity entity)
    {
        if (World is not { IsServer: true }) return;
        base.OnAggro(entity);
        if (EventSkillRequest() && skills!.skills[skills.currentSkill].data is Skills.TargetHealSkill) skills.CancelCast();
        if (petControl?.activePet is { defendOwner: true } pet) pet.OnAggro(entity);
    }

    /// <summary>Whether the movement systems may move the ship this frame.</summary>
    public bool IsMovementAllowed()
    {
        if (isLocalPlayer && TextInputFocused()) return false;
        return state switch
        {
            StateIdle or StateMoving or StateAttacking => true,
            StateCasting => EventSkillRequest() && (skills!.skills[skills.currentSkill] is var skill && (skill.allowMovement || IsRepairName(skill.name))),
            _ => false,
        };
    }

    bool TextInputFocused() =>
        Engine.UI.UiSystem.Of(World!).Events.Selected?.GetComponent<Engine.UI.InputField>() is { IsFocused: true };
}
