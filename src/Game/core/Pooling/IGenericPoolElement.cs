using Engine;

namespace Pooling;

/// <summary>
/// A pooled component. <see cref="Commission"/> makes it live (activate, reset); <see cref="Decommission"/> ends its
/// life: it does nothing unless commissioned, else deactivates and calls <see cref="PoolingExt.ReturnToPool"/>.
/// When the engine destroys the element's object it calls <see cref="PoolingExt.RemoveFromPool"/>.
/// </summary>
public interface IGenericPoolElement
{
    /// <summary>The owning pool's id (unique per pool).</summary>
    int PoolRef { get; set; }

    /// <summary>True when an element in use has finished and may be taken back (the auto pooler asks).</summary>
    bool IsAvailable { get; }

    bool IsCommissioned { get; set; }

    /// <summary>True when the auto pooler owns the element.</summary>
    bool UsesAutoPool { get; set; }

    void Commission();

    void Decommission();

    SceneObject SceneObject { get; }

    Transform Transform { get; }
}
