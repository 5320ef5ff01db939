/*
 * Turns one activation into a timed set of lightning beams. StartLogic gathers the targets, pools
 * a beam for each, applies the condition and registers for updates; OnSystemUpdate then counts
 * _timer down and has DoLogic re-aim the beams until time runs out. _beams and _targetEnemies are
 * paired by index, so neither may be reordered or trimmed alone while the tower works. StopLogic
 * is the shared way out for expiry, reset and disabling.
 */
using Data.Elements;
using Enemies;
using Engine;
using Engine.Audio;
using FX;
using Pooling;
using UpdateSys;

namespace Envirnoment.Interactables;

/// <summary>
/// A tower that, shot down, sends a lightning beam to every active enemy of its stop and shocks each with its
/// condition. The beams follow their enemies for the condition's duration; after that the tower is spent.
/// </summary>
public sealed class ElectricityTower : InteractableObject, IUpdatable
{
    [Serialized] private Condition _condition = new(null, 3f, 15f, true);
    [Serialized] private Transform? _rayOrigin;
    [Serialized] private SceneObject? _beamFX;
    [Serialized] private SceneObject? _availablityFX;
    [Serialized] private AudioSource? _sound;

    private readonly List<BeamFX> _beams = new();
    private readonly List<Enemy> _targetEnemies = new();
    private float _timer;

    /// <summary>The beams drawn now; beam i belongs to target i.</summary>
    public IReadOnlyList<BeamFX> Beams => _beams;

    public IReadOnlyList<Enemy> TargetEnemies => _targetEnemies;

    /// <summary>
    /// Stays false when no beam was made, for lack of a template or of active enemies, even while
    /// the timer runs.
    /// </summary>
    public bool IsWorking => _timer > 0f && _beams.Count > 0;

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        _availablityFX?.SetActive(true);
        StopLogic();
    }

    protected override void Activate()
    {
        // With no enemies at the stop nothing starts, and the availability effect is left as it
        // was.
        if (TargetPoint is not { HasEnemies: true })
        {
            return;
        }

        _availablityFX?.SetActive(false);
        StartLogic();
    }

    public void StartLogic()
    {
        _timer = _condition.Duration;
        _sound?.Play();
        _targetEnemies.Clear();
        TargetPoint?.GetEnemies(_targetEnemies);
        // Walks backwards because RemoveAt shifts the later items down: removing index 1 of 3
        // moves item 2 to index 1, and that one has already been checked.
        for (int i = _targetEnemies.Count - 1; i >= 0; i--)
        {
            if (_targetEnemies[i] is not { IsDestroyed: false, IsActive: true })
            {
                _targetEnemies.RemoveAt(i);
            }
        }

        // Beams are made after the filtering so that their number matches the targets, and DoLogic
        // gives them an end point now rather than at the next update.
        CreateBeams(_targetEnemies.Count);
        GiveDamageToEnemies();
        DoLogic();
        this.StartUpdate();
    }

    public void CreateBeams(int count)
    {
        // Without a template the enemies are still shocked; DoLogic then finds zero beams to aim.
        if (_beamFX is null)
        {
            return;
        }

        var origin = _rayOrigin?.Position ?? Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var beam = PoolingExt.Pool<BeamFX>(_beamFX, origin);
            beam.SetStart(origin);
            _beams.Add(beam);
        }
    }

    public void GiveDamageToEnemies()
    {
        foreach (var enemy in _targetEnemies)
        {
            if (enemy is { IsDestroyed: false, IsActive: true })
            {
                enemy.ApplyCondition(_condition);
            }
        }
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // The update that uses up the time removes the beams instead of aiming them: 0.01 s left
        // and a step of 0.02 s goes straight to StopLogic.
        _timer -= deltaTime;
        if (_timer <= 0f)
        {
            StopLogic();
        }
        else
        {
            DoLogic();
        }
    }

    /// <summary>Each beam ends at its enemy's middle spine bone (an enemy that died meanwhile keeps its beam).</summary>
    public void DoLogic()
    {
        var origin = _rayOrigin?.Position ?? Transform.Position;
        int count = Math.Min(_beams.Count, _targetEnemies.Count);
        for (int i = 0; i < count; i++)
        {
            var enemy = _targetEnemies[i];
            if (enemy.IsDestroyed)
            {
                // Skipped rather than removed, which keeps the remaining indexes paired.
                continue;
            }

            var end = enemy.Body?.MiddleSpine is { IsDestroyed: false } spine ? spine.Transform.Position : enemy.Position;
            _beams[i].SetStart(origin);
            _beams[i].SetEnd(end);
        }
    }

    public void StopLogic()
    {
        // Can run when nothing was started, as on a reset: the beam list is then empty and the
        // timer already zero.
        this.StopUpdate();
        _timer = 0f;
        foreach (var beam in _beams)
        {
            if (!beam.IsDestroyed)
            {
                beam.Decommission();
            }
        }

        _beams.Clear();
        _sound?.Stop();
    }

    protected override void OnDisabled() => StopLogic();
}
