using System.Runtime.CompilerServices;
using Engine;
using Engine.Reactive;
using R3;
using Utility;

namespace UpdateSys;

/// <summary>
/// The game's frame dispatcher: components register for the update, second update, fixed or late pass and are
/// called once per step with the engine's delta scaled by <see cref="TimeScale"/>. <see cref="TimeTotal"/> is the
/// game clock: the sum of the scaled update deltas. A callback that throws is logged and dropped from its pass.
/// Registrations, the clock and the time scale belong to one engine runtime and start afresh with each new one.
/// </summary>
public static class UpdateSystem
{
    private static readonly UpdatableSet<IUpdatable> s_updatables = new();
    private static readonly UpdatableSet<ISecondUpdatable> s_secondUpdatables = new();
    private static readonly UpdatableSet<IFixedUpdatable> s_fixedUpdatables = new();
    private static readonly UpdatableSet<ILateUpdatable> s_lateUpdatables = new();
    private static double s_timeTotal;
    private static FrameProvider? s_attachedTo;

    static UpdateSystem() => EngineRuntime.Created += _ => Reset();

    /// <summary>Factor applied to every delta time of the four passes; 1 unless the game pauses itself.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Game-clock seconds: the sum of the scaled update deltas (kept in double, handed out as float).</summary>
    public static float TimeTotal => (float)s_timeTotal;

    /// <summary>Starts the update, fixed and late routines on the engine's frame steps (once per runtime).</summary>
    [RunOnLoad(LoadStage.AfterFirstScene)]
    public static void Init()
    {
        var update = EngineFrames.Update;
        if (ReferenceEquals(s_attachedTo, update))
        {
            return;
        }

        s_attachedTo = update;
        update.Register(new FrameRoutine(RunUpdate));
        EngineFrames.FixedUpdate.Register(new FrameRoutine(RunFixed));
        EngineFrames.LateUpdate.Register(new FrameRoutine(RunLate));
    }

    public static void StartUpdate(IUpdatable element) => s_updatables.Start(element);

    public static void StopUpdate(IUpdatable element) => s_updatables.Stop(element);

    public static void StartSecondUpdate(ISecondUpdatable element) => s_secondUpdatables.Start(element);

    public static void StopSecondUpdate(ISecondUpdatable element) => s_secondUpdatables.Stop(element);

    public static void StartFixedUpdate(IFixedUpdatable element) => s_fixedUpdatables.Start(element);

    public static void StopFixedUpdate(IFixedUpdatable element) => s_fixedUpdatables.Stop(element);

    public static void StartLateUpdate(ILateUpdatable element) => s_lateUpdatables.Start(element);

    public static void StopLateUpdate(ILateUpdatable element) => s_lateUpdatables.Stop(element);

    /// <summary>Forgets every registration and the clock: a new runtime starts a new world.</summary>
    private static void Reset()
    {
        s_updatables.Clear();
        s_secondUpdatables.Clear();
        s_fixedUpdatables.Clear();
        s_lateUpdatables.Clear();
        s_timeTotal = 0;
        TimeScale = 1f;
        s_attachedTo = null;
    }

    internal static void RunUpdate()
    {
        float dt = Time.DeltaTime * TimeScale;
        s_timeTotal += dt;
        RunPass<IUpdatable, UpdateCall>(s_updatables, dt, "[Update]");
        RunPass<ISecondUpdatable, SecondUpdateCall>(s_secondUpdatables, dt, "[Update]");
    }

    private static void RunFixed() => RunPass<IFixedUpdatable, FixedUpdateCall>(s_fixedUpdatables, Time.FixedDeltaTime * TimeScale, "[FixedUpdate]");

    private static void RunLate() => RunPass<ILateUpdatable, LateUpdateCall>(s_lateUpdatables, Time.DeltaTime * TimeScale, "[LateUpdate]");

    /// <summary>
    /// Applies the buffers, then calls every live object. The guarded region holds only the call of the walk, never
    /// the walk itself (which is kept from being inlined into it), so the walk compiles as a plain loop; a thrower
    /// is logged, dropped at the start of the next pass, and the walk resumes after it.
    /// </summary>
    internal static void RunPass<T, TCall>(UpdatableSet<T> set, float dt, string prefix)
        where T : class
        where TCall : struct, IPassCall<T>
    {
        var items = set.Apply(out int n);
        int i = 0;
        while (i < n)
        {
            try
            {
                Walk<T, TCall>(items, ref i, n, dt);
            }
            catch (Exception ex)
            {
                GameLog.Unhandled(prefix, ex);
                set.Stop(items[i]);
                i++;
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Walk<T, TCall>(T[] items, ref int index, int n, float dt)
        where T : class
        where TCall : struct, IPassCall<T>
    {
        var call = default(TCall);
        for (int i = index; i < n; i++)
        {
            index = i;
            call.Invoke(items[i], dt);
        }

        index = n;
    }
}
