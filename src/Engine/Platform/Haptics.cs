namespace Engine.Platform;

/// <summary>The kinds of haptic feedback the game plays.</summary>
public enum HapticKind
{
    MediumTap,
}

/// <summary>
/// Haptic feedback with a global off switch. Desktop machines have no vibration motor, so a tap does nothing
/// there; every tap that would be felt (switch on) is counted, with the last kind, so tests can see it.
/// </summary>
public static class Haptics
{
    private static HapticsState State => EngineRuntime.Current.GetSystem<HapticsState>();

    /// <summary>The global off switch: while true, taps are dropped.</summary>
    public static bool Disabled
    {
        get => State.Disabled;
        set => State.Disabled = value;
    }

    /// <summary>Taps played (while switched on) in this runtime.</summary>
    public static int PlayedCount => State.PlayedCount;

    /// <summary>The kind of the last tap played, or null before the first.</summary>
    public static HapticKind? LastPlayed => State.LastPlayed;

    public static void MediumTap() => Play(HapticKind.MediumTap);

    public static void Play(HapticKind kind)
    {
        var state = State;
        if (state.Disabled)
        {
            return;
        }

        state.PlayedCount++;
        state.LastPlayed = kind;
    }

    /// <summary>The runtime's haptics switch and record.</summary>
    public sealed class HapticsState
    {
        public bool Disabled { get; set; }

        public int PlayedCount { get; set; }

        public HapticKind? LastPlayed { get; set; }
    }
}
