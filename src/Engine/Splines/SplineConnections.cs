namespace Engine.Splines;

/// <summary>
/// A junction: <c>_point</c> of one spline joins <c>_joins</c> (at <c>_joinsAt</c>, when given). It is listed in the
/// runtime's <see cref="SplineConnections"/> from its creation to its destruction, whether its object is active or not.
/// </summary>
public sealed class SplineConnection : Behaviour
{
    [Serialized] private SplinePoint? _point;
    [Serialized] private Spline? _joins;
    [Serialized] private SplinePoint? _joinsAt;

    /// <summary>The point of the first spline where the junction is.</summary>
    public SplinePoint? Point
    {
        get => _point;
        set => _point = value;
    }

    /// <summary>The spline joined there.</summary>
    public Spline? Joins
    {
        get => _joins;
        set => _joins = value;
    }

    /// <summary>The point of the joined spline that meets <see cref="Point"/>, if any.</summary>
    public SplinePoint? JoinsAt
    {
        get => _joinsAt;
        set => _joinsAt = value;
    }

    protected override void OnCreated() => SplineConnections.Current.Add(this);

    protected override void OnDestroyed() => EngineRuntime.Current.FindSystem<SplineConnections>()?.Remove(this);
}

/// <summary>The runtime's registry of connections between splines.</summary>
public sealed class SplineConnections
{
    private readonly List<SplineConnection> _connections = new();

    /// <summary>The registry, made on first use.</summary>
    public static SplineConnections Current => EngineRuntime.Current.GetSystem<SplineConnections>();

    /// <summary>The registry if any connection has made it, else null.</summary>
    public static SplineConnections? Existing => EngineRuntime.Current.FindSystem<SplineConnections>();

    public IReadOnlyList<SplineConnection> All => _connections;

    internal void Add(SplineConnection connection) => _connections.Add(connection);

    internal void Remove(SplineConnection connection) => _connections.Remove(connection);

    /// <summary>Fills <paramref name="results"/> with the connections at <paramref name="point"/>.</summary>
    public void FindAt(SplinePoint point, List<SplineConnection> results)
    {
        results.Clear();
        foreach (var c in _connections)
        {
            if (c.Point == point)
            {
                results.Add(c);
            }
        }
    }

    /// <summary>Fills <paramref name="results"/> with the connections that touch <paramref name="spline"/> (at either end).</summary>
    public void FindFor(Spline spline, List<SplineConnection> results)
    {
        results.Clear();
        foreach (var c in _connections)
        {
            if (c.Joins == spline || (c.Point is { IsDestroyed: false } p && p.Spline == spline))
            {
                results.Add(c);
            }
        }
    }
}
