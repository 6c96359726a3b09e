/*
 * Takes one shot through DealDamageAt from start to end: early exits, the block draw, an amount
 * from the caller or from TryHarpoonHit or TryCannonHit, the shield, the attacker's factors, then
 * Heal or TakeHealth. A Try method that returns false ends the shot without report or aggro. Heal
 * sends its own report and ends there, while damage goes on to the report, stun, events, kill
 * count and Engage. LastHitWasCritical and LastConsumedAmmoName describe the latest call only. The
 * draws made here run block, critical, stun, so an added or moved draw changes the outcome of
 * those after it.
 */
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;

namespace Zav.Game.Model;

// The server's resolution of one hit or healing shot: block, the cannon or harpoon formula of a
// captain's plain attack, gunpowder, critical, shield, premium and island factors, health, ship
// points, kills and aggro. Every draw comes from the world's combat random source.
public partial class Combat
{
    /// <summary>The chance a player ship blocks a monster's or NPC ship's hit is this share of its own, at most 5 %.</summary>
    public const float MonsterBlockShare = 0.05f;
    /// <summary>
    /// Used when no IslandOwnerBuffSkill is defined; 200 damage becomes 220.
    /// </summary>
    public const float IslandOwnerDefaultMultiplier = 1.1f;

    /// <summary>
    /// Server: resolves one hit of <paramref name="amount"/> (the caller's raw damage) on the
    /// victim. A captain's plain attack replaces the amount by its cannon or harpoon formula; skill
    /// damage (rockets, missiles) keeps it and gets no premium or island factor. Observers show the
    /// result after distance / <paramref name="flightSpeed"/> seconds.
    /// </summary>
    public virtual void DealDamageAt(Entity victim, int amount, float stunChance, float stunTime, bool isSkillDamage, float flightSpeed)
    {
        if (!ServerOnly.Check(this, nameof(DealDamageAt))) return;
        // Both are cleared before the exits below, so a shot that comes to nothing does not leave
        // the values of the one before.
        LastHitWasCritical = false;
        LastConsumedAmmoName = "";
        var attacker = entity;
        // A victim already below 1 health is refused, which keeps a sunk ship from being hit and
        // counted as a kill again.
        if (attacker == null || victim == null || victim.GetComponent<Combat>() is not { } victimCombat || victim.health is not { current: >= 1 } victimHealth) return;
        var player = attacker as Player;
        if (victim is Monster monster && player != null && !player.BotServerAllowsTarget(monster)) return;
        var equipment = player?.equipment as PlayerEquipment;
        var random = CombatRandom.Of(World!);

        var heal = false;
        var powder = default(PowderShare);
        // With a healing ball selected, a plain shot at anything but a monster is a heal or
        // nothing: a failed condition ends the call and never turns it into damage.
        if (!isSkillDamage && victim.type != EntityType.Monster && equipment?.selectedCannonball is { healsTarget: true } healingBall)
        {
            if (victimCombat.invincible || !healingBall.CanTarget(attacker, victim) || !player!.CanAttack(victim) || !ItemPayment.Holds(player, healingBall.name)) return;
            heal = true;
            // Filled for heals only; for damage it stays zero, so the subtractions in TryCannonHit
            // leave damaging shots unchanged.
            powder = PowderShare.Of(attacker);
        }
        if (!heal && victimCombat.invincible)
        {
            // An invincible victim loses nothing and no report goes out, but it still takes aggro
            // and both sides count as in combat.
            Engage(attacker, victim);
            return;
        }

        var type = DamageType.Normal;
        // The draw comes last in the condition, so heals and victims other than player ships use
        // up no random number.
        var blocked = !heal && victim.type == EntityType.Ship && victim is Player && random.Value() < BlockChanceAgainst(victimCombat, attacker);
        var shielded = false;
        ShieldBuffSkill? shield = null;
        if (blocked)
        {
            // A block skips the formulas, so no ammunition, gunpowder or shield item is used here.
            // The zero is still reported, and the events and aggro below still follow.
            amount = 0;
            type = DamageType.Block;
        }
        else
        {
            var shieldable = true;
            // Raw damage loses the victim's defense but keeps at least 1: 120 against 30 gives 90,
            // and 20 against 30 gives 1. A captain's plain attack takes the other branches, which
            // do not subtract defense here.
            if (player == null || isSkillDamage)
            {
                // NPC ships fire broadsides that defense does not soften.
                if (attacker is not NPCShip) amount = Math.Max(amount - victimCombat.defense, 1);
            }
            else if (victim.type == EntityType.Monster)
            {
                if (!TryHarpoonHit(player, equipment, out amount)) return;
            }
            else if (!TryCannonHit(player, equipment!, victim, heal, powder, random, out amount, out type, out shieldable)) return;

            // A shield weakens damage and strengthens heals. At 25 percent, 200 damage becomes 150
            // and a heal of 200 becomes 250. An amount of 0 is kept out, as the minimum of 1 would
            // otherwise turn it into a hit.
            if (shieldable && amount >= 1 && victim is Player shieldedPlayer && ShieldOn(shieldedPlayer, out shield, out var percent))
            {
                amount = Math.Max(RoundToInt(amount * (heal ? 1 + percent / 100f : 1 - percent / 100f)), 1);
                shielded = true;
            }
            // Applied after the shield and to heals as well, so the factors multiply what the
            // shield left over.
            amount = ApplyAttackerFactors(player, amount, isSkillDamage);
            if (shielded) type = DamageTypes.WithShieldFeedback(type);

            if (heal)
            {
                // A heal ends here, without stun, damage event, kill count or aggro.
                Heal(attacker, victim, victimCombat, amount, shielded ? shield : null, flightSpeed);
                return;
            }
            // The amount is 0 when a captain fires without cannons; health is then left alone, but
            // the report below still shows the shot.
            if (amount >= 1) TakeHealth(attacker, player, victim, victimCombat, amount, shielded ? shield : null);
        }

        LastHitWasCritical = DamageTypes.IsCriticalDamage(amount, type);
        // Sent through the victim's Combat, because clients place the number above the object that
        // receives the report.
        victimCombat.SendReport(amount, type, attacker.CachedTransform.Position, flightSpeed);
        // The later end wins, so a short stun never cuts a longer one: with an end at 12, a new
        // stun until 11 changes nothing. An unblocked hit makes this draw even if the chance is 0.
        if (!blocked && random.Value() < stunChance)
            victim.stunTimeEnd = Math.Max(victim.stunTimeEnd, NetworkTime.time + stunTime);
        onDamageDealtTo.Invoke(victim);
        // Health was at least 1 on entry, so a value below 1 means the victim fell during this
        // call.
        if (victim.health.current < 1)
        {
            onKilledEnemy.Invoke(victim);
            if (player != null) CountKill(player, victim);
        }
        Engage(attacker, victim);
    }

