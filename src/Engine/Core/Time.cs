namespace Engine;

/// <summary>The engine's clocks, read by game code. During a fixed step the deltas are the fixed delta.</summary>
public static class Time
{
    internal static TimeState State => EngineRuntime.Current.Time;

    /// <summary>Scaled seconds of this frame (the fixed delta during a fixed step).</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;

    /// <summary>Real seconds of this frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.UnscaledDeltaTime;

    /// <summary>Seconds between fixed steps, in scaled time; 0.02 by default.</summary>
    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed delta must be positive.");
    }

    /// <summary>Scaled seconds since the start (fixed-step time during a fixed step).</summary>
    public static float Elapsed => (float)(State.InFixedStep ? State.FixedElapsed : State.Elapsed);

    public static double ElapsedDouble => State.InFixedStep ? State.FixedElapsed : State.Elapsed;

    /// <summary>Real seconds since the start of the loop, ignoring the time scale.</summary>
    public static float UnscaledElapsed => (float)State.UnscaledElapsed;

    /// <summary>Seconds since the start of the process by the engine's real clock (the stepped clock in tests).</summary>
    public static float RealtimeSinceStartup => (float)State.UnscaledElapsed;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
    }

    /// <summary>Frames begun since the start.</summary>
    public static int FrameCount => State.FrameCount;

    /// <summary>The frame rate the window aims for; -1 means the platform's default.</summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static bool InFixedStep => State.InFixedStep;

    /// <summary>The most fixed steps run in one frame to catch up; the rest of the backlog is dropped.</summary>
    public static int MaxCatchUpSteps
    {
        get => State.MaxCatchUpSteps;
        set => State.MaxCatchUpSteps = Math.Max(1, value);
    }

    /// <summary>A frame longer than this (seconds) advances the clocks only this far.</summary>
    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = Math.Max(0.001f, value);
    }
}

internal sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public double Elapsed;
    public double FixedElapsed;
    public double UnscaledElapsed;
    public double FixedAccumulator;
    public float TimeScale = 1f;
    public int FrameCount;
    public int TargetFrameRate = -1;
    public bool InFixedStep;
    public int MaxCatchUpSteps = 4;
    public float MaximumDeltaTime = 0.25f;
}
