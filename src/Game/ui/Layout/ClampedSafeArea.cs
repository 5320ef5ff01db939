using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Ui;

namespace UI;

/// <summary>
/// Fits its own rect transform (a child of a full-screen canvas) to the screen's safe area, horizontally and/or
/// vertically, with the anchors kept inside designer-set limits. Refits whenever the safe area, the screen size or
/// the orientation changes. A screen or safe area without a usable size keeps the last layout.
/// </summary>
public sealed class ClampedSafeArea : Behaviour, IUpdateCallback
{
    [Serialized] private bool _conformX = true;
    [Serialized] private bool _conformY = true;
    [Serialized] private Vector2 _clampedAnchorMin = Vector2.Zero;
    [Serialized] private Vector2 _clampedAnchorMax = Vector2.One;
    [Serialized] private bool _logging;

    private RectTransform? _panel;
    private Rect _lastSafeArea;
    private int _lastScreenWidth;
    private int _lastScreenHeight;
    private ScreenOrientation _lastOrientation = ScreenOrientation.AutoRotation;

    /// <summary>The safe area applied last.</summary>
    public Rect LastSafeArea => _lastSafeArea;

    /// <summary>The screen's safe area with infinite or not-a-number parts repaired.</summary>
    public static Rect GetFixedSafeArea()
    {
        var area = Screen.SafeArea;
        FixInvalidSafeArea(ref area);
        return area;
    }

    /// <summary>An infinite or not-a-number x or y becomes 0, such a width the screen width and such a height the screen height.</summary>
    public static void FixInvalidSafeArea(ref Rect area)
    {
        area = new Rect(
            float.IsFinite(area.X) ? area.X : 0f,
            float.IsFinite(area.Y) ? area.Y : 0f,
            float.IsFinite(area.Width) ? area.Width : Screen.Width,
            float.IsFinite(area.Height) ? area.Height : Screen.Height);
    }

    public void Refresh()
    {
        if (_panel is null)
        {
            return;
        }

        var area = Screen.SafeArea;
        if (area == _lastSafeArea && Screen.Width == _lastScreenWidth && Screen.Height == _lastScreenHeight && Screen.Orientation == _lastOrientation)
        {
            return;
        }

        FixInvalidSafeArea(ref area);
        _lastScreenWidth = Screen.Width;
        _lastScreenHeight = Screen.Height;
        _lastOrientation = Screen.Orientation;
        ApplySafeArea(area);
    }

    /// <summary>Sets the panel's anchors to <paramref name="area"/> (screen pixels), within the clamped limits.</summary>
    public void ApplySafeArea(Rect area)
    {
        if (_panel is null)
        {
            return;
        }

        float width = Screen.Width;
        float height = Screen.Height;
        if (!IsUsable(width) || !IsUsable(height) || !IsUsable(area.Width) || !IsUsable(area.Height))
        {
            // A minimised window or a platform answer without a size: the last good layout stays.
            return;
        }

        _lastSafeArea = area;
        if (!_conformX)
        {
            area = area with { X = 0f, Width = width };
        }

        if (!_conformY)
        {
            area = area with { Y = 0f, Height = height };
        }

        _panel.AnchorMin = ClampAnchorMin(new Vector2(area.X / width, area.Y / height));
        _panel.AnchorMax = ClampAnchorMax(new Vector2((area.X + area.Width) / width, (area.Y + area.Height) / height));
        if (_logging)
        {
            Log.Info(TextFormat.Format(
                "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
                Name, area.X, area.Y, area.Width, area.Height, width, height), this);
        }
    }

    public Vector2 ClampAnchorMin(Vector2 anchor)
        => new(Math.Clamp(anchor.X, _clampedAnchorMin.X, 1f), Math.Clamp(anchor.Y, _clampedAnchorMin.Y, 1f));

    public Vector2 ClampAnchorMax(Vector2 anchor)
        => new(Math.Clamp(anchor.X, 0f, _clampedAnchorMax.X), Math.Clamp(anchor.Y, 0f, _clampedAnchorMax.Y));

    void IUpdateCallback.OnUpdate() => Refresh();

    protected override void OnCreated()
    {
        _panel = Transform as RectTransform;
        if (_panel is null)
        {
            Log.Error("Cannot apply safe area - no RectTransform found on " + Name, this);
        }
    }

    protected override void OnStarted() => Refresh();

    private static bool IsUsable(float size) => float.IsFinite(size) && size > 0f;
}
