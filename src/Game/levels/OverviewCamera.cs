using Engine;
using Engine.Rendering;

namespace Levels;

/// <summary>
/// A world scene's own view down its entrance route, so the world can be opened and looked at by itself. It stands
/// down (its camera switched off) while a camera of another scene is the main one, and comes back when none is.
/// </summary>
public sealed class OverviewCamera : Behaviour, ILateUpdateCallback
{
    [Serialized] private Camera? _camera;

    public void OnLateUpdate()
    {
        if (_camera is null || _camera.IsDestroyed)
        {
            return;
        }

        if (_camera.Enabled)
        {
            if (Camera.Main != _camera)
            {
                _camera.Enabled = false;
            }
        }
        else if (Camera.Main is null)
        {
            _camera.Enabled = true;
        }
    }
}
