/*
 * Declares a behaviour type that adds no members of its own.
 */
using Engine;

namespace Projectiles;

public class Projectile : Behaviour
{
}
