using Data;
using Data.Elements;
using Enemies;
using Engine;
using FX;
using Levels;
using R3;

namespace Envirnoment;

/// <summary>
/// Makes one element spread another through a group of enemies: when an enemy carrying the condition element (wet)
/// gets a condition of the cause element (electricity), the cause is passed on to every active enemy carrying the
/// condition element, and a chain of beams joins the enemies it went through.
/// </summary>
public sealed class BeamsChainController : Behaviour, IUpdateCallback
{
    [Serialized] private Symbol? _conditionElement;
    [Serialized] private Symbol? _causeElement;
    [Serialized] private BeamFX? _beamTemplate;

    private readonly List<Enemy> _conditionalTargets = new();
    private readonly List<Enemy> _spread = new();
    private BeamsChain _beamsChain = new(null);

    public BeamsChain Chain => _beamsChain;

    /// <summary>The active enemies carrying the condition element, in the order they got it.</summary>
    public IReadOnlyList<Enemy> ConditionalTargets => _conditionalTargets;

    protected override void OnCreated()
    {
        _beamsChain = new BeamsChain(_beamTemplate);
        Hub.EnemyConditionAdded.Subscribe(this, static (m, c) => c.OnConditionAdded(m)).AddTo(this);
        Hub.EnemyConditionRemoved.Subscribe(this, static (m, c) => c.OnConditionRemoved(m)).AddTo(this);
        Hub.Cleanup.Subscribe(this, static (_, c) => c.Cleanup()).AddTo(this);
    }

    public void OnUpdate() => _beamsChain.UpdateBeams();

    private static bool IsActive(Enemy enemy) =>
        !enemy.IsDestroyed && WorldLogic.Instance?.CurrentLevel is { IsDestroyed: false } level && level.EnemyIsActive(enemy);

    /// <summary>Where the chain meets an enemy: its middle-spine bone, or the enemy itself without one.</summary>
    private static Transform LinkOf(Enemy enemy) =>
        enemy.GetComponent<IEnemyBody>()?.MiddleSpine is Component bone ? bone.Transform : enemy.Transform;

    private void OnConditionAdded(ConditonMessage message)
    {
        var target = message.Target;
        if (target is null || !IsActive(target))
        {
            return;
        }

        for (int i = _conditionalTargets.Count - 1; i >= 0; i--)
        {
            if (!IsActive(_conditionalTargets[i]))
            {
                _conditionalTargets.RemoveAt(i);
            }
        }

        var element = message.Condition.Element;
        if (element == _conditionElement)
        {
            if (!_conditionalTargets.Contains(target))
            {
                _conditionalTargets.Add(target);
            }
        }
        else if (element == _causeElement && target.ConditionsProcessor.HasCondition(_conditionElement))
        {
            _beamsChain.AddLink(LinkOf(target));
            Spread(message.Condition);
        }
    }

    /// <summary>
    /// Applies the cause to every conditional target. The walk goes over a copy: spreading raises condition messages
    /// that change the list, and an enemy that left it meanwhile is skipped.
    /// </summary>
    private void Spread(Condition condition)
    {
        int start = _spread.Count;
        _spread.AddRange(_conditionalTargets);
        try
        {
            for (int i = start; i < _spread.Count; i++)
            {
                var enemy = _spread[i];
                if (_conditionalTargets.Contains(enemy))
                {
                    enemy.ApplyCondition(condition);
                }
            }
        }
        finally
        {
            _spread.RemoveRange(start, _spread.Count - start);
        }
    }

    private void OnConditionRemoved(ConditonMessage message)
    {
        var target = message.Target;
        if (target is null)
        {
            return;
        }

        var element = message.Condition.Element;
        if (element == _conditionElement)
        {
            _conditionalTargets.Remove(target);
        }
        else if (element == _causeElement)
        {
            _beamsChain.RemoveLink(LinkOf(target));
        }
    }

    private void Cleanup()
    {
        _beamsChain.RemoveAllLinks();
        _conditionalTargets.Clear();
    }
}
