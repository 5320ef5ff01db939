using Engine;
using Engine.Audio;
using UpdateSys;
using Utility;

namespace Audio;

/// <summary>
/// Keeps its object (and so the scene's audio listener, added here when the scene has none) on a chosen transform,
/// copied each late step. The transform last set while an instance was enabled is <see cref="SyncedTransform"/>.
/// </summary>
public sealed class AudioSync : Singleton<AudioSync>, ILateUpdatable
{
    [Serialized] private Transform? _syncToTransform;

    /// <summary>The transform the listener follows, as last copied when an instance was enabled.</summary>
    public static Transform? SyncedTransform { get; private set; }

    public Transform? SyncToTransform
    {
        get => _syncToTransform;
        set
        {
            _syncToTransform = value;
            if (value is not null)
            {
                this.StartLateUpdate();
            }
        }
    }

    public void OnSystemLateUpdate(float deltaTime)
    {
        if (_syncToTransform is null || _syncToTransform.IsDestroyed)
        {
            this.StopLateUpdate();
            return;
        }

        Transform.SetPositionAndRotation(_syncToTransform.Position, _syncToTransform.Rotation);
    }

    protected override void OnEnabled()
    {
        SyncedTransform = _syncToTransform;
        if (_syncToTransform is not null)
        {
            this.StartLateUpdate();
        }
    }

    protected override void OnDisabled() => this.StopLateUpdate();

    protected override void OnStarted()
    {
        if (SceneObject.FindFirst<AudioListener>() is null)
        {
            SceneObject.AddComponent<AudioListener>();
        }
    }
}
