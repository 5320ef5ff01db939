/*
 * Leads the player along a route from stop to stop. Initialize collects and prepares the points,
 * SetupPlayer picks the entrance or the primary route, and Play starts the ride. Reaching a point
 * plays it; its Passed event stops it and, after a delay, sends the player on, until the last
 * point reports the finish. The current and next points are kept with their indexes into
 * _routePoints, and handlers and routines compare against them to ignore late or foreign events.
 * Initialize has to finish before a route is chosen, because the choice works on the lists it
 * fills.
 */
using System.Collections;
using Data;
using Data.Contracts;
using Enemies;
using Engine;
using Engine.Rendering;
using Envirnoment.Animations;
using Profile;
using R3;
using Settings;
using SignalsFramework;
using SplineRoute = Engine.Splines.Spline;
using SplinePoint = Engine.Splines.SplinePoint;

namespace Levels.Spline;

/// <summary>
/// The ordinary level: the player rides spline routes and stops at control points whose enemies must die before
/// the ride goes on. A primary route, an optional alternative route (played when a special level is declined)
/// and an optional entrance route from the previous level's end.
/// </summary>
public class SplineLevelLogic : LevelLogic
{
    /// <summary>Pause after a revival before the current point plays again.</summary>
    public const float ReviveDelay = 0.35f;

    /// <summary>
    /// Turned into _waitForContinue during Initialize, so a change made after that is not picked
    /// up.
    /// </summary>
    [Serialized] private float _continueDelay;
    [Serialized] private float _startLevelDelay = 0.1f;
    [Serialized] private SplineRoute? _primaryRoute;
    [Serialized] private SplineRoute? _altRoute;
    [Serialized] private SplineRoute? _entranceRoute;
    [Serialized] private FinalAnimation? _finalAnimation;

    private readonly List<ControlPoint> _primaryControlPoints = new();
    private readonly List<ControlPoint> _altControlPoints = new();
    private Enemy? _primaryBoss;
    private Enemy? _altBoss;
    private Enemy? _boss;
    private SplineRoute? _route;
    /// <summary>
    /// After a choice this is the primary or the alternative list itself, not a copy.
    /// </summary>
    private List<ControlPoint> _routePoints = new();
    private bool _isAltRouteChoosed;
    private ControlPoint? _currentControlPoint;
    private int _currentControlPointIndex;
    private ControlPoint? _nextControlPoint;
    private int _nextControlPointIndex;
    /// <summary>
    /// True while a ride-on is waiting for its delay, so that a second one is not started beside
    /// it.
    /// </summary>
    private bool _continueInProcess;
    private ILevelPlayer? _player;
    private IDisposable? _pointReachedSub;
    private IDisposable? _splineFinishedSub;
    private WaitSeconds? _waitForContinue;
    private bool _levelIsPlaying;
    private bool _isPassiveLevel;
    private bool _isReload;
    /// <summary>
    /// Set when a reload put the player straight onto the first stop; StartPlaying then plays that
    /// stop instead of riding.
    /// </summary>
    private bool _placedAtCurrent;
    private Camera? _mainCamera;

    public override bool HasBoss => _boss is not null;

    public override Enemy? Boss => _boss;

    public override bool HasAltRoute => _altRoute is not null;

    public bool HasEntranceRoute => _entranceRoute is not null;

    /// <summary>
    /// Asks the route and not the collected list, so the answer does not depend on Initialize
    /// having run.
    /// </summary>
    public override bool HasControlPoints => _primaryRoute is { PointCount: > 0 };

    public override bool IsAltRouteChosen => _isAltRouteChoosed;

    /// <summary>The level is being played: from <see cref="Play"/> or a revival to <see cref="Stop"/>.</summary>
    public bool IsPlaying => _levelIsPlaying;

    /// <summary>The player stands at the last point of the chosen route.</summary>
    public bool CurrentControlPointIsFinish => _routePoints.Count > 0 && _currentControlPointIndex == _routePoints.Count - 1;

