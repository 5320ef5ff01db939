using Data;
using Engine;
using Engine.Ui;
using Levels;
using Pooling;
using R3;
using Tweening;
using UpdateSys;

namespace UI.Screens;

/// <summary>
/// The cover over the game while it starts: it stays at least <c>_minDuration</c> seconds of game time and until the
/// first world is generated, then goes away through its tweener (state A shown, B gone). It covers only the first
/// load; later loads use the level spawner's transition screen. When the first world cannot be loaded the cover stays
/// and shows why. From the cover on, pools may fill a few objects a frame (<see cref="PoolingExt.ShouldPreloadOverTime"/>):
/// nothing is played under it, and what is left when it goes fills in the lobby.
/// </summary>
public sealed class StartLoadingScreen : Behaviour, IUpdatable
{
    [Serialized] private float _minDuration = 2f;
    [Serialized] private ABTweener? _screenTweener;
    [Serialized] private LevelSpawner? _levelSpawner;
    [Serialized] private Label? _errorText;

    private readonly CompositeDisposable _disposables = new();
    private float _timer;
    private bool _worldGenerationCompleted;

    /// <summary>True from creation until the cover starts to go away.</summary>
    public bool IsCovering { get; private set; }

    public void OnSystemUpdate(float deltaTime)
    {
        _timer -= deltaTime;
        if (_timer > 0f || !_worldGenerationCompleted)
        {
            return;
        }

        this.StopUpdate();
        IsCovering = false;
        _screenTweener?.DoB();
        _disposables.Dispose();
    }

    protected override void OnCreated()
    {
        // Let go with the object even when its world is thrown away without callbacks.
        _disposables.AddTo(this);
        Hub.WorldGenerationCompleted.Subscribe(_ => _worldGenerationCompleted = true).AddTo(_disposables);
        _levelSpawner?.LoadFailed.Subscribe(ShowError).AddTo(_disposables);
        if (_errorText is not null)
        {
            _errorText.SceneObject.SetActive(false);
        }

        _screenTweener?.ForceA();
        _timer = _minDuration;
        IsCovering = true;
        PoolingExt.ShouldPreloadOverTime = true;
        this.StartUpdate();
    }

    protected override void OnDestroyed()
    {
        this.StopUpdate();
        _disposables.Dispose();
    }

    private void ShowError(string message)
    {
        if (_errorText is null)
        {
            return;
        }

        _errorText.Text = message;
        _errorText.SceneObject.SetActive(true);
    }
}
