/*
 * Mirrors this component's enabled state onto a serialized list of objects through SetAll; editing
 * the list switches nothing by itself and only decides which objects the next enable or disable
 * reaches.
 */
using Engine;

namespace FX;

/// <summary>Switches its target objects on and off with itself: enabled activates them all, disabled deactivates them.</summary>
public class ActivationBroadcaster : Behaviour
{
    [Serialized] private List<SceneObject?> _targets = [];

    public IReadOnlyList<SceneObject?> Targets => _targets;

    public void AddTarget(SceneObject target) => _targets.Add(target);

    public void RemoveTarget(SceneObject target) => _targets.Remove(target);

    public void ClearTargets() => _targets.Clear();

    protected override void OnEnabled() => SetAll(true);

    protected override void OnDisabled() => SetAll(false);

    private void SetAll(bool active)
    {
        foreach (var target in _targets)
        {
            // Unset or destroyed entries are passed over here but stay in the list.
            if (target is not null && !target.IsDestroyed)
            {
                target.SetActive(active);
            }
        }
    }
}
