/*
 * Turns an animation event into calls on the components beside an animator. Deliver takes one
 * event, looks up its receivers by function name and has Resolve build them on the first request.
 * Resolve finds a method for each eligible component through a process-wide reflection cache and
 * wraps it in a typed delegate, so later events with that name skip reflection. The per-animator
 * bindings are thrown away when the object's component count changes, while the reflection cache
 * stays, since it depends only on type and name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Delivers clip events by method name to the components on an animator's object. The method (public or not, with
/// no parameter or one string, float or int) is looked up once per component type and name and bound once per
/// component; an event that no component takes is logged once.
/// </summary>
internal sealed class AnimationEventDispatcher(Animator animator)
{
    /// <summary>
    /// Shared by every dispatcher. A null result is stored too, so a type without the method is
    /// searched once rather than at each rebinding.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();
    private readonly Dictionary<string, Receiver[]> _receivers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    /// <summary>
    /// No count equals -1, so the first delivery takes the rebinding branch and records the real
    /// count.
    /// </summary>
    private int _componentCount = -1;

    public void Deliver(ClipEvent e)
    {
        var so = animator.SceneObject;
        if (so.Components.Count != _componentCount)
        {
            // Components came or went: bind again on demand.
            _receivers.Clear();
            _componentCount = so.Components.Count;
        }

        if (!_receivers.TryGetValue(e.Function, out var receivers))
        {
            receivers = Resolve(so, e.Function);
            _receivers[e.Function] = receivers;
        }

        if (receivers.Length == 0)
        {
            // Add returns false for a name already in the set. The set outlives the rebinding
            // above, so a missing receiver is not logged again after components change.
            if (_reportedMissing.Add(e.Function))
            {
                Log.Error($"[Animator] '{animator.Name}': animation event '{e.Function}' has no receiver.", animator);
            }

            return;
        }

        foreach (var r in receivers)
        {
            // Bindings are cached, so an owner can be destroyed between binding and delivery, even
            // by an earlier receiver of this same event.
            if (r.Owner.IsDestroyed)
            {
                continue;
            }

            // Catching per receiver lets the remaining components still get the event when one
            // throws.
            try
            {
                r.Invoke(e);
            }
            catch (Exception ex)
            {
                Log.Exception($"[Animator] animation event '{e.Function}' on {r.Owner.GetType().Name} threw", ex, r.Owner);
            }
        }
    }

    private Receiver[] Resolve(SceneObject so, string function)
    {
        var list = new List<Receiver>();
        foreach (var c in so.Components)
        {
            if (c is Transform || c is Animator || c.IsDestroyed)
            {
                continue;
            }

            var method = s_methods.GetOrAdd((c.GetType(), function), static key => FindMethod(key.Item1, key.Item2));
            if (method is null)
            {
                continue;
            }

            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                list.Add(new Receiver(c, method.CreateDelegate<Action>(c), null, null, null));
            }
            else if (parameters[0].ParameterType == typeof(string))
            {
                list.Add(new Receiver(c, null, method.CreateDelegate<Action<string>>(c), null, null));
            }
            else if (parameters[0].ParameterType == typeof(float))
            {
                list.Add(new Receiver(c, null, null, method.CreateDelegate<Action<float>>(c), null));
            }
            else
            {
                // FindMethod's filter accepts only string, float and int parameters, so int is
                // what remains here.
                list.Add(new Receiver(c, null, null, null, method.CreateDelegate<Action<int>>(c)));
            }
        }

        return list.ToArray();
    }

    private static MethodInfo? FindMethod(Type type, string name)
        => ComponentMethods.Find(type, name, allowNone: true, p => p == typeof(string) || p == typeof(float) || p == typeof(int));

    private readonly record struct Receiver(Component Owner, Action? Plain, Action<string>? WithString, Action<float>? WithFloat, Action<int>? WithInt)
    {
        public void Invoke(ClipEvent e)
        {
            if (Plain is not null)
            {
                Plain();
            }
            else if (WithString is not null)
            {
                WithString(e.StringParameter);
            }
            else if (WithFloat is not null)
            {
                WithFloat(e.FloatParameter);
            }
            else
            {
                WithInt!(e.IntParameter);
            }
        }
    }
}
