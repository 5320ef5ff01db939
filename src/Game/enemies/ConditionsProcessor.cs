using Data;
using Data.Contracts;
using Data.Elements;
using Engine;
using R3;

namespace Enemies;

/// <summary>
/// The timed elemental conditions of one damageable target: at most one per element, in order of arrival. A
/// condition applied again is merged (the longer duration, the higher rate, the immobilising flag of the one
/// present); a new one first removes the conditions it cannot coexist with, kills the target when it completes a
/// fatal pair, and is then announced. Each frame durations run down first and damage is dealt after, so a
/// condition that expires in a frame deals nothing in it.
/// </summary>
[DataRecord]
public sealed class ConditionsProcessor
{
    [Serialized] private List<SymbolPair> _fatalCombinations = new();
    [Serialized] private List<SymbolPair> _incompatibleCombinations = new();

    private readonly Subject<Condition> _conditionAdded = new();
    private readonly Subject<Condition> _conditionUpdated = new();
    private readonly Subject<Condition> _conditionRemoved = new();
    private readonly ReactiveProperty<bool> _immobilizationState = new(false);
    private readonly List<Condition> _conditions = new();
    private IDamagable? _target;
    private bool _hasTarget;
    private int _immobilizingEffects;

    public ConditionsProcessor()
    {
    }

    public ConditionsProcessor(IDamagable? target) => Target = target;

    /// <summary>The owner that takes the conditions' damage and the kill of a fatal pair.</summary>
    public IDamagable? Target
    {
        get => _target;
        set
        {
            _target = value;
            _hasTarget = value is not null;
        }
    }

    /// <summary>A condition of an element not present entered.</summary>
    public Observable<Condition> ConditionAdded => _conditionAdded;

    /// <summary>A condition present was merged with a new one of its element (the merged value).</summary>
    public Observable<Condition> ConditionUpdated => _conditionUpdated;

    /// <summary>A condition left, by expiry or removal.</summary>
    public Observable<Condition> ConditionRemoved => _conditionRemoved;

    /// <summary>True while at least one immobilising condition is present; publishes changes only.</summary>
    public ReadOnlyReactiveProperty<bool> ImmobilizationState => _immobilizationState;

    /// <summary>The designer's pairs of elements that kill the target when both are present.</summary>
    public List<SymbolPair> FatalCombinations => _fatalCombinations;

    /// <summary>The designer's pairs of elements that cannot be present together.</summary>
    public List<SymbolPair> IncompatibleCombinations => _incompatibleCombinations;

    /// <summary>The present conditions, in order of arrival.</summary>
    public IReadOnlyList<Condition> Conditions => _conditions;

    public void ProcessConditions(float deltaTime)
    {
        for (int i = _conditions.Count - 1; i >= 0; i--)
        {
            var c = _conditions[i];
            c.Duration -= deltaTime;
            if (c.Duration <= 0f)
            {
                _conditions.RemoveAt(i);
                OnRemoved(c);
            }
            else
            {
                _conditions[i] = c;
            }
        }

        if (!_hasTarget)
        {
            return;
        }

        // A subscriber or the target may change the list while damage is dealt; the count is read at each step.
        for (int i = 0; i < _conditions.Count; i++)
        {
            var c = _conditions[i];
            if (c.DamagePerSecond > 0f)
            {
                _target!.TakeDamage(c.DamagePerSecond * deltaTime, c.Element);
            }
        }
    }

    public void ApplyCondition(Condition condition)
    {
        for (int i = 0; i < _conditions.Count; i++)
        {
            var present = _conditions[i];
            if (present.Element == condition.Element)
            {
                present.Duration = MathF.Max(present.Duration, condition.Duration);
                present.DamagePerSecond = MathF.Max(present.DamagePerSecond, condition.DamagePerSecond);
                _conditions[i] = present;
                _conditionUpdated.OnNext(present);
                return;
            }
        }

        _conditions.Add(condition);
        if (condition.IsImmobilizing)
        {
            _immobilizingEffects++;
            if (_immobilizingEffects >= 1)
            {
                _immobilizationState.Value = true;
            }
        }

        var incompatible = _incompatibleCombinations;
        for (int i = 0; i < incompatible.Count; i++)
        {
            var pair = incompatible[i];
            if (pair.First == condition.Element)
            {
                RemoveCondition(pair.Second);
            }
            else if (pair.Second == condition.Element)
            {
                RemoveCondition(pair.First);
            }
        }

        if (_hasTarget && HasFatalPair())
        {
            _target!.Kill();
        }

        _conditionAdded.OnNext(condition);
    }

    public bool HasCondition(Symbol? element) => IndexOf(element) >= 0;

    public void RemoveCondition(Symbol? element)
    {
        int i = IndexOf(element);
        if (i < 0)
        {
            return;
        }

        var c = _conditions[i];
        _conditions.RemoveAt(i);
        OnRemoved(c);
    }

    public void RemoveAllConditions()
    {
        for (int i = _conditions.Count - 1; i >= 0; i--)
        {
            // A subscriber may have removed more than this one meanwhile.
            if (i >= _conditions.Count)
            {
                continue;
            }

            var c = _conditions[i];
            _conditions.RemoveAt(i);
            OnRemoved(c);
        }
    }

    /// <summary>The last entry of that element, walking from the end; -1 when none.</summary>
    private int IndexOf(Symbol? element)
    {
        for (int i = _conditions.Count - 1; i >= 0; i--)
        {
            if (_conditions[i].Element == element)
            {
                return i;
            }
        }

        return -1;
    }

    private bool HasFatalPair()
    {
        var fatal = _fatalCombinations;
        for (int i = 0; i < fatal.Count; i++)
        {
            if (IsPresent(fatal[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One condition is the pair's first element and another, not equal to the first, its second.</summary>
    private bool IsPresent(SymbolPair pair)
    {
        bool hasFirst = false;
        bool hasSecond = false;
        for (int i = _conditions.Count - 1; i >= 0; i--)
        {
            var element = _conditions[i].Element;
            if (element == pair.First)
            {
                hasFirst = true;
            }
            else if (element == pair.Second)
            {
                hasSecond = true;
            }

            if (hasFirst && hasSecond)
            {
                return true;
            }
        }

        return false;
    }

    private void OnRemoved(Condition c)
    {
        if (c.IsImmobilizing)
        {
            _immobilizingEffects--;
            if (_immobilizingEffects == 0)
            {
                _immobilizationState.Value = false;
            }
        }

        _conditionRemoved.OnNext(c);
    }
}
