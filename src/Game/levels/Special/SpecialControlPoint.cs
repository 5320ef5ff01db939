/*
 * Runs the stages of a boss fight at one stop, with StageSequence holding the current stage and
 * the change to the next. Play catches up a cancelled change, plays the current stage and
 * registers for updates; OnSystemUpdate then polls that stage and either starts a change or passes
 * the point. Stop cancels a change under way before it stops the stage, and queries and enemy
 * deaths go to the current stage alone.
 */
using Data;
using Data.Contracts;
using Enemies;
using Engine;
using Engine.Rendering;
using SignalsFramework;
using UpdateSys;

namespace Levels.Special;

/// <summary>
/// A stop of a spline level that runs a boss fight as a sequence of stages, optionally starting over after the
/// last. Each completed stage adds its part of the point's share; the point is passed when its last stage is
/// completed, or earlier when the boss is dead or dying, adding then the parts of the stages left.
/// </summary>
public class SpecialControlPoint : ControlPoint, IUpdatable
{
    [Serialized] private Enemy? _boss;
    [Serialized] private List<LevelStage> _stages = new();
    [Serialized] private bool _isLooping;

    /// <summary>
    /// One list is refilled on each read of ActiveEnemies and handed out itself, so a caller that
    /// keeps it sees its contents change at the next read.
    /// </summary>
    private readonly List<Enemy> _activeEnemies = new();
    private StageSequence? _sequence;
    private bool _registered;

    public override bool HasEnemies => true;

    /// <summary>The current stage's enemies, read afresh each time.</summary>
    public override List<Enemy> ActiveEnemies
    {
        get
        {
            if (Sequence.Current is { } stage)
            {
                stage.GetEnemies(_activeEnemies);
            }
            else
            {
                _activeEnemies.Clear();
            }

            return _activeEnemies;
        }
    }

    public override bool HasBoss => _boss is not null;

    public override Enemy? Boss => _boss;

    public bool IsLooping => _isLooping;

    /// <summary>The current stage is the last and the point does not start over.</summary>
    public bool IsLastStage => Sequence.CurrentIndex >= Sequence.Count - 1 && !_isLooping;

    public LevelStage? CurrentStage => Sequence.Current;

    public int CurrentStageIndex => Sequence.CurrentIndex;

    /// <summary>
    /// Built on first use, so OnCreated, Initialize or a property read can come first.
    /// </summary>
    private StageSequence Sequence => _sequence ??= new StageSequence(_stages);

    /// <summary>
    /// The first stage is left alone here because Setup, called from Initialize, enables it.
    /// </summary>
    protected override void OnCreated() => Sequence.DisableAllButFirst();

    protected override void OnDisabled() => StopUpdates();

    protected override void OnDestroyed() => StopUpdates();

    public override void Initialize(Camera? mainCamera)
    {
        base.Initialize(mainCamera);
        Sequence.Setup(Transform.Position);
    }

    public override void Play()
    {
        if (IsActivated)
        {
            return;
        }

        base.Play();
        // If Stop cancelled a change during the following delay, the new stage is already current
        // but still disabled; it has to be enabled before it plays.
        Sequence.CatchUp();
        Sequence.Current?.Play();
        if (_boss is { IsDestroyed: false } boss)
        {
            (boss as ILevelEnemy)?.ActivateController();
            Hub.BossArrived.Fire(boss);
        }

        if (!_registered)
        {
            _registered = true;
            this.StartUpdate();
        }
    }

    public void OnSystemUpdate(float deltaTime)
    {
        var sequence = Sequence;
        // During a change Current is already the next stage, which has not played yet. Without the
        // IsSwitching test a stage that is complete from the start, such as a bombardment without
        // bombers, would be counted before its turn.
        if (!IsActivated || sequence.IsSwitching || sequence.Current is not { IsCompleted: true })
        {
            return;
        }

        // A Progress of 0.3 over three stages gives 0.1 a stage. The count cannot be zero here,
        // since a current stage exists.
        float part = Progress / sequence.Count;
        Hub.AddLevelProgress.Fire(part);
        // BossFights is false for a missing boss too, so without one the first completed stage
        // passes the point.
        if (!IsLastStage && SpecialLevelLogic.BossFights(_boss))
        {
            // The wrap to 0 is reached only when looping: with three stages, index 2 gives 3,
            // which is past the end.
            int next = sequence.CurrentIndex + 1 >= sequence.Count ? 0 : sequence.CurrentIndex + 1;
            // SwitchTo sets IsSwitching and stops the old stage before it returns the routine, so
            // the next update already sees the change.
            StartRoutine(sequence.SwitchTo(next));
            return;
        }

        // Updates end first so that the completion is handled once. If the boss falls in the
        // second of four stages, the loop adds the parts of the third and fourth.
        StopUpdates();
        for (int i = sequence.CurrentIndex + 1; i < sequence.Count; i++)
        {
            Hub.AddLevelProgress.Fire(part);
        }

        IsPassed = true;
        Passed.Fire();
    }

    public override void Stop()
    {
        base.Stop();
        StopUpdates();
        Sequence.Cancel();
        Sequence.Current?.Stop();
        if (_boss is { IsDestroyed: false } boss)
        {
            (boss as ILevelEnemy)?.DeactivateController();
            Hub.BossGone.Fire(boss);
        }
    }

    public override void Revive() => Sequence.Current?.Revive();

    public override void GetDamagables(List<IDamagable> buffer)
    {
        // Cleared here as well because without a current stage nothing else would empty the
        // buffer.
        buffer.Clear();
        Sequence.Current?.GetDamagables(buffer);
    }

    public override void GetTargetables(List<ITargetable> buffer)
    {
        buffer.Clear();
        Sequence.Current?.GetTargetables(buffer);
    }

    public override void GetObjectsOfType<T>(List<T> buffer)
    {
        buffer.Clear();
        Sequence.Current?.GetObjectsOfType(buffer);
    }

    public override void OnEnemyDied(Enemy enemy) => Sequence.Current?.OnEnemyDied(enemy);

    public override void ToggleContent(bool state)
    {
        if (state)
        {
            Sequence.Current?.EnableStage();
        }
        else
        {
            Sequence.Current?.DisableStage();
        }
    }

    /// <summary>
    /// The flag pairs each StopUpdate with an earlier StartUpdate, so Stop, passing, disabling and
    /// destruction can all call this in any order.
    /// </summary>
    private void StopUpdates()
    {
        if (_registered)
        {
            _registered = false;
            this.StopUpdate();
        }
    }
}
