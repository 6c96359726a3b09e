using System.Collections;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.Routines;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.UI;
using Zav.Game.MovementSystems;

namespace Zav.Game.Model;

// The client half: each report is raised for the HUD and shown as a floating number above the
// victim once the shot would have covered the distance.
public partial class Combat
{
    /// <summary>A hit from closer than this shows its number at once.</summary>
    public const float ImmediatePopupDistance = 2;

    void SendReport(int amount, DamageType type, Vector3 attackerPosition, float flightSpeed) =>
        SendRpc(RpcOnReceivedDamaged, amount, type, attackerPosition, flightSpeed);

    [ClientRpc]
    public void RpcOnReceivedDamaged(int amount, DamageType damageType, Vector3 attackerPos, float flightSpeed)
    {
        var heal = DamageTypes.IsHeal(damageType);
        if (!heal) onClientReceivedDamage.Invoke(amount, damageType);
        var position = PopupPosition();
        // Taking damage interrupts one's own repair.
        if (!heal && entity is Player { isLocalPlayer: true } own && own.skills is { currentSkill: >= 0 } skills
            && skills.currentSkill < skills.skills.Count && ScriptableSkill.TryGetValue(skills.skills[skills.currentSkill].hash, out var current) && current is TargetHealSkill)
            own.RequestCancelAction();
        var distance = Vector3.Distance(attackerPos, Transform.Position);
        if (attackerPos.LengthSquared() < 1e-10f || distance < ImmediatePopupDistance || flightSpeed <= 0)
            ShowDamagePopup(amount, damageType, position);
        else
            StartRoutine(ShowDamagePopupWithDelay(amount, damageType, position, distance / flightSpeed));
    }

    Vector3 PopupPosition()
    {
        var position = Transform.Position;
        if (entity is Player && collider != null) return new Vector3(position.X, collider.Bounds.Max.Y + 0.5f, position.Z);
        return position + new Vector3(0, 1.5f, 0);
    }

    /// <summary>Client: waits out the flight, then shows the number while the victim is still there.</summary>
    public IEnumerator ShowDamagePopupWithDelay(int amount, DamageType damageType, Vector3 position, float delay)
    {
        yield return Wait.Seconds(delay);
        if (SceneObject.ActiveInHierarchy) ShowDamagePopup(amount, damageType, position);
    }

    /// <summary>Client: spawns the floating number, styled by the report's kind.</summary>
    public void ShowDamagePopup(int amount, DamageType damageType, Vector3 position)
    {
        if (World is not { IsClient: true } world)
        {
            Log.Warning("[Combat] ShowDamagePopup called on a server; ignored.");
            return;
        }
        if (world.IsHeadless || !ClientSettings.Current.damage) return;
        var template = damagePopup != null ? damagePopup.Template : DamagePopup.Template;
        if (template == null)
        {
            Log.Warning($"[Combat] {Name} has no damage popup template assigned.");
            return;
        }
        var popup = template.Instantiate(position, Quaternion.Identity).GetComponent<UIDamagePopup>();
        if (popup == null)
        {
            Log.Warning($"[Combat] The damage popup template of {Name} has no number on it.");
            return;
        }
        if (entity is Monster { IsIslandTower: true }) popup.ShowAboveIsland();
        popup.Show(amount, damageType, entity is Player);
    }
}
