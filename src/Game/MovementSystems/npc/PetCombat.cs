using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A pet's combat: every hit and kill of the pet is raised again on its owner's combat, so the
/// owner's listeners (pet experience, quests, offender marks) count them as the owner's.
/// </summary>
public class PetCombat : Combat
{
    public override void OnStartServer()
    {
        base.OnStartServer();
        onDamageDealtTo.AddListener(victim => OwnerCombat()?.onDamageDealtTo.Invoke(victim));
        onKilledEnemy.AddListener(victim => OwnerCombat()?.onKilledEnemy.Invoke(victim));
    }

    Combat? OwnerCombat() => (entity as Pet)?.owner?.GetComponent<Combat>();
}
