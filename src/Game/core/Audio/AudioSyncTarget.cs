using Engine;
using UpdateSys;
using Utility;

namespace Audio;

/// <summary>When enabled, makes the scene's <see cref="AudioSync"/> follow this object.</summary>
public sealed class AudioSyncTarget : Behaviour
{
    protected override void OnEnabled()
    {
        if (AudioSync.InstanceNoVerbose is { } sync)
        {
            sync.SyncToTransform = Transform;
        }
    }
}
