using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Hands.StandIn;

/// <summary>
/// A thin line from a stand-in hand's tip to where it points, in the colours of the hand's element; hidden until
/// shown, and shown either while the hand works or for a short moment.
/// </summary>
public sealed class PointingLine : Behaviour
{
    [Serialized] private LineRenderer? _line;
    [Serialized] private float _flashTime = 0.3f;

    private readonly Vector3[] _points = new Vector3[2];

    public LineRenderer? Line => _line;

    public bool IsShown => _line is { Enabled: true };

    /// <summary>The line runs from the element's light colour at the hand to its dark colour at the point.</summary>
    public void SetElement(Data.Symbol? element)
    {
        if (_line is null)
        {
            return;
        }

        var (light, dark) = ElementColors.For(element?.Id);
        _line.StartColor = light;
        _line.EndColor = dark;
    }

    public void Show(Vector3 from, Vector3 to)
    {
        if (_line is null)
        {
            return;
        }

        _points[0] = from;
        _points[1] = to;
        _line.UseWorldSpace = true;
        _line.SetPositions(_points);
        _line.Enabled = true;
    }

    public void Hide()
    {
        if (_line is not null)
        {
            _line.Enabled = false;
        }
    }

    /// <summary>Shows the line and hides it again after the flash time (a later flash starts the time anew).</summary>
    public void Flash(Vector3 from, Vector3 to)
    {
        Show(from, to);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        StopAllRoutines();
        StartRoutine(HideLater());
    }

    /// <summary>
    /// Where a ray points: the first thing it hits on <paramref name="mask"/> within <paramref name="range"/>, else
    /// the point at that range.
    /// </summary>
    public static Vector3 PointOf(Ray ray, float range, LayerMask mask) =>
        Physics.Raycast(ray, out var hit, range, mask.Value, QueryTriggerInteraction.Ignore) ? hit.Point : ray.GetPoint(range);

    protected override void OnCreated() => Hide();

    protected override void OnDisabled() => Hide();

    private IEnumerator HideLater()
    {
        yield return new WaitSeconds(_flashTime);
        Hide();
    }
}
