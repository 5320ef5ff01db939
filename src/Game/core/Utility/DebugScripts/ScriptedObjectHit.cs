using Engine;
using Envirnoment.Interactables;
using Levels.Spline;

namespace Utility.DebugScripts;

/// <summary>
/// For test scenes: shows a stop's content at once, as a level does when the stop comes near (so its objects know
/// their stop and its enemies), and <c>_delay</c> seconds (scaled time, at most 0.05 s counted per frame) later
/// deals <c>_amount</c> of plain damage to an interactive object once.
/// </summary>
public sealed class ScriptedObjectHit : Behaviour, IUpdateCallback
{
    [Serialized] private float _delay;
    [Serialized] private BaseControlPoint? _point;
    [Serialized] private InteractableObject? _target;
    [Serialized] private float _amount = 1000f;

    private const float MaxFrameTime = 0.05f;

    private float _elapsed;
    private bool _shown;
    private bool _done;

    public void OnUpdate()
    {
        if (!_shown)
        {
            _shown = true;
            _point?.Initialize(null);
            _point?.ToggleContent(true);
        }

        if (_done || _target is null)
        {
            return;
        }

        _elapsed += MathF.Min(Time.DeltaTime, MaxFrameTime);
        if (_elapsed >= _delay)
        {
            _done = true;
            _target.TakeDamage(_amount);
        }
    }
}
