using System.Numerics;

namespace Engine.Rendering;

/// <summary>Turns its object about an axis at a steady rate; for showing that the loop runs.</summary>
public sealed class Spinner : Behaviour, IUpdateCallback
{
    [Serialized] private Vector3 _degreesPerSecond = new(0f, 45f, 0f);

    public void OnUpdate() => Transform.Rotate(_degreesPerSecond * Time.DeltaTime);
}
