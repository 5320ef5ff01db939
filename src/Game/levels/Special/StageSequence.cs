using System.Collections;
using System.Numerics;
using Engine;

namespace Levels.Special;

/// <summary>
/// The stage sequence of a boss fight: the current stage and the change to the next one. A change waits the new
/// stage's following delay, disables the previous stage (unless the sequence started over), enables the new one,
/// waits its activation delay and plays it. <see cref="Cancel"/> ends a change under way: its stage is not played,
/// and a stage it had not enabled yet is enabled by <see cref="CatchUp"/> before it is next played.
/// </summary>
internal sealed class StageSequence
{
    private readonly List<LevelStage> _stages;
    private int _generation;
    private int _previousIndex = -1;
    private bool _enablePending;

    public StageSequence(List<LevelStage> stages) => _stages = stages;

    public int Count => _stages.Count;

    public int CurrentIndex { get; private set; }

    public LevelStage? Current => CurrentIndex >= 0 && CurrentIndex < _stages.Count ? _stages[CurrentIndex] : null;

    /// <summary>A change to the next stage is under way; completion is not looked at meanwhile.</summary>
    public bool IsSwitching { get; private set; }

    /// <summary>Gives every stage the position, initialises it, and makes the first stage current and enabled.</summary>
    public void Setup(Vector3 position)
    {
        foreach (var stage in _stages)
        {
            stage.ControlPointPosition = position;
            stage.Initialize();
        }

        CurrentIndex = 0;
        Current?.EnableStage();
    }

    /// <summary>Disables every stage but the first.</summary>
    public void DisableAllButFirst()
    {
        for (int i = 1; i < _stages.Count; i++)
        {
            _stages[i].DisableStage();
        }
    }

    /// <summary>Ends any change under way; its stage is not played.</summary>
    public void Cancel()
    {
        _generation++;
        IsSwitching = false;
    }

    /// <summary>Finishes the enabling of a stage whose change was cancelled before it got there.</summary>
    public void CatchUp()
    {
        if (_enablePending)
        {
            EnableCurrent();
        }
    }

    /// <summary>
    /// Stops the current stage and makes the one at <paramref name="next"/> current; the returned routine plays it
    /// after its delays.
    /// </summary>
    public IEnumerator SwitchTo(int next)
    {
        IsSwitching = true;
        int ticket = ++_generation;
        Current?.Stop();
        _previousIndex = CurrentIndex;
        CurrentIndex = next;
        _enablePending = true;
        return Switch(ticket);
    }

    private IEnumerator Switch(int ticket)
    {
        if (Current is not { } stage)
        {
            IsSwitching = false;
            yield break;
        }

        yield return new WaitSeconds(stage.FollowingDelay);
        if (ticket != _generation)
        {
            yield break;
        }

        EnableCurrent();
        yield return new WaitSeconds(stage.ActivationDelay);
        if (ticket != _generation)
        {
            yield break;
        }

        stage.Play();
        IsSwitching = false;
    }

    private void EnableCurrent()
    {
        _enablePending = false;
        if (CurrentIndex > 0 && _previousIndex >= 0 && _previousIndex < _stages.Count)
        {
            _stages[_previousIndex].DisableStage();
        }

        Current?.EnableStage();
    }
}
