/*
 * Kind of target by which TargetDamage.For picks a damage amount.
 */
using Data.Elements;
using Engine;

namespace Data.Contracts;

public enum TargetType
{
    Creature = 0,
    Boss = 1,
    Obstacle = 2,
    Protection = 3,
    Pet = 4,
}
