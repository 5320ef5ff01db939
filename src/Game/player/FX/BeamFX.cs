using System.Numerics;
using Engine;
using Envirnoment;
using Pooling;

namespace FX;

/// <summary>
/// A pooled beam between two transforms: the start stands where the beam leaves, the end a little short of where it
/// lands (<c>_endOffset</c> back toward the start), and the start looks at where it lands. The drawn kinds derive
/// from it; the particle systems listed in <c>_particleDistanceSetups</c> follow the beam's length.
/// </summary>
public class BeamFX : Behaviour, IGenericPoolElement
{
    private const float MinLength = 1e-5f;

    [Serialized] protected Transform? _start;
    [Serialized] protected Transform? _end;
    [Serialized] protected float _endOffset = 0.5f;
    [Serialized] private List<ParticleDistanceSetup?> _particleDistanceSetups = [];

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public Vector3 StartPosition => StartTransform.Position;

    public Vector3 EndPosition => EndTransform.Position;

    /// <summary>The start transform (the object's own when none is set).</summary>
    protected Transform StartTransform => _start ?? Transform;

    /// <summary>The end transform (the object's own when none is set).</summary>
    protected Transform EndTransform => _end ?? Transform;

    public virtual void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);

        // Taken while a cleanup runs, the beam has already gone back: it stays in the pool, switched off.
        if (IsCommissioned)
        {
            SceneObject.SetActive(true);
        }
    }

    public virtual void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        DynamicObjectsHandler.Instance?.StopTracking(this);
        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }

    public virtual void SetStart(Vector3 position) => StartTransform.Position = position;

    /// <summary>
    /// Moves the end to <paramref name="position"/> less the end offset back toward the start (never past the start:
    /// a beam shorter than the offset ends where it starts), turns the start to the point and fits the particle
    /// systems to the new length. A point on the start itself keeps the start's turn.
    /// </summary>
    public virtual void SetEnd(Vector3 position)
    {
        var start = StartTransform;
        var end = EndTransform;
        var from = start.Position;
        var toEnd = position - from;
        float length = toEnd.Length();
        var direction = length > MinLength ? toEnd / length : start.Forward;
        end.Position = position - direction * MathF.Min(_endOffset, length);
        if (!ReferenceEquals(start, end) && length > MinLength)
        {
            start.LookAt(position);
        }

        SetParticlesDistance(Vector3.Distance(start.Position, end.Position));
    }

    public void SetMaxDistance(float distance) => SetParticlesDistance(distance);

    /// <summary>Passes the distance to every distance setup, in list order.</summary>
    public void SetParticlesDistance(float distance)
    {
        foreach (var setup in _particleDistanceSetups)
        {
            setup?.SetDistance(distance);
        }
    }

    /// <summary>Shows or hides the end piece.</summary>
    public void ToggleEnd(bool state) => _end?.SceneObject.SetActive(state);

    protected override void OnDestroyed() => PoolingExt.RemoveFromPool(this);
}
