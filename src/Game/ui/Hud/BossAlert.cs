using Data;
using Engine;
using R3;
using UpdateSys;

namespace UI;

/// <summary>
/// The boss warning of a boss level: shown when the level starts, hidden once the boss has arrived and at least
/// <c>_minDuration</c> seconds have passed, or at once when the boss is gone.
/// </summary>
public sealed class BossAlert : Behaviour, IUpdatable
{
    [Serialized] private SceneObject? _alertGO;
    [Serialized] private float _minDuration = 2f;
    private float _showTime;
    private bool _bossArrived;

    public bool IsShown => _alertGO is { IsDestroyed: false } alert && alert.ActiveSelf;

    public void Show()
    {
        _alertGO?.SetActive(true);
        _showTime = Time.Elapsed;
        this.StartUpdate();
    }

    public void Hide()
    {
        StopAllRoutines();
        _bossArrived = false;
        _alertGO?.SetActive(false);
        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_bossArrived && Time.Elapsed - _showTime > _minDuration)
        {
            Hide();
        }
    }

    protected override void OnCreated()
    {
        Hub.BossArrived.Subscribe(_ => _bossArrived = true).AddTo(this);
        Hub.BossGone.Subscribe(_ => Hide()).AddTo(this);
        Hide();
    }
}
