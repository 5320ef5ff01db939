using Data;
using Engine;
using Engine.Data;

namespace Game.Tests.data;

/// <summary>A random source that returns the values a test queued, in order.</summary>
internal sealed class FixedDraws : IRandomDraws
{
    private readonly Queue<float> _values;

    public FixedDraws(params float[] values) => _values = new Queue<float>(values);

    /// <summary>The bounds of every draw, in order.</summary>
    public List<(float Min, float Max)> Asked { get; } = new();

    public int Range(int min, int max)
    {
        Asked.Add((min, max));
        return (int)_values.Dequeue();
    }

    public float Range(float min, float max)
    {
        Asked.Add((min, max));
        return _values.Dequeue();
    }
}

internal static class ProgressionFixtures
{
    /// <summary>A component made on an inactive object, given its designer-set fields, then switched on (so it is created with them).</summary>
    public static T Make<T>(params (string Field, object? Value)[] fields) where T : Component, new()
        => Designer.Make<T>(typeof(T).Name, fields);

    /// <summary>Records every value published on a hub subject until disposed.</summary>
    public static IDisposable Record<T>(HubSubject<T> subject, List<T> into) => subject.Subscribe(into.Add);

    /// <summary>Records the names of the subjects, in publication order.</summary>
    public static IDisposable RecordNames<T>(HubSubject<T> subject, List<string> into) => subject.Subscribe(_ => into.Add(subject.Name));
}
