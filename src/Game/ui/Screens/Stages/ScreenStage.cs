using Engine;
using R3;

namespace UI.Screens.Stages;

/// <summary>
/// One step of a result screen. The stages player shows it when its turn comes and <see cref="ShouldBeShown"/>
/// holds, and moves on when it raises <see cref="Completed"/> (once per showing).
/// </summary>
public abstract class ScreenStage : Behaviour
{
    [Serialized] private bool _hasOwnBackground;

    public readonly Subject<Unit> Completed = new();

    private bool _isCompleted;

    /// <summary>Whether the stage has anything to show now, asked when its turn comes.</summary>
    public abstract bool ShouldBeShown { get; }

    /// <summary>The stage draws its own background, so the screen's common one is off while it shows.</summary>
    public bool HasOwnBackground => _hasOwnBackground;

    public virtual void Show()
    {
        _isCompleted = false;
        SceneObject.SetActive(true);
    }

    public virtual void Hide() => SceneObject.SetActive(false);

    /// <summary>Raises <see cref="Completed"/>; a second call before the next <see cref="Show"/> does nothing.</summary>
    public void Complete()
    {
        if (_isCompleted)
        {
            return;
        }

        _isCompleted = true;
        Completed.OnNext(Unit.Default);
    }

    protected override void OnDestroyed() => Completed.Dispose();
}
