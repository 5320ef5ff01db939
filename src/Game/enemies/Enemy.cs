using Engine;

namespace Enemies;

public class Enemy : Behaviour
{
}
