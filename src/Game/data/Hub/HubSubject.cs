using R3;
using Utility;

namespace Data;

/// <summary>
/// A subject of the event hub. Publishing runs every current subscriber at once, in subscription order, on the
/// publisher's thread; a subscriber that throws is logged with the subject's name and the rest still run.
/// A subscriber added during a publication does not receive that value; one removed during it is skipped.
/// The subject keeps no value: a late subscriber sees only what is published after it subscribed.
/// </summary>
public sealed class HubSubject<T> : Observable<T>
{
    private Subscription[] _subscriptions = [];

    public HubSubject(string name) => Name = name;

    /// <summary>The subject's name on the hub, used in log lines.</summary>
    public string Name { get; }

    public int SubscriberCount => _subscriptions.Length;

    public bool HasSubscribers => _subscriptions.Length > 0;

    /// <summary>Hands <paramref name="value"/> to every subscriber before returning. Allocates nothing.</summary>
    public void OnNext(T value)
    {
        // The array is replaced, never changed, when subscriptions come and go, so this walk sees a fixed set.
        var subscriptions = _subscriptions;
        for (int i = 0; i < subscriptions.Length; i++)
        {
            var s = subscriptions[i];
            if (s.IsDisposed)
            {
                continue;
            }

            try
            {
                s.Invoke(value);
            }
            catch (Exception ex)
            {
                GameLog.Unhandled($"[Hub] {Name}", ex);
            }
        }
    }

    /// <summary>Subscribes a handler; dispose the result (or bind it with AddTo) to stop receiving.</summary>
    public IDisposable Subscribe(Action<T> onNext)
    {
        ArgumentNullException.ThrowIfNull(onNext);
        return Add(new ActionSubscription(this, onNext));
    }

    protected override IDisposable SubscribeCore(Observer<T> observer) => Add(new ObserverSubscription(this, observer));

    public override string ToString() => $"Hub.{Name} ({_subscriptions.Length} subscribers)";

    private Subscription Add(Subscription subscription)
    {
        var old = _subscriptions;
        var next = new Subscription[old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[old.Length] = subscription;
        _subscriptions = next;
        return subscription;
    }

    private void Remove(Subscription subscription)
    {
        var old = _subscriptions;
        int index = Array.IndexOf(old, subscription);
        if (index < 0)
        {
            return;
        }

        if (old.Length == 1)
        {
            _subscriptions = [];
            return;
        }

        var next = new Subscription[old.Length - 1];
        Array.Copy(old, 0, next, 0, index);
        Array.Copy(old, index + 1, next, index, old.Length - index - 1);
        _subscriptions = next;
    }

    private abstract class Subscription(HubSubject<T> owner) : IDisposable
    {
        private HubSubject<T>? _owner = owner;

        public bool IsDisposed => _owner is null;

        public abstract void Invoke(T value);

        public void Dispose()
        {
            var owner = _owner;
            if (owner is null)
            {
                return;
            }

            _owner = null;
            owner.Remove(this);
        }
    }

    private sealed class ActionSubscription(HubSubject<T> owner, Action<T> onNext) : Subscription(owner)
    {
        public override void Invoke(T value) => onNext(value);
    }

    // Reached through R3 operators (Where, Take...): the observer handles its own failures the R3 way.
    private sealed class ObserverSubscription(HubSubject<T> owner, Observer<T> observer) : Subscription(owner)
    {
        public override void Invoke(T value) => observer.OnNext(value);
    }
}