    static float BlockChanceAgainst(Combat victimCombat, Entity attacker)
    {
        var chance = victimCombat.blockChance;
        // Against a Monster attacker, a block chance of 0.4 shrinks to 0.02, and the cap holds
        // even if the chance exceeds 1. Other attackers face the full chance.
        return attacker is Monster ? Math.Min(chance * MonsterBlockShare, MonsterBlockShare) : chance;
    }

    // ---- a captain's plain attacks ----

    bool TryCannonHit(Player player, PlayerEquipment? equipment, Entity victim, bool heal, PowderShare powder, DeterministicRandom random,
        out int amount, out DamageType type, out bool shieldable)
    {
        amount = 0;
        type = DamageType.Normal;
        shieldable = true;
        var cannons = equipment?.GetActualCannonCount() ?? 0;
        // No working cannon still returns true: the shot continues with 0 damage, spends no ball
        // and cannot be lifted by a shield.
        if (cannons < 1)
        {
            shieldable = false;
            return true;
        }
        // Heals do not depend on accuracy and use a fixed rate of 100; for damage the rate depends
        // on the victim and the attacker's bonus.
        var successRate = heal ? 100 : CannonRules.SuccessRateAgainst(victim, successRateBonus - powder.successRate);
        var hitQuality = equipment!.RollCannonQuality(successRate, out var successfulHits);
        var ball = equipment.selectedCannonball;
        if (ball == null) return false;
        // An unlimited ball is named without being taken from the inventory; any other is named
        // only if one was really taken.
        if (ball.IsUnlimited) LastConsumedAmmoName = ball.name;
        else if (ItemPayment.TakeOne(player, ball.name, out _)) LastConsumedAmmoName = ball.name;
        // The mastery and flat damage parts go into heals only, and the flat part is reduced by
        // what gunpowder added to it.
        var legacyMastery = heal ? player.skills?.GetCannonDamageBonus() ?? 0 : 0;
        var legacyFlat = heal ? damage - powder.damage : 0;
        var hit = equipment.CannonBaseDamage(ball.dmgMultiplier, hitQuality, successfulHits, heal, legacyFlat, legacyMastery);
        // The heal test comes first, so a heal never uses up gunpowder. TryPowder raises hit in
        // place.
        var powdered = !heal && TryPowder(player, ref hit);
        // For a heal, a critical chance of 0.3 of which gunpowder gave 0.1 counts as 0.2.
        var critical = random.Value() < criticalChance - powder.critical;
        if (critical) hit *= CriticalDamageMultiplier;
        type = critical ? (powdered ? DamageType.CritPowder : DamageType.Crit) : (powdered ? DamageType.Powder : DamageType.Normal);
        amount = RoundToInt(hit);
        return true;
    }

