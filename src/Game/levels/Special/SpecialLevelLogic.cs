using System.Collections;
using Data;
using Data.Contracts;
using Enemies;
using Engine;
using SignalsFramework;
using UpdateSys;

namespace Levels.Special;

/// <summary>
/// A boss level: the player stands at a fixed point and fights the boss through a sequence of stages. Each
/// completed stage adds an equal share of the level's progress; the level is finished when the last stage is
/// completed, or earlier when the boss is dead or dying, in which case the shares of the stages left are added at
/// once.
/// </summary>
public class SpecialLevelLogic : LevelLogic, IUpdatable
{
    /// <summary>Pause after a revival before the level plays again.</summary>
    public const float ReviveDelay = 0.35f;

    [Serialized] private Transform? _playerPoint;
    [Serialized] private Enemy? _boss;
    [Serialized] private float _startLevelDelay = 0.1f;
    [Serialized] private List<LevelStage> _stages = new();

    private StageSequence? _sequence;
    private ILevelPlayer? _player;
    private Routine? _playRoutine;
    private bool _isPlaying;
    private bool _registered;

    public override bool HasBoss => true;

    public override Enemy? Boss => _boss;

    public override bool HasAltRoute => false;

    public override bool HasControlPoints => false;

    /// <summary>The level is being played: from <see cref="Play"/> or a revival to <see cref="Stop"/>.</summary>
    public bool IsPlaying => _isPlaying;

    public LevelStage? CurrentStage => Sequence.Current;

    public int CurrentStageIndex => Sequence.CurrentIndex;

    public IReadOnlyList<LevelStage> Stages => _stages;

    private StageSequence Sequence => _sequence ??= new StageSequence(_stages);

    public override IEnumerator Initialize()
    {
        var position = Transform.Position;
        Sequence.Setup(position);
        Sequence.DisableAllButFirst();
        yield return null;
    }

    public override void SetupPlayer(bool isReload)
    {
        _player = LevelPlayer.Find();
        if (_player is null || _playerPoint is null)
        {
            return;
        }

        _player.ToggleSplineController(false);
        _player.SetPosition(_playerPoint.Position);
        _player.SetForward(_playerPoint.Forward);
    }

    public override void ReleasePlayer() => _player = null;

    public override void ChoosePrimaryRoute()
    {
    }

    public override void ChooseAltRoute()
    {
    }

    public override void ReachStart() => Hub.LevelStartReached.Fire();

    public override void Play()
    {
        if (_isPlaying)
        {
            return;
        }

        _isPlaying = true;
        StartPlaying();
    }

    public override void Stop()
    {
        if (!_isPlaying)
        {
            return;
        }

        _isPlaying = false;
        _playRoutine?.Stop();
        _playRoutine = null;
        Sequence.Cancel();
        Sequence.Current?.Stop();
        StopUpdates();
        Hub.LevelStageEnded.Fire();
        if (_boss is { IsDestroyed: false } boss)
        {
            Hub.BossGone.Fire(boss);
        }
    }

    public override void Revive()
    {
        if (_isPlaying)
        {
            return;
        }

        _isPlaying = true;
        _playRoutine?.Stop();
        _playRoutine = StartRoutine(ReviveRoutine());
    }

    public override void OnEnemyDied(Enemy enemy) => Sequence.Current?.OnEnemyDied(enemy);

    public override void GetActiveDamagables(List<IDamagable> buffer)
    {
        buffer.Clear();
        Sequence.Current?.GetDamagables(buffer);
    }

    public override void GetActiveEnemies(List<Enemy> buffer)
    {
        buffer.Clear();
        Sequence.Current?.GetEnemies(buffer);
    }

    public override void GetActiveTargetables(List<ITargetable> buffer)
    {
        buffer.Clear();
        Sequence.Current?.GetTargetables(buffer);
    }

    public override void GetActiveObjectsOfType<T>(List<T> buffer)
    {
        buffer.Clear();
        Sequence.Current?.GetObjectsOfType(buffer);
    }

    public override bool EnemyIsActive(Enemy enemy) => Sequence.Current is { } stage && stage.HasEnemy(enemy);

    public override void ToggleContent(bool state)
    {
    }

    public override void GetControlPoints(List<ControlPoint> buffer) => buffer.Clear();

    public override ControlPoint? GetFirstControlPoint() => null;

    public override ControlPoint? GetCurrentControlPoint() => null;

    public override ControlPoint? GetNextControlPoint() => null;

    public override void PlayFinalAnimation()
    {
    }

    public override void StopFinalAnimation()
    {
    }

    public void OnSystemUpdate(float deltaTime)
    {
        var sequence = Sequence;
        if (sequence.IsSwitching || sequence.Current is not { IsCompleted: true })
        {
            return;
        }

        float share = 1f / sequence.Count;
        Hub.AddLevelProgress.Fire(share);
        bool isLast = sequence.CurrentIndex >= sequence.Count - 1;
        if (!isLast && BossFights(_boss))
        {
            StartRoutine(sequence.SwitchTo(sequence.CurrentIndex + 1));
            return;
        }

        // The fight is over: a boss that fell before the last stage leaves the shares of the stages after this
        // one, added here once, so the level completes on this frame's finish.
        StopUpdates();
        for (int i = sequence.CurrentIndex + 1; i < sequence.Count; i++)
        {
            Hub.AddLevelProgress.Fire(share);
        }

        Hub.LevelStageEnded.Fire();
        Hub.PlayerFinished.Fire();
    }

    /// <summary>The boss is alive and not about to die.</summary>
    internal static bool BossFights(Enemy? boss) => boss is { IsDestroyed: false } && boss is ILevelEnemy { IsAlive: true, IsDying: false };

    protected override void OnDisabled() => StopUpdates();

    protected override void OnDestroyed()
    {
        StopUpdates();
        _player = null;
    }

    private void StartPlaying()
    {
        _playRoutine?.Stop();
        _playRoutine = StartRoutine(PlayRoutine());
    }

    private IEnumerator PlayRoutine()
    {
        yield return new WaitSeconds(_startLevelDelay);
        _playRoutine = null;
        if (!_isPlaying)
        {
            yield break;
        }

        Sequence.CatchUp();
        Sequence.Current?.Play();
        Hub.LevelStageStarted.Fire();
        if (_boss is { IsDestroyed: false } boss)
        {
            Hub.BossArrived.Fire(boss);
        }

        if (!_registered)
        {
            _registered = true;
            this.StartUpdate();
        }
    }

    private IEnumerator ReviveRoutine()
    {
        Sequence.Current?.Revive();
        yield return new WaitSeconds(ReviveDelay);
        yield return PlayRoutine();
    }

    private void StopUpdates()
    {
        if (_registered)
        {
            _registered = false;
            this.StopUpdate();
        }
    }
}
