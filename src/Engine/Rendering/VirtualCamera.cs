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

/// <summary>
/// Chooses the live virtual camera after the late callbacks and moves the main camera to it. The main camera's own
/// pose (its local pose and field of view from before the first shot) is kept, and when no virtual camera is live
/// any more the camera blends back to it over the last shot's blend time, then is left alone.
/// </summary>
internal sealed class VirtualCameraDirector : IEngineSystem
{
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromFov;
    private float _blendElapsed;
    private float _blendTime;
    private Camera? _home;
    private Vector3 _homeLocalPosition;
    private Quaternion _homeLocalRotation;
    private float _homeFov;
    private bool _returning;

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
        if (camera is null || (_home is not null && (_home != camera || _home.IsDestroyed)))
        {
            // Another main camera: the kept pose belonged to the old one.
            _home = null;
            _returning = false;
        }

        if (camera is null)
        {
            Live = best;
            return;
        }

        var ct = camera.Transform;
        if (best is null)
        {
            if (Live is not null && _home is not null)
            {
                BeginBlend(camera, Live.BlendTime);
                _returning = true;
            }

            Live = null;
            if (_returning)
            {
                ReturnHome(camera);
            }

            return;
        }

        if (!ReferenceEquals(best, Live))
        {
            if (Live is null && !_returning)
            {
                _home = camera;
                _homeLocalPosition = ct.LocalPosition;
                _homeLocalRotation = ct.LocalRotation;
                _homeFov = camera.FieldOfView;
            }

            // A new shot: blend from wherever the camera is now (mid-blend included). The first shot cuts.
            BeginBlend(camera, Live is null && !_returning ? 0f : best.BlendTime);
            _returning = false;
            Live = best;
        }

        var target = best.Transform;
        float k = Advance();
        ct.SetPositionAndRotation(Vector3.Lerp(_fromPosition, target.Position, k), Quaternion.Slerp(_fromRotation, target.Rotation, k));
        camera.FieldOfView = GameMath.Lerp(_fromFov, best.FieldOfView, k);
    }

    private void BeginBlend(Camera camera, float time)
    {
        _fromPosition = camera.Transform.Position;
        _fromRotation = camera.Transform.Rotation;
        _fromFov = camera.FieldOfView;
        _blendElapsed = 0f;
        _blendTime = time;
    }

    private float Advance()
    {
        _blendElapsed += Time.DeltaTime;
        return _blendTime <= 0f ? 1f : GameMath.SmoothStep(0f, 1f, _blendElapsed / _blendTime);
    }

    private void ReturnHome(Camera camera)
    {
        var ct = camera.Transform;
        var parent = ct.Parent;
        var homePosition = parent is null ? _homeLocalPosition : parent.TransformPoint(_homeLocalPosition);
        var homeRotation = parent is null ? _homeLocalRotation : Quaternion.Normalize(parent.Rotation * _homeLocalRotation);
        float k = Advance();
        ct.SetPositionAndRotation(Vector3.Lerp(_fromPosition, homePosition, k), Quaternion.Slerp(_fromRotation, homeRotation, k));
        camera.FieldOfView = GameMath.Lerp(_fromFov, _homeFov, k);
        if (k >= 1f)
        {
            // Home: from here on the camera is the game's to move.
            _returning = false;
            _home = null;
        }
    }
}
