/*
 * Forwards registration from the object itself to the static dispatchers: tick calls go to
 * TickUpdateSystem, the others to UpdateSystem. These calls only fill buffers, so a start or stop
 * takes effect when that pass next begins, and the later of the two wins. The StartAllUpdates and
 * StopAllUpdates overloads test which interfaces the object implements; the receiver's static type
 * picks the overload, and the two cover different passes.
 */
using Engine;

namespace UpdateSys;

/// <summary>Registration helpers on the registered object itself.</summary>
public static class UpdateSystemExt
{
    /// <summary>
    /// Starting twice is harmless: the buffer is a set, and an object already live is skipped when
    /// it is applied.
    /// </summary>
    public static void StartUpdate(this IUpdatable element) => UpdateSystem.StartUpdate(element);

    /// <summary>
    /// An object stopped during a pass can still be called in that pass, because the live array
    /// changes only when the next one begins.
    /// </summary>
    public static void StopUpdate(this IUpdatable element) => UpdateSystem.StopUpdate(element);

    public static void StartSecondUpdate(this ISecondUpdatable element) => UpdateSystem.StartSecondUpdate(element);

    public static void StopSecondUpdate(this ISecondUpdatable element) => UpdateSystem.StopSecondUpdate(element);

    public static void StartFixedUpdate(this IFixedUpdatable element) => UpdateSystem.StartFixedUpdate(element);

    public static void StopFixedUpdate(this IFixedUpdatable element) => UpdateSystem.StopFixedUpdate(element);

    public static void StartLateUpdate(this ILateUpdatable element) => UpdateSystem.StartLateUpdate(element);

    public static void StopLateUpdate(this ILateUpdatable element) => UpdateSystem.StopLateUpdate(element);

    /// <summary>
    /// Does not reset TimeBeforeTickUpdate, so the countdown goes on from the value the object
    /// holds.
    /// </summary>
    public static void StartTickUpdate(this ITickUpdatable element) => TickUpdateSystem.StartTickUpdate(element);

    public static void StopTickUpdate(this ITickUpdatable element) => TickUpdateSystem.StopTickUpdate(element);

    /// <summary>Starts every pass kind the object implements, the tick and second update included.</summary>
    public static void StartAllUpdates(this IAnyUpdatable element)
    {
        // The tests are independent rather than exclusive, so one object can join several passes.
        if (element is IUpdatable u)
        {
            UpdateSystem.StartUpdate(u);
        }

        if (element is ISecondUpdatable s)
        {
            UpdateSystem.StartSecondUpdate(s);
        }

        if (element is IFixedUpdatable f)
        {
            UpdateSystem.StartFixedUpdate(f);
        }

        if (element is ILateUpdatable l)
        {
            UpdateSystem.StartLateUpdate(l);
        }

        if (element is ITickUpdatable t)
        {
            TickUpdateSystem.StartTickUpdate(t);
        }
    }

    /// <summary>
    /// Also buffers a stop for passes the object implements but never joined; applying it then
    /// finds nothing to remove.
    /// </summary>
    public static void StopAllUpdates(this IAnyUpdatable element)
    {
        if (element is IUpdatable u)
        {
            UpdateSystem.StopUpdate(u);
        }

        if (element is ISecondUpdatable s)
        {
            UpdateSystem.StopSecondUpdate(s);
        }

        if (element is IFixedUpdatable f)
        {
            UpdateSystem.StopFixedUpdate(f);
        }

        if (element is ILateUpdatable l)
        {
            UpdateSystem.StopLateUpdate(l);
        }

        if (element is ITickUpdatable t)
        {
            TickUpdateSystem.StopTickUpdate(t);
        }
    }

    /// <summary>For a component: the update, fixed and late passes only (not the second update or the tick).</summary>
    public static void StartAllUpdates(this Component element)
    {
        // A component that implements none of the three interfaces is skipped without an error.
        if (element is IUpdatable u)
        {
            UpdateSystem.StartUpdate(u);
        }

        if (element is IFixedUpdatable f)
        {
            UpdateSystem.StartFixedUpdate(f);
        }

        if (element is ILateUpdatable l)
        {
            UpdateSystem.StartLateUpdate(l);
        }
    }

    /// <summary>
    /// Leaves second update and tick registrations in place, so an object started through the
    /// IAnyUpdatable overload must be stopped through that one.
    /// </summary>
    public static void StopAllUpdates(this Component element)
    {
        if (element is IUpdatable u)
        {
            UpdateSystem.StopUpdate(u);
        }

        if (element is IFixedUpdatable f)
        {
            UpdateSystem.StopFixedUpdate(f);
        }

        if (element is ILateUpdatable l)
        {
            UpdateSystem.StopLateUpdate(l);
        }
    }
}
