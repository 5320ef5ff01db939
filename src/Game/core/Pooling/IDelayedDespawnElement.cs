namespace Pooling;

/// <summary>An element that must outlive the moment of its release (a sound that fades out).</summary>
public interface IDelayedDespawnElement : IGenericPoolElement
{
    void Detach();

    void DelayedDecommission();
}