    /// <summary>
    /// Written as a routine so that the searches and the setup of the points are spread over
    /// frames.
    /// </summary>
    public override IEnumerator Initialize()
    {
        _waitForContinue = new WaitSeconds(_continueDelay);
        _mainCamera = Camera.Main;
        CollectPoints(_primaryRoute, _primaryControlPoints);
        yield return null;

        _primaryBoss = FindBoss(_primaryControlPoints);
        yield return SetupPoints(_primaryControlPoints);

        if (_altRoute is null)
        {
            yield break;
        }

        CollectPoints(_altRoute, _altControlPoints);
        yield return null;

        _altBoss = FindBoss(_altControlPoints);
        yield return SetupPoints(_altControlPoints);
        // Hides the alternative points except the first, which stays visible before the route is
        // chosen.
        ToggleAltRouteContent(false, 1);
    }

    public override void SetupPlayer(bool isReload)
    {
        _isReload = isReload;
        _player = LevelPlayer.Find();
        if (_player is null)
        {
            // The routes and their shares are still set, so the level can be played without a rider.
            Log.Warning("No player on the route; the level chooses its route without one.", this);
            ChoosePrimaryRoute();
            return;
        }

        _player.ToggleSplineController(true);
        // Setting up again keeps the existing subscription, so an arrival is not handled twice.
        // ReleasePlayer clears the field, and the next setup subscribes anew.
        _pointReachedSub ??= _player.ControlPointReached.Subscribe(OnControlPointReached);

        // The entrance is ridden only when coming from the previous level; a reload starts on the
        // primary route.
        if (_entranceRoute is null || isReload)
        {
            ChoosePrimaryRoute();
            return;
        }

        _splineFinishedSub?.Dispose();
        _splineFinishedSub = _player.SplineFinished.Subscribe(OnEntranceFinished);
        _player.SetSpline(_entranceRoute, false, true);
        // No route is chosen while the entrance is ridden, so there is no boss to report until
        // OnEntranceFinished picks the primary route.
        _boss = null;
        _isAltRouteChoosed = false;
    }

    /// <summary>
    /// Clears the fields as well as disposing them, because SetupPlayer subscribes to arrivals only
    /// when its field is null.
    /// </summary>
    public override void ReleasePlayer()
    {
        _pointReachedSub?.Dispose();
        _pointReachedSub = null;
        _splineFinishedSub?.Dispose();
        _splineFinishedSub = null;
        _player = null;
    }

    /// <summary>A level destroyed with its world (a new world is generated) lets go of the player it still rides.</summary>
    protected override void OnDestroyed() => ReleasePlayer();

    public override void ChoosePrimaryRoute()
    {
        if (_primaryRoute is not null)
        {
            ChooseRoute(_primaryRoute, _primaryControlPoints, _isReload);
        }

        _boss = _primaryBoss;
        _isAltRouteChoosed = false;
    }

    public override void ChooseAltRoute()
    {
        if (_altRoute is null)
        {
            return;
        }

        ChooseRoute(_altRoute, _altControlPoints, false);
        // Shows the points that Initialize hid; with true the second argument has no effect.
        ToggleAltRouteContent(true, 0);
        _boss = _altBoss;
        _isAltRouteChoosed = true;
    }

    public override void ReachStart()
    {
        // Without an entrance to ride the start counts as reached now. Otherwise the event waits
        // for the end of the entrance, in OnEntranceFinished.
        if (_entranceRoute is null || _isReload || _player is null)
        {
            Hub.LevelStartReached.Fire();
            return;
        }

        _player?.ContinueMovement();
    }

    public override void Play()
    {
        if (_levelIsPlaying)
        {
            return;
        }

        _levelIsPlaying = true;
        // Looked up again because a point may have become one to skip since the route was chosen,
        // for example when its pet was unlocked.
        SetNextControlPoint();

        int passiveLevels = SettingsManager.Instance?.GameSettings?.PassiveLevelsCount ?? 0;
        // With a count of 2, the levels with visual index 0 and 1 are passive; without settings
        // the count is 0.
        _isPassiveLevel = PlayerProfile.VisualLevelIndex < passiveLevels;
        // Has to be set before the first point plays, because the point reads it in its own Play.
        foreach (var point in _routePoints)
        {
            point.IsPassive = _isPassiveLevel;
        }

        StartRoutine(StartPlaying());
    }

