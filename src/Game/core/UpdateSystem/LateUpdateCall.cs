/*
 * Lets UpdateSystem.RunPass reach OnSystemLateUpdate through a stateless struct type argument.
 */
using Engine;
using Engine.Reactive;
using R3;
using Utility;

namespace UpdateSys;

internal readonly struct LateUpdateCall : IPassCall<ILateUpdatable>
{
    public void Invoke(ILateUpdatable item, float dt) => item.OnSystemLateUpdate(dt);
}
