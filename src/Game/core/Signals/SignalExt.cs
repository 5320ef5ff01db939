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