    static bool TryPowder(Player player, ref float hit)
    {
        // The skill must exist, be active and have its item in stock; if one is missing, nothing
        // is consumed and the hit stays as it was.
        if (player.skills is not PlayerSkills { _powderSkill: { } powder } skills || !powder.IsActive(player) || !powder.HasRequiredItem(player)) return false;
        powder.ConsumeRequiredItem(player);
        var index = skills.GetBuffIndexByName(powder.name);
        // If no buff is found under the skill's name, the multiplier of level 1 applies.
        hit *= powder.DamageMultiplier(index == -1 ? 1 : skills.buffs[index].level);
        return true;
    }

    bool TryHarpoonHit(Player player, PlayerEquipment? equipment, out int amount)
    {
        amount = 0;
        var harpoon = equipment?.selectedHarpoon;
        // With no harpoon selected, or none of that kind left, the strongest one held takes over
        // and becomes the new selection, so the next shot finds it directly.
        if (harpoon == null || !ItemPayment.Holds(player, harpoon.name))
        {
            harpoon = StrongestHeldHarpoon(player);
            if (harpoon == null)
            {
                player.WarnRateLimited("harpoon-none", $"[HARPOON DEBUG] {player.Name} holds no harpoon; the shot at a monster does nothing.");
                return false;
            }
            equipment?.ChangeSelectedHarpoon(harpoon);
        }
        if (ItemPayment.TakeOne(player, harpoon.name, out _)) LastConsumedAmmoName = harpoon.name;
        var strength = harpoon.dmgMultiplier * (1 + HarpoonMasteryRules.Fraction(player.skills?.GetHarpoonDamageBonus() ?? 0));
        // Mastery is applied first and the equipment percentage on top of it: a harpoon of 100
        // with a mastery fraction of 0.1 gives 110, and 20 percent from equipment makes 132.
        amount = RoundToInt(strength + strength * (equipment?.GetActualHarpoonMultiplier() ?? 0) / 100f);
        return true;
    }

    static AmmoItem? StrongestHeldHarpoon(Player player)
    {
        AmmoItem? strongest = null;
        if (player.inventory == null) return null;
        foreach (var slot in player.inventory.slots)
        {
            if (slot.amount < 1 || !ScriptableItem.TryGetValue(slot.item.hash, out var data) || data is not AmmoItem { type: AmmoType.Harpoon } harpoon) continue;
            // Only a strictly stronger harpoon replaces the current pick, so the earlier slot wins
            // a tie.
            if (strongest == null || harpoon.dmgMultiplier > strongest.dmgMultiplier) strongest = harpoon;
        }
        return strongest;
    }

