using R3;

namespace SignalsFramework;

/// <summary>A subject of two values; error and completion are not forwarded to subscribers.</summary>
public sealed class Subject<T1, T2> : Observable<Data<T1, T2>>, IDisposable
{
    private readonly Subject<Data<T1, T2>> _sequence = new();

    public void Fire(T1 data, T2 data2) => _sequence.OnNext(new Data<T1, T2>(data, data2));

    protected override IDisposable SubscribeCore(Observer<Data<T1, T2>> observer)
        => _sequence.Subscribe(observer.OnNext);

    public void Dispose() => _sequence.Dispose();
}