    public override void Stop()
    {
        if (!_levelIsPlaying)
        {
            return;
        }

        // Cleared before the point is stopped, so that a pass arriving late is ignored and a
        // StartPlaying still in its delay gives up.
        _levelIsPlaying = false;
        _currentControlPoint?.Stop();
        Hub.LevelStageEnded.Fire();
    }

    public override void Revive()
    {
        // Works only after Stop. The flag is raised at once, so a second call during the pause
        // does not start another routine.
        if (_levelIsPlaying)
        {
            return;
        }

        _levelIsPlaying = true;
        StartRoutine(ReviveRoutine());
    }

    public override void OnEnemyDied(Enemy enemy) => _currentControlPoint?.OnEnemyDied(enemy);

    public override void GetActiveDamagables(List<IDamagable> buffer)
    {
        // The queries for active things answer from the current point alone; clearing first leaves
        // the buffer empty when there is none.
        buffer.Clear();
        _currentControlPoint?.GetDamagables(buffer);
    }

    public override void GetActiveEnemies(List<Enemy> buffer)
    {
        buffer.Clear();
        if (_currentControlPoint is not null)
        {
            buffer.AddRange(_currentControlPoint.ActiveEnemies);
        }
    }

    public override void GetActiveTargetables(List<ITargetable> buffer)
    {
        buffer.Clear();
        _currentControlPoint?.GetTargetables(buffer);
    }

    public override void GetActiveObjectsOfType<T>(List<T> buffer)
    {
        buffer.Clear();
        _currentControlPoint?.GetObjectsOfType(buffer);
    }

    public override bool EnemyIsActive(Enemy enemy) => _currentControlPoint is not null && _currentControlPoint.ActiveEnemies.Contains(enemy);

    public override void ToggleContent(bool state)
    {
        foreach (var point in _primaryControlPoints)
        {
            point.ToggleContent(state);
        }

        // Showing covers only the primary points, as the alternative ones appear through
        // ToggleAltRouteContent. Hiding covers both lists.
        if (!state)
        {
            foreach (var point in _altControlPoints)
            {
                point.ToggleContent(false);
            }
        }
    }

    public override void GetControlPoints(List<ControlPoint> buffer)
    {
        buffer.Clear();
        buffer.AddRange(_primaryControlPoints);
    }

    public override void GetAltControlPoints(List<ControlPoint> buffer)
    {
        buffer.Clear();
        buffer.AddRange(_altControlPoints);
    }

    public override ControlPoint? GetFirstControlPoint() => _primaryControlPoints.Count > 0 ? _primaryControlPoints[0] : null;

    public override ControlPoint? GetCurrentControlPoint() => _currentControlPoint;

    public override ControlPoint? GetNextControlPoint() => _nextControlPoint;

    public override void PlayFinalAnimation() => _finalAnimation?.Play();

    public override void StopFinalAnimation() => _finalAnimation?.Stop();

    /// <summary>
    /// Gives every point with enemies an equal share of the level's progress and the others none. The last share
    /// is what remains of 1 after the others, so the shares, added in route order, come to exactly 1.
    /// </summary>
    public static void AssignProgressShares(IReadOnlyList<ControlPoint> points)
    {
        // Counted in a pass of its own, since both the size of a share and which point is the last
        // depend on the total.
        int withEnemies = 0;
        foreach (var point in points)
        {
            if (point.HasEnemies)
            {
                withEnemies++;
            }
        }

        float share = withEnemies > 0 ? 1f / withEnemies : 0f;
        float sum = 0f;
        int given = 0;
        foreach (var point in points)
        {
            if (!point.HasEnemies)
            {
                point.Progress = 0f;
                continue;
            }

            given++;
            // With three such points the first two get 1f / 3 and the third gets 1 minus their
            // sum, which takes up the rounding. A single one gets the whole 1.
            point.Progress = given == withEnemies ? 1f - sum : share;
            sum += point.Progress;
        }
    }

