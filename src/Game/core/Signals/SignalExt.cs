using R3;

namespace SignalsFramework;

/// <summary>Publishing on a reactive subject: every subscriber runs, in subscription order, before Fire returns.</summary>
public static class SignalExt
{
    public static void Fire(this Subject<Unit> stream) => stream.OnNext(Unit.Default);

    public static void Fire<T>(this Subject<T> stream, T data) => stream.OnNext(data);

    public static void Fire(this Data.HubSubject<Unit> stream) => stream.OnNext(Unit.Default);

    public static void Fire<T>(this Data.HubSubject<T> stream, T data) => stream.OnNext(data);
}

/// <summary>A pair of values published together.</summary>
public readonly record struct Data<T1, T2>(T1 X1, T2 X2);

/// <summary>A subject of two values; error and completion are not forwarded to subscribers.</summary>
public sealed class Subject<T1, T2> : Observable<Data<T1, T2>>, IDisposable
{
    private readonly Subject<Data<T1, T2>> _sequence = new();

    public void Fire(T1 data, T2 data2) => _sequence.OnNext(new Data<T1, T2>(data, data2));

    protected override IDisposable SubscribeCore(Observer<Data<T1, T2>> observer)
        => _sequence.Subscribe(observer.OnNext);

    public void Dispose() => _sequence.Dispose();
}
