namespace Zav.Game.Model;

/// <summary>The movement-speed bonuses of a skills component: flat and percent, from passives and from buffs.</summary>
public readonly record struct MovementSpeedBonuses(float passiveFlat, float passivePercent, float buffFlat, float buffPercent);