    /// <summary>Shows every alternative point, or with <paramref name="state"/> false only the first <paramref name="alwaysActivePoints"/>.</summary>
    public void ToggleAltRouteContent(bool state, int alwaysActivePoints)
    {
        // With four points, false and 1 give shown = 1: index 0 stays visible and 1 to 3 are
        // hidden. The clamp accepts a number below zero or beyond the list.
        int shown = state ? _altControlPoints.Count : Math.Clamp(alwaysActivePoints, 0, _altControlPoints.Count);
        for (int i = 0; i < _altControlPoints.Count; i++)
        {
            _altControlPoints[i].ToggleContent(i < shown);
        }
    }

    private void ChooseRoute(SplineRoute route, List<ControlPoint> points, bool rotateImmediate)
    {
        // Assigned before the reload check below, because SegmentOf looks the point up in _route.
        _route = route;
        _routePoints = points;
        _player?.SetSpline(route, rotateImmediate, true);

        _placedAtCurrent = false;
        // Applies to a reload of a level without an alternative route. A first point with no
        // spline point gives null, and one that is not on the route a negative index; both leave
        // the player where SetSpline put it.
        if (_isReload && _altRoute is null && points.Count > 0 && SegmentOf(points[0]) is int segment and >= 0)
        {
            _player?.PlaceOnSegment(segment);
            _placedAtCurrent = _player is not null;
        }

        AssignProgressShares(points);

        _currentControlPointIndex = points.Count > 0 ? Math.Clamp(0, 0, points.Count - 1) : 0;
        // The first point is current from the start, before the player gets there, so arriving at
        // it is handled as reaching the current point.
        _currentControlPoint = points.Count > 0 ? points[_currentControlPointIndex] : null;
        _currentControlPoint?.ToggleWall(false);
        // Cleared so that a stop of the previously chosen route cannot survive when this route has
        // no later one.
        _nextControlPoint = null;
        _nextControlPointIndex = 0;
        SetNextControlPoint();
    }

    private void SetNextControlPoint()
    {
        // Points to be skipped are jumped over: from index 1, with 2 skipped, the next stop is 3.
        for (int i = _currentControlPointIndex + 1; i < _routePoints.Count; i++)
        {
            if (!_routePoints[i].ShoudBeSkipped)
            {
                _nextControlPoint = _routePoints[i];
                _nextControlPointIndex = i;
                return;
            }
        }

        // With no later stop, next falls back to the current point. After an arrival the two are
        // already the same, so this matters when a freshly chosen route has a single stop.
        if (_nextControlPoint is null && _currentControlPoint is not null)
        {
            _nextControlPoint = _currentControlPoint;
            _nextControlPointIndex = _currentControlPointIndex;
        }
    }

    private IEnumerator StartPlaying()
    {
        yield return new WaitSeconds(_startLevelDelay);
        // The level may have been stopped during the delay.
        if (!_levelIsPlaying)
        {
            yield break;
        }

        // One is a spline point and the other a control point, so they are compared by the scene
        // object they sit on.
        bool startsAtCurrent = _route?.FirstPoint is { } first && _currentControlPoint is not null
                               && first.SceneObject == _currentControlPoint.SceneObject;
        // A player already placed on the first stop plays it where it stands: riding on would leave it behind.
        if (startsAtCurrent || _placedAtCurrent || (_isReload && _entranceRoute is null))
        {
            ActivateCurrentPoint();
        }
        else
        {
            _player?.ContinueMovement();
        }
    }

    private void OnControlPointReached(ControlPoint point)
    {
        // Reaching the next stop makes it current and looks up the one after it. Reaching the
        // current stop, as on the first ride to it, only plays it. At any other point, such as a
        // skipped one, the player rides on.
        if (point == _nextControlPoint && point != _currentControlPoint)
        {
            _currentControlPoint = point;
            _currentControlPointIndex = _nextControlPointIndex;
            point.ToggleWall(false);
            SetNextControlPoint();
        }
        else if (point != _currentControlPoint)
        {
            _player?.ContinueMovement();
            return;
        }

        // On the alternative route the stops behind the player are hidden; those of the primary
        // route stay as they are.
        if (_isAltRouteChoosed)
        {
            for (int i = 0; i < _currentControlPointIndex && i < _routePoints.Count; i++)
            {
                _routePoints[i].ToggleContent(false);
            }
        }

        ActivateCurrentPoint();
    }

