using System.Numerics;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>What a camera fills its picture with before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>The sky of <see cref="RenderSettings"/>.</summary>
    Sky,

    /// <summary><see cref="Camera.Background"/> (which may be transparent, for previews over the UI).</summary>
    SolidColor,
}

/// <summary>A perspective camera looking along its forward (+z) axis.</summary>
public class Camera : Behaviour
{
    [Serialized] private float _fieldOfView = 60f;
    [Serialized] private float _nearClip = 0.3f;
    [Serialized] private float _farClip = 1000f;
    [Serialized] private Color _background = new(0.19f, 0.3f, 0.47f);
    [Serialized] private int _depth;
    [Serialized] private CameraClearMode _clearMode = CameraClearMode.Sky;
    [Serialized] private LayerMask _cullingMask = LayerMask.Everything;
    [Serialized] private RenderTexture? _targetTexture;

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

    /// <summary>What the camera fills its picture with before drawing: the sky, or <see cref="Background"/>.</summary>
    public CameraClearMode ClearMode
    {
        get => _clearMode;
        set => _clearMode = value;
    }

    /// <summary>The layers this camera draws.</summary>
    public LayerMask CullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    /// <summary>
    /// When set, the camera draws into this texture (before the screen cameras) instead of the screen, e.g. a 3D
    /// preview that the UI shows. Such a camera is never <see cref="Main"/>.
    /// </summary>
    public RenderTexture? TargetTexture
    {
        get => _targetTexture;
        set => _targetTexture = value;
    }

    /// <summary>Cameras draw in order of depth; the highest draws last.</summary>
    public int Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>The first enabled screen camera tagged "MainCamera", else the first enabled screen camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            var all = AllEnabled;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (c.IsDestroyed || c._targetTexture is not null)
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

    /// <summary>Width over height of what the camera draws to (its target texture, else the screen).</summary>
    public float Aspect => _targetTexture is { } t ? t.Width / (float)t.Height : Screen.Width / (float)Screen.Height;

    /// <summary>The size in pixels of what the camera draws to.</summary>
    public Vector2 PixelSize => _targetTexture is { } t ? new Vector2(t.Width, t.Height) : new Vector2(Screen.Width, Screen.Height);

    /// <summary>Row-vector matrix from world space to the camera's view (x right, y up, z forward).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var t = Transform;
            var rot = Matrix4x4.CreateFromQuaternion(t.Rotation);
            rot.Translation = t.Position;
            Matrix4x4.Invert(rot, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// A world point in viewport coordinates: x and y from 0 (bottom left) to 1 (top right), z the distance in
    /// front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCamera);
        float tanHalf = MathF.Tan(_fieldOfView * 0.5f * GameMath.Deg2Rad);
        if (MathF.Abs(v.Z) < 1e-6f)
        {
            return new Vector3(0.5f, 0.5f, 0f);
        }

        float x = v.X / (v.Z * tanHalf * Aspect);
        float y = v.Y / (v.Z * tanHalf);
        return new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, v.Z);
    }

    /// <summary>A world point in screen pixels (origin bottom left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var size = PixelSize;
        return new Vector3(vp.X * size.X, vp.Y * size.Y, vp.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(_fieldOfView * 0.5f * GameMath.Deg2Rad);
        var local = new Vector3((viewport.X * 2f - 1f) * tanHalf * Aspect * viewport.Z, (viewport.Y * 2f - 1f) * tanHalf * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = PixelSize;
        return ViewportToWorldPoint(new Vector3(screen.X / size.X, screen.Y / size.Y, screen.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var size = PixelSize;
        return new Vector3(screen.X / size.X, screen.Y / size.Y, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var size = PixelSize;
        return new Vector3(viewport.X * size.X, viewport.Y * size.Y, viewport.Z);
    }

    /// <summary>The ray from the camera through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var far = ViewportToWorldPoint(new Vector3(viewport, 1f));
        return new Ray(Transform.Position, far - Transform.Position);
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = PixelSize;
        return ViewportPointToRay(new Vector2(screen.X / size.X, screen.Y / size.Y));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    protected override void OnEnabled() => ComponentSet<Camera>.Current.Add(this);

    protected override void OnDisabled() => ComponentSet<Camera>.Current.Remove(this);
}
