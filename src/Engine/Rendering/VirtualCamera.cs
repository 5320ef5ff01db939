using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A camera pose that can drive the main camera: of the virtual cameras whose objects are active, the one with
/// the highest <see cref="Priority"/> (the latest activated on a tie) moves the main camera to its own pose and
/// field of view each frame, blending from the previous pose over <see cref="BlendTime"/> seconds when it takes
/// over. Switch shots by activating and deactivating the virtual cameras' objects.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    [Serialized] private int _priority = 10;
    [Serialized] private float _fieldOfView = 60f;
    [Serialized] private float _blendTime = 0.5f;
    internal int ActivationOrder;

    public int Priority
    {
        get => _priority;
        set => _priority = value;
    }

    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Seconds to blend from the previous shot when this one takes over (0 cuts).</summary>
    public float BlendTime
    {
        get => _blendTime;
        set => _blendTime = Math.Max(0f, value);
    }

    /// <summary>Whether this is the virtual camera driving the main camera now.</summary>
    public bool IsLive => EngineRuntime.Current.FindSystem<VirtualCameraDirector>()?.Live == this;

    protected override void OnEnabled()
    {
        var director = EngineRuntime.Current.GetSystem<VirtualCameraDirector>();
        ActivationOrder = ++director.Activations;
        ComponentSet<VirtualCamera>.Current.Add(this);
    }

    protected override void OnDisabled() => ComponentSet<VirtualCamera>.Current.Remove(this);
}

/// <summary>Chooses the live virtual camera after the late callbacks and moves the main camera to it.</summary>
internal sealed class VirtualCameraDirector : IEngineSystem
{
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromFov;
    private float _blendElapsed;
    private float _blendTime;

    public int Activations;

    public VirtualCamera? Live { get; private set; }

    public void Attach(EngineRuntime runtime) => runtime.Loop.AddHook(LoopPhase.AfterLateUpdate, -100, Update);

    private void Update()
    {
        VirtualCamera? best = null;
        var all = ComponentSet<VirtualCamera>.Current.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var v = all[i];
            if (v.IsDestroyed)
            {
                continue;
            }

            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationOrder > best.ActivationOrder))
            {
                best = v;
            }
        }

        var camera = Camera.Main;
        if (best is null || camera is null)
        {
            Live = best;
            return;
        }

        var ct = camera.Transform;
        if (!ReferenceEquals(best, Live))
        {
            // A new shot: blend from wherever the camera is now (mid-blend included).
            _fromPosition = ct.Position;
            _fromRotation = ct.Rotation;
            _fromFov = camera.FieldOfView;
            _blendElapsed = 0f;
            _blendTime = Live is null ? 0f : best.BlendTime;
            Live = best;
        }

        var target = best.Transform;
        _blendElapsed += Time.DeltaTime;
        float k = _blendTime <= 0f ? 1f : GameMath.SmoothStep(0f, 1f, _blendElapsed / _blendTime);
        ct.SetPositionAndRotation(Vector3.Lerp(_fromPosition, target.Position, k), Quaternion.Slerp(_fromRotation, target.Rotation, k));
        camera.FieldOfView = GameMath.Lerp(_fromFov, best.FieldOfView, k);
    }
}