    private void ActivateCurrentPoint()
    {
        if (_currentControlPoint is null)
        {
            return;
        }

        _currentControlPoint.Play();
        Hub.LevelStageStarted.Fire();
    }

    private void OnPointPassed(ControlPoint point)
    {
        // Only the stop being played moves the ride on. A point can report its pass late (an egg passes a while
        // after it breaks), when the player already stands at a later stop: that stop is still to be cleared.
        if (!_levelIsPlaying || point != _currentControlPoint)
        {
            return;
        }

        _currentControlPoint?.Stop();
        Hub.LevelStageEnded.Fire();
        // With five points the finish is index 4. The ride ends there, so no further movement is
        // scheduled.
        if (CurrentControlPointIsFinish)
        {
            Hub.PlayerFinished.Fire();
            return;
        }

        StartRoutine(ContinueAfterDelay());
    }

    private IEnumerator ContinueAfterDelay()
    {
        // A pass that comes while another ride-on is waiting adds nothing, since the waiting one
        // will move the player.
        if (_continueInProcess)
        {
            yield break;
        }

        _continueInProcess = true;
        // Remembered to tell after the delay whether the player has reached another stop
        // meanwhile.
        var passed = _currentControlPoint;
        yield return _waitForContinue ??= new WaitSeconds(_continueDelay);
        _continueInProcess = false;
        // A player that rode on without stopping (the point was cleared before it arrived) can reach the next stop
        // within the delay: that stop is played first and rides on when it is passed itself.
        if (_currentControlPoint != passed && _currentControlPoint is { IsPassed: false })
        {
            yield break;
        }

        // The wall of the stop ahead is switched off before the player sets out.
        _nextControlPoint?.ToggleWall(false);
        _player?.ContinueMovement();
    }

    private IEnumerator ReviveRoutine()
    {
        // The enemies are revived first, and the same point is played again after the pause; the
        // player does not move.
        _currentControlPoint?.Revive();
        yield return new WaitSeconds(ReviveDelay);
        _currentControlPoint?.Play();
    }

    private void OnEntranceFinished(SplineRoute spline)
    {
        if (spline != _entranceRoute)
        {
            return;
        }

        // Dropped before the primary route is set, so this handler serves the entrance only. The
        // start is announced last, when the route and its boss are in place.
        _splineFinishedSub?.Dispose();
        _splineFinishedSub = null;
        ChoosePrimaryRoute();
        Hub.LevelStartReached.Fire();
    }

    private IEnumerator SetupPoints(List<ControlPoint> points)
    {
        foreach (var point in points)
        {
            point.Initialize(_mainCamera);
            point.ToggleWall(true);
            // The handler gets the point that passed, so OnPointPassed can tell the current stop
            // from an earlier one. The subscription ends with the level.
            point.Passed.Subscribe(_ => OnPointPassed(point)).AddTo(this);
            yield return null;
        }
    }

    /// <summary>
    /// Null when no route is chosen or the point has no SplinePoint beside it.
    /// </summary>
    private int? SegmentOf(ControlPoint point) =>
        _route is not null && point.SceneObject.GetComponent<SplinePoint>() is { } splinePoint ? _route.IndexOf(splinePoint) : null;

    /// <summary>
    /// The order found here is taken as the order of the ride, for progress shares as well as for
    /// next stops. A missing route leaves the list empty.
    /// </summary>
    private static void CollectPoints(SplineRoute? route, List<ControlPoint> into)
    {
        into.Clear();
        route?.GetComponentsInChildren(into);
    }

    /// <summary>
    /// The first point in route order that has a boss decides; with none the result is null.
    /// </summary>
    private static Enemy? FindBoss(List<ControlPoint> points)
    {
        foreach (var point in points)
        {
            if (point.HasBoss)
            {
                return point.Boss;
            }
        }

        return null;
    }
}
