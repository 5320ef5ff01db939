using Engine;
using R3;

namespace UI.Screens.Stages;

/// <summary>
/// One step of a result screen. The stage's object is switched on by <see cref="Show"/> and off by
/// <see cref="Hide"/>; <see cref="Complete"/> tells the stages player to go on, once per showing.
/// </summary>
public abstract class ScreenStage : Behaviour
{
    /// <summary>The stage draws its own background, so the screen's common one is off while it shows.</summary>
    [Serialized] private bool _hasOwnBackground;

    public readonly Subject<Unit> Completed = new();

    private bool _isCompleted;

    /// <summary>Asked when the stage is reached, after the stages before it have done their work.</summary>
    public abstract bool ShouldBeShown { get; }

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
}
