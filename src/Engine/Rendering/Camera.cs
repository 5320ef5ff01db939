namespace Engine.Rendering;

/// <summary>A perspective camera looking along its forward (+z) axis.</summary>
public class Camera : Behaviour
{
    [Serialized] private float _fieldOfView = 60f;
    [Serialized] private float _nearClip = 0.3f;
    [Serialized] private float _farClip = 1000f;
    [Serialized] private Color _background = new(0.19f, 0.3f, 0.47f);
    [Serialized] private int _depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = value;
    }

    public float FarClip
    {
        get => _farClip;
        set => _farClip = value;
    }

    public Color Background
    {
        get => _background;
        set => _background = value;
    }

    /// <summary>Cameras draw in order of depth; the highest draws last.</summary>
    public int Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in AllEnabled)
            {
                if (!c.IsAlive)
                {
                    continue;
                }

                if (c.CompareTag(Tags.MainCamera))
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    public static IReadOnlyList<Camera> AllEnabled => ComponentSet<Camera>.Current.Items;

    protected override void OnEnabled() => ComponentSet<Camera>.Current.Add(this);

    protected override void OnDisabled() => ComponentSet<Camera>.Current.Remove(this);
}