    // ---- shield, premium and island ----

    static bool ShieldOn(Player victim, out ShieldBuffSkill? shield, out float percent)
    {
        percent = 0;
        shield = (victim.skills as PlayerSkills)?._shieldSkill;
        // The shield counts only if its skill names an item, its buff is running and the item is
        // in stock. The out parameter can be set although false is returned, so callers must go by
        // the result.
        if (shield?.requiredItem == null) return false;
        var index = victim.skills!.GetBuffIndexByName(shield.name);
        if (index == -1 || !ItemPayment.Holds(victim, shield.requiredItem.name)) return false;
        percent = shield.defenseBonus.Get(victim.skills.buffs[index].level);
        return true;
    }

    int ApplyAttackerFactors(Player? player, int amount, bool isSkillDamage)
    {
        // Skill damage leaves before the lookups, untouched by either factor.
        if (isSkillDamage) return amount;
        LookUpSiblings();
        var premium = premiumBonuses?.GetDamageMultiplier() ?? 1;
        // A factor of 1 or less is ignored, so neither bonus can lower the amount. The result is
        // rounded after each: 100 with 1.2 and then 1.1 gives 120 and then 132.
        if (premium > 1) amount = RoundToInt(amount * premium);
        if (player != null && islandOwnership is { ownsIsland: true })
        {
            var island = ScriptableSkill.All.Values.OfType<IslandOwnerBuffSkill>().FirstOrDefault()?.damageMultiplier ?? IslandOwnerDefaultMultiplier;
            if (island > 1) amount = RoundToInt(amount * island);
        }
        return amount;
    }

    // ---- the outcome ----

    static void Heal(Entity attacker, Entity victim, Combat victimCombat, int amount, ShieldBuffSkill? shield, float flightSpeed)
    {
        var health = victim.health!;
        // The gain is limited to the missing health: 200 on a ship at 950 of 1000 restores and
        // reports 50. At full health the method returns before a shield item is spent.
        var gain = Math.Min(Math.Max(amount, 0), health.max - health.current);
        if (gain < 1) return;
        health.current += gain;
        // The shield item is spent directly, as a heal does not raise the damage event that
        // TakeHealth raises.
        if (shield != null && victim is Player shieldedPlayer) shield.SpendOne(shieldedPlayer);
        victimCombat.SendReport(gain, shield != null ? DamageType.ShieldHealing : DamageType.Healing, attacker.CachedTransform.Position, flightSpeed);
    }

    static void TakeHealth(Entity attacker, Player? player, Entity victim, Combat victimCombat, int amount, ShieldBuffSkill? shield)
    {
        var health = victim.health!;
        // Only health that was really there is credited: 300 damage on 120 health counts as 120
        // for quests, economy, totals and ship points. The health change and the damage event use
        // the full amount.
        var dealt = Math.Min(amount, health.current);
        // Set before health drops, so code that reacts to the change can already see who caused
        // it.
        victimCombat.lastAttacker = attacker;
        StopRepairs(victim);
        // Damage dailies and the economy count the hit while the victim still has the health it takes.
        player?.quests?.OnDamageQuestTarget(victim, dealt);
        if (victim is Monster monster) monster.RecordEconomyDamage(attacker, dealt);
        health.current -= amount;
        victim.lastDamageReceivedTime = NetworkTime.time;
        if (player != null)
        {
            player.totalDamage += dealt;
            // Damage to other players adds to the total but earns no ship points.
            if (victim is not Player) AddShipPoints(player, dealt);
        }
        // A shield restored with the captain's buffs has not subscribed its listener yet.
        if (shield != null && victim is Player shieldedPlayer) shield.EnsureDamageListener(shieldedPlayer);
        victimCombat.onServerReceivedDamage.Invoke(attacker, amount);
    }

