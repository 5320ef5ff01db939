/*
 * Lets UpdateSystem.RunPass reach OnSystemSecondUpdate, run after the update pass with the same
 * delta.
 */
using Engine;
using Engine.Reactive;
using R3;
using Utility;

namespace UpdateSys;

internal readonly struct SecondUpdateCall : IPassCall<ISecondUpdatable>
{
    public void Invoke(ISecondUpdatable item, float dt) => item.OnSystemSecondUpdate(dt);
}
