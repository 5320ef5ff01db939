/*
 * Lets UpdateSystem.RunPass reach OnSystemUpdate through a stateless struct type argument.
 */
using Engine;
using Engine.Reactive;
using R3;
using Utility;

namespace UpdateSys;

internal readonly struct UpdateCall : IPassCall<IUpdatable>
{
    public void Invoke(IUpdatable item, float dt) => item.OnSystemUpdate(dt);
}
