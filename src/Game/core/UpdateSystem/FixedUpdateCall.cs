/*
 * Lets UpdateSystem.RunPass reach OnSystemFixedUpdate through a stateless struct type argument.
 */
using Engine;
using Engine.Reactive;
using R3;
using Utility;

namespace UpdateSys;

internal readonly struct FixedUpdateCall : IPassCall<IFixedUpdatable>
{
    public void Invoke(IFixedUpdatable item, float dt) => item.OnSystemFixedUpdate(dt);
}
