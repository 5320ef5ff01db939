using System.Numerics;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Ui;

public enum RenderMode
{
    /// <summary>Drawn over the scene in screen pixels; the scaler sets its size.</summary>
    ScreenSpaceOverlay,

    /// <summary>A rectangle in the 3D world (a health bar over an enemy), seen through the main camera (or its own).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a piece of UI. A screen-space canvas covers the screen: its rectangle is the screen size divided by
/// the scale factor of its <see cref="CanvasScaler"/>, and its world units are screen pixels. A world-space canvas
/// is a rectangle placed in the scene. Canvases draw in order of <see cref="SortingOrder"/> (then of creation),
/// and inside a canvas in hierarchy order, later siblings over earlier ones. A canvas inside another draws with
/// its parent unless it overrides the sorting (a popup that must stay on top).
/// </summary>
public sealed class Canvas : Behaviour
{
    [Serialized] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [Serialized] private int _sortingOrder;
    [Serialized] private bool _overrideSorting;
    [Serialized] private Camera? _worldCamera;

    internal int EnableSerial;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>For a canvas inside another: draw separately at its own sorting order.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>The camera a world-space canvas is seen through; the main camera when empty.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera;
        set => _worldCamera = value;
    }

    /// <summary>The camera to project with, or null for a screen-space canvas.</summary>
    public Camera? EventCamera => RootCanvas._renderMode == RenderMode.WorldSpace ? (RootCanvas._worldCamera ?? Camera.Main) : null;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The outermost canvas this one belongs to (itself when it is the outermost).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>Whether this canvas heads a draw list of its own (a root canvas, or a nested one overriding the sorting).</summary>
    public bool IsSortingRoot => _overrideSorting || RootCanvas == this;

    /// <summary>The canvas units to screen pixels factor of the root canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root._renderMode == RenderMode.WorldSpace)
            {
                return 1f;
            }

            return root.GetComponent<CanvasScaler>() is { } s ? s.ScaleFactor : 1f;
        }
    }

    /// <summary>Lays out the root rectangle for the current screen.</summary>
    internal void FitToScreen()
    {
        if (RootCanvas != this || _renderMode != RenderMode.ScreenSpaceOverlay || Transform is not RectTransform rt)
        {
            return;
        }

        float scale = ScaleFactor;
        var screen = new Vector2(Screen.Width, Screen.Height);
        rt.SetAsCanvasRoot(screen * 0.5f, screen / scale, scale);
    }

    protected override void OnEnabled()
    {
        EnableSerial = ++UiSystem.Current.CanvasSerial;
        ComponentSet<Canvas>.Current.Add(this);
    }

    protected override void OnDisabled()
    {
        ComponentSet<Canvas>.Current.Remove(this);
    }
}

public enum ScaleMode
{
    /// <summary>One canvas unit is one pixel times <see cref="CanvasScaler.ScaleFactor"/> as set.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is the reference resolution, scaled to the screen matching its width, height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Scales a screen-space canvas so the layout, authored for the reference resolution (1080x1920 portrait), fits
/// any window. <see cref="MatchWidthOrHeight"/> 0 matches the width, 1 the height, values between blend the two
/// in logarithmic space (so a half match of a twice-as-wide, same-height screen scales by the square root of 2).
/// </summary>
public sealed class CanvasScaler : Component
{
    [Serialized] private ScaleMode _scaleMode = ScaleMode.ScaleWithScreenSize;
    [Serialized] private Vector2 _referenceResolution = new(1080f, 1920f);
    [Serialized] private float _matchWidthOrHeight;
    [Serialized] private float _scaleFactor = 1f;

    public ScaleMode ScaleMode
    {
        get => _scaleMode;
        set => _scaleMode = value;
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = Vector2.Max(value, Vector2.One);
    }

    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units to pixels: worked out from the screen, or as set in constant pixel size mode.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_scaleMode == ScaleMode.ConstantPixelSize)
            {
                return Math.Max(_scaleFactor, 1e-4f);
            }

            float logW = MathF.Log2(Screen.Width / Math.Max(_referenceResolution.X, 1f));
            float logH = MathF.Log2(Screen.Height / Math.Max(_referenceResolution.Y, 1f));
            return MathF.Pow(2f, GameMath.Lerp(logW, logH, Math.Clamp(_matchWidthOrHeight, 0f, 1f)));
        }
        set => _scaleFactor = value;
    }
}

/// <summary>
/// Fades and locks a part of the UI: <see cref="Alpha"/> multiplies the colour of every graphic below it;
/// when not <see cref="Interactable"/> no button below it reacts (and shows its disabled look); when it does not
/// <see cref="BlocksRaycasts"/> the pointer passes through everything below it. Groups nest: alphas multiply, and
/// one group that turns a switch off turns it off for all below, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour, Tweening.ITweenableAlpha
{
    [Serialized] private float _alpha = 1f;
    [Serialized] private bool _interactable = true;
    [Serialized] private bool _blocksRaycasts = true;
    [Serialized] private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => _ignoreParentGroups = value;
    }

    /// <summary>The combined effect of every enabled group on <paramref name="t"/> and above it.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(Transform t)
    {
        float alpha = 1f;
        bool interactable = true;
        bool blocks = true;
        for (var x = t; x is not null; x = x.Parent)
        {
            var comps = x.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    alpha *= g._alpha;
                    interactable &= g._interactable;
                    blocks &= g._blocksRaycasts;
                    stop |= g._ignoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return (alpha, interactable, blocks);
    }
}
