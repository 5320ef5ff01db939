using Engine;
using Engine.Rendering;

namespace UI;

/// <summary>Turns its object every frame so that its forward axis points at the main camera (away from it when inverse).</summary>
public sealed class LookAtCamera : Behaviour, IUpdateCallback
{
    [Serialized] private bool _inverse;
    private Transform? _mainCameraTrm;

    void IUpdateCallback.OnUpdate()
    {
        if (_mainCameraTrm is not { IsDestroyed: false } camera)
        {
            _mainCameraTrm = Camera.Main?.Transform;
            if (_mainCameraTrm is null)
            {
                return;
            }

            camera = _mainCameraTrm;
        }

        var direction = camera.Position - Transform.Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Transform.Forward = _inverse ? -direction : direction;
    }

    protected override void OnCreated() => _mainCameraTrm = Camera.Main?.Transform;
}
