namespace SignalsFramework;

/// <summary>A pair of values published together.</summary>
public readonly record struct Data<T1, T2>(T1 X1, T2 X2);
