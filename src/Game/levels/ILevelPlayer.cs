using System.Numerics;
using SplineRoute = Engine.Splines.Spline;
using R3;

namespace Levels;

/// <summary>
/// The player on the route as a level drives it: put on a spline, placed at a point, told to ride on; it stops by
/// itself at every point that still has work to do and announces it once it has turned to the route.
/// </summary>
public interface ILevelPlayer
{
    /// <summary>A control point the player stopped at (turned to the route), or an end point it rode onto.</summary>
    Observable<ControlPoint> ControlPointReached { get; }

    /// <summary>The player reached the last point of the spline it follows.</summary>
    Observable<SplineRoute> SplineFinished { get; }

    void ToggleSplineController(bool state);

    void SetSpline(SplineRoute spline, bool rotateImmediate, bool translateImmediate);

    /// <summary>Places the player on the spline point with index <paramref name="segment"/> of its spline.</summary>
    void PlaceOnSegment(int segment);

    /// <summary>Rides on to the next stop.</summary>
    void ContinueMovement();

    /// <summary>Puts the player's body at <paramref name="position"/> (a level without a route stands it at its point).</summary>
    void SetPosition(Vector3 position)
    {
    }

    /// <summary>Turns the player's body to face <paramref name="forward"/>.</summary>
    void SetForward(Vector3 forward)
    {
    }
}