    static void AddShipPoints(Player player, int dealt)
    {
        // Fractions carry over between hits: 2.7 points plus a remainder of 0.6 pay out 3 and keep
        // about 0.3. Without the remainder, many small hits would earn nothing.
        var points = (double)EconomyRules.Current.ShipPointsForDamage(dealt) + player.shipPointRemainder;
        var whole = (int)Math.Min(Math.Truncate(points), int.MaxValue);
        player.shipPointRemainder = (float)(points - whole);
        if (whole >= 1) player.shipPoint += whole;
    }

    static void StopRepairs(Entity victim)
    {
        var skills = victim.skills;
        if (skills == null) return;
        // Every learned repair skill that is running is stopped, since damage interrupts repairs.
        foreach (var skill in skills.skills)
            if (skill.level > 0 && ScriptableSkill.TryGetValue(skill.hash, out var data) && data is TargetHealSkill repair && skills.IsRepairSkillActive(repair))
                skills.StopRepairSkill(repair);
    }

    static void CountKill(Player player, Entity victim)
    {
        // The order of the cases matters: the type tests split the Monster class into monsters and
        // NPC ships or towers, and the bare Monster case must come last to catch the rest. Other
        // victims are not counted.
        switch (victim)
        {
            case Player:
                player.sunkPlayer++;
                Log.Info(string.Format("[Server] Player {0} sunk another player: {1}. Total player sunks: {2}", player.Name, victim.Name, player.sunkPlayer));
                break;
            case Monster when victim.type == EntityType.Monster:
                player.monsterKills++;
                Log.Info(string.Format("[Server] Player {0} killed a monster: {1}. Total monster kills: {2}", player.Name, victim.Name, player.monsterKills));
                break;
            case Monster when victim.type is EntityType.NPCShip or EntityType.Tower:
                player.sunkNpc++;
                Log.Info(string.Format("[Server] Player {0} sunk an NPC ({1}): {2}. Total NPC sunks: {3}", player.Name, victim.type, victim.Name, player.sunkNpc));
                break;
            case Monster:
                player.monsterKills++;
                Log.Info(string.Format("[Server] Player {0} killed an unknown monster type ({1}): {2}.", player.Name, victim.type, victim.Name));
                break;
        }
    }

    static void Engage(Entity attacker, Entity victim)
    {
        victim.OnAggro(attacker);
        var now = NetworkTime.time;
        // Both sides get the same time, so they count as in combat from the same moment.
        attacker.lastCombatTime = now;
        victim.lastCombatTime = now;
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. The limits are applied
    /// before the cast, which keeps a huge value at the int range instead of overflowing.
    /// </summary>
    static int RoundToInt(float value) => (int)Math.Clamp(Math.Round((double)value, MidpointRounding.ToEven), int.MinValue, int.MaxValue);

    /// <summary>What the attacker's gunpowder buffs add, taken off again so that gunpowder never improves a heal.</summary>
    readonly struct PowderShare
    {
        public readonly int damage;
        public readonly int successRate;
        public readonly float critical;

        PowderShare(int damage, int successRate, float critical)
        {
            this.damage = damage;
            this.successRate = successRate;
            this.critical = critical;
        }

        public static PowderShare Of(Entity attacker)
        {
            // An attacker without skills has no gunpowder share, so all three parts are zero.
            if (attacker.skills == null) return default;
            int damage = 0, successRate = 0;
            var critical = 0f;
            foreach (var buff in attacker.skills.buffs)
            {
                // Buffs that are unknown or not gunpowder are skipped; several gunpowder buffs add
                // up, each at its own level.
                if (!ScriptableSkill.TryGetValue(buff.hash, out var data) || data is not PowderBuffSkill powder) continue;
                damage += powder.damageBonus.Get(buff.level);
                successRate += powder.successRateBonus.Get(buff.level);
                critical += powder.criticalChanceBonus.Get(buff.level);
            }
            return new PowderShare(damage, successRate, critical);
        }
    }
}
