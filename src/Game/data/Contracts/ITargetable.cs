using System.Numerics;
using Engine;

namespace Data.Contracts;

/// <summary>What the pet looks for: a damageable target and where it is.</summary>
public interface ITargetable
{
    IDamagable DamagableTarget { get; }

    Vector3 Position { get; }
}
