using Engine;
using Engine.Reactive;
using R3;
using Utility;

namespace UpdateSys;

/// <summary>How a pass calls its objects; a struct, so each pass's walk is compiled with the call inlined.</summary>
internal interface IPassCall<in T>
{
    void Invoke(T item, float dt);
}
