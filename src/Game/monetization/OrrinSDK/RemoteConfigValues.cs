using Engine;

/// <summary>
/// The advertisement-rule values as last received from the remote configuration. Zero or false until the first
/// notification of the run (no grace level, no grace time, no cool-downs); nothing is saved.
/// </summary>
public static class RemoteConfigValues
{
    static RemoteConfigValues() => EngineRuntime.Created += _ => Reset();

    public static double int_grace_time { get; set; }

    public static long int_grace_level { get; set; }

    public static double cooldown_between_INTs { get; set; }

    public static double cooldown_after_RVs { get; set; }

    public static bool show_int_if_fail { get; set; }

    public static bool int_in_stage { get; set; }

    /// <summary>Back to the zero values of a new run.</summary>
    public static void Reset()
    {
        int_grace_time = 0;
        int_grace_level = 0;
        cooldown_between_INTs = 0;
        cooldown_after_RVs = 0;
        show_int_if_fail = false;
        int_in_stage = false;
    }
}
