/*
 * Turns the solver's contacts and the trigger overlaps of a step into enter, stay and exit
 * notifications for components. OnPostSubStep sums impulses and, after the last sub-step,
 * ReadContacts folds the contacts into one PairState per collider pair, while
 * FindStillTriggerOverlaps adds overlaps between bodies that are not dynamic. CollectPairs then
 * compares Seen with _stepIndex and queues events, which DispatchEvents delivers before it returns
 * finished pairs to the pool. The order matters, since _pairs, _triggerHits and _events carry
 * results from stage to stage. Handler lists and _collision are reused, so a handler must not set
 * off a nested dispatch.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Finished pairs kept for reuse, so that new contacts need not allocate a state and its two
    /// arrays. GetPair takes from it and Recycle puts back.
    /// </summary>
    private readonly Stack<PairState> _pairPool = new();
    private readonly List<ICollisionEnterHandler> _enterHandlers = new();
    private readonly List<ICollisionStayHandler> _stayHandlers = new();
    private readonly List<ICollisionExitHandler> _exitHandlers = new();
    private readonly List<ITriggerEnterHandler> _triggerEnterHandlers = new();
    private readonly List<ITriggerExitHandler> _triggerExitHandlers = new();
    /// <summary>
    /// Pairs GetPair took out of _pairs because their kind changed between collision and trigger.
    /// They wait here for CollectPairs to queue their exit.
    /// </summary>
    private readonly List<PairState> _switchedPairs = new();
    /// <summary>
    /// Pairs that end without an event. They can be recycled within CollectPairs, as no queued
    /// event refers to them.
    /// </summary>
    private readonly List<PairState> _droppedPairs = new();
    /// <summary>
    /// Sub-steps finished so far in the current step; back to 0 after the last one.
    /// </summary>
    private int _substep;

    private enum PairEventKind
    {
        CollisionEnter,
        CollisionStay,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>
    /// Order is the event's index in the list when it was added. List sorting is not stable, so
    /// s_pairEventOrder needs it to keep an exit ahead of the enter that follows it for the same
    /// pair.
    /// </summary>
    private readonly record struct PairEvent(PairState State, PairEventKind Kind, int Order);

    /// <summary>Puts trigger overlaps in collider order: a threaded narrow phase finds them in any order.</summary>
    private static readonly Comparison<(Collider A, Collider B)> s_triggerHitOrder = static (x, y) =>
    {
        // When two hits share a pair key, the lower id of A goes first, so hits on the same two
        // colliders also have a fixed order.
        int c = PairKeyOf(x.A.Id, x.B.Id).CompareTo(PairKeyOf(y.A.Id, y.B.Id));
        return c != 0 ? c : x.A.Id.CompareTo(y.A.Id);
    };

    /// <summary>Notifications by pair, keeping their order within a pair: the same order whatever order the threads found the contacts in.</summary>
    private static readonly Comparison<PairEvent> s_pairEventOrder = static (x, y) =>
    {
        int c = x.State.Key.CompareTo(y.State.Key);
        return c != 0 ? c : x.Order.CompareTo(y.Order);
    };

    /// <summary>Adds up the impulses of every sub-step; after the last one, reads the contact pairs of the step.</summary>
    private void OnPostSubStep(TimeStep step)
    {
        var contacts = _world.RawData.ActiveContacts;
        // Four floats per contact, one for each possible contact point. With 100 contacts at least
        // 400 are needed, and growing allocates 800 or twice the old size, whichever is larger, so
        // that growth is rare.
        if (_substepImpulses.Length < contacts.Length * 4)
        {
            _substepImpulses = new float[Math.Max(contacts.Length * 8, _substepImpulses.Length * 2)];
        }

        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint mask = cd.UsageMask;
            // Contact i owns the slots i * 4 to i * 4 + 3. Sums over sub-steps rely on a contact
            // keeping its index, and ReadContacts reads the same slots back.
            int o = i * 4;
            // A cleared bit means the point is not in use, so its impulse is not counted.
            if ((mask & ContactData.MaskContact0) != 0)
            {
                _substepImpulses[o] += cd.Contact0.Impulse;
            }

            if ((mask & ContactData.MaskContact1) != 0)
            {
                _substepImpulses[o + 1] += cd.Contact1.Impulse;
            }

            if ((mask & ContactData.MaskContact2) != 0)
            {
                _substepImpulses[o + 2] += cd.Contact2.Impulse;
            }

            if ((mask & ContactData.MaskContact3) != 0)
            {
                _substepImpulses[o + 3] += cd.Contact3.Impulse;
            }
        }

        _substep++;
        // With a SubstepCount of 4, the first three calls only add up impulses; the fourth resets
        // the counter and reads the contacts.
        if (_substep >= step.SubstepCount)
        {
            _substep = 0;
            ReadContacts(contacts);
        }
    }

    /// <summary>
    /// Folds solver contacts into pairs. Several contacts may belong to one collider pair, for
    /// instance when a collider has many shapes, and their points and impulses then gather in the
    /// same state.
    /// </summary>
    private void ReadContacts(Span<ContactData> active)
    {
        // The pairs are stamped with the coming index because CollectPairs looks for Seen ==
        // _stepIndex: the index has to advance by one between the two, or the pairs would look as
        // if they had ended.
        int seen = _stepIndex + 1;
        for (int i = 0; i < active.Length; i++)
        {
            ref var cd = ref active[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0 || !_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2) || c1 == c2
                || c1.IsTrigger || c2.IsTrigger)
            {
                // Contacts left over from before a collider became a trigger do not count.
                continue;
            }

            // Which collider sits on body 2: the normal pushes body 2 along it.
            if (c1.Link?.Body.Handle == cd.Body2)
            {
                (c1, c2) = (c2, c1);
            }

            // GetPair may order the colliders differently from the solver, as A is the one with
            // the lower id.
            var state = GetPair(c1, c2, seen, trigger: false);
            state.Sleeping = false;
            // Stored normals and impulses push B. If c1 has id 4 and c2 id 9, B is c2 and the sign
            // is 1; with the ids exchanged, B is c1, so the solver's normal is turned round with
            // -1.
            float sign = state.B == c2 ? 1f : -1f;
            uint mask = cd.UsageMask;
            Vector3 p1 = cd.Body1.Data.Position;
            Vector3 p2 = cd.Body2.Data.Position;
            AddPoint(state, in cd.Contact0, mask & ContactData.MaskContact0, _substepImpulses[i * 4], sign, p1, p2);
            AddPoint(state, in cd.Contact1, mask & ContactData.MaskContact1, _substepImpulses[(i * 4) + 1], sign, p1, p2);
            AddPoint(state, in cd.Contact2, mask & ContactData.MaskContact2, _substepImpulses[(i * 4) + 2], sign, p1, p2);
            AddPoint(state, in cd.Contact3, mask & ContactData.MaskContact3, _substepImpulses[(i * 4) + 3], sign, p1, p2);
        }

        // Inactive contacts belong to sleeping bodies. They keep a known pair alive but create
        // none, and the Seen test lets an active contact of the same pair win. Marked as Sleeping,
        // the pair gets no stay events, and its points and impulse are emptied because the solver
        // did no work on it.
        var inactive = _world.RawData.InactiveContacts;
        for (int i = 0; i < inactive.Length; i++)
        {
            ref var cd = ref inactive[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) != 0 && _shapeOwners.TryGetValue(cd.Key.Key1, out var c1) && _shapeOwners.TryGetValue(cd.Key.Key2, out var c2) && c1 != c2
                && _pairs.TryGetValue(PairKeyOf(c1.Id, c2.Id), out var state) && state.Seen != seen)
            {
                state.Seen = seen;
                state.Sleeping = true;
                state.Count = 0;
                state.Impulse = Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// Adds one contact point to a pair; used is the point's usage bit, and zero means there is
    /// nothing to add. The caller passes body positions because the contact stores its points
    /// relative to the bodies.
    /// </summary>
    private static void AddPoint(PairState state, in ContactData.Contact c, uint used, float impulse, float sign, Vector3 body1, Vector3 body2)
    {
        if (used == 0)
        {
            return;
        }

        Vector3 n = c.Normal;
        // Added before the limit on points is tested, so the total impulse also counts points that
        // no longer fit. It acts along the normal, without friction.
        state.Impulse += n * (impulse * sign);
        if (state.Count < MaxContactsPerPair)
        {
            Vector3 r1 = c.RelativePosition1;
            Vector3 r2 = c.RelativePosition2;
            // The two bodies' contact points differ by the penetration or gap, so the middle is
            // stored: heights of 0.02 and -0.02 give 0.
            state.Points[state.Count] = ((body1 + r1) + (body2 + r2)) * 0.5f;
            state.Normals[state.Count] = n * sign;
            state.Count++;
        }
    }

    /// <summary>
    /// Finds or creates the state of a pair and empties its points and impulse on the first call of
    /// a step. Later calls with the same seen value add to what is there. Sleeping is left as it
    /// was, so callers set it themselves.
    /// </summary>
    private PairState GetPair(Collider a, Collider b, int seen, bool trigger)
    {
        long key = PairKeyOf(a.Id, b.Id);
        if (_pairs.TryGetValue(key, out var state) && state.Trigger != trigger)
        {
            // A collider became a trigger (or stopped being one) while touching: the old kind of contact ends.
            _pairs.Remove(key);
            // The old state leaves _pairs but keeps its colliders, which its exit event still
            // needs. A fresh state under the same key then brings an enter event of the new kind.
            _switchedPairs.Add(state);
            state = null;
        }

        if (state is null)
        {
            state = _pairPool.Count > 0 ? _pairPool.Pop() : new PairState();
            state.Key = key;
            state.A = a.Id < b.Id ? a : b;
            state.B = a.Id < b.Id ? b : a;
            state.IsNew = true;
            state.Trigger = trigger;
            // A pooled state still holds old counts and impulses. With -1 here the test below
            // differs from the step's index and clears them.
            state.Seen = -1;
            _pairs[key] = state;
        }

        if (state.Seen != seen)
        {
            state.Seen = seen;
            state.Count = 0;
            state.Impulse = Vector3.Zero;
        }

        return state;
    }

    /// <summary>
    /// The solver only looks at pairs with a moving dynamic body, so a trigger is checked here against what it overlaps
    /// when neither side is dynamic: a kinematic body, a collider without a body moved by code, a driven ragdoll bone.
    /// </summary>
    private void FindStillTriggerOverlaps()
    {
        // Runs before CollectPairs, which turns the hits into pairs. The same pair may be added
        // more than once, by several shapes or by two triggers finding each other; GetPair maps
        // the repeats to one state.
        foreach (var link in _links)
        {
            if (link.Body.MotionType == MotionType.Dynamic)
            {
                continue;
            }

            foreach (var c in link.Colliders)
            {
                if (!c.IsTrigger)
                {
                    continue;
                }

                foreach (var shape in c.Shapes)
                {
                    // The bounding box narrows the search to candidates, and NarrowPhase.Overlap
                    // then tests the real shapes.
                    QueryBox(shape.WorldBoundingBox);
                    foreach (var proxy in _candidates)
                    {
                        // Leaves out colliders without a link, those on the same body, pairs that
                        // layers or ignore rules forbid, and dynamic bodies, whose pairs the
                        // solver finds itself.
                        if (proxy is not RigidBodyShape otherShape || proxy is not IColliderShape { Collider: var other } || other.Link is not { } otherLink
                            || otherLink == link || otherLink.Body.MotionType == MotionType.Dynamic || !PairAllowed(c, other))
                        {
                            continue;
                        }

                        JQuaternion oa = link.Body.Orientation;
                        JQuaternion ob = otherLink.Body.Orientation;
                        JVector pa = link.Body.Position;
                        JVector pb = otherLink.Body.Position;
                        if (NarrowPhase.Overlap(shape, otherShape, oa, ob, pa, pb))
                        {
                            _triggerHits.Add((c, other));
                        }
                    }
                }
            }
        }

        // The list is shared with the queries; emptied here, it holds no shapes between steps.
        _candidates.Clear();
    }

    /// <summary>
    /// Compares the pairs known so far with those seen in this step and queues the events. A seen
    /// pair enters or stays; an unseen one is dropped, left asleep or ended.
    /// </summary>
    private void CollectPairs()
    {
        if (_multithreaded)
        {
            CollectionsMarshal.AsSpan(_triggerHits).Sort(s_triggerHitOrder);
        }

        foreach (var (a, b) in _triggerHits)
        {
            // A collider may have lost its link since the overlap was found; it must not open a
            // pair.
            if (a.Link is not null && b.Link is not null)
            {
                var s = GetPair(a, b, _stepIndex, trigger: true);
                s.Sleeping = false;
            }
        }

        _events.Clear();
        _endedPairs.Clear();
        // Exits of switched pairs are queued first, so that CollisionExit gets a lower Order than
        // the TriggerEnter of the state that replaced it.
        foreach (var old in _switchedPairs)
        {
            _events.Add(new PairEvent(old, old.Trigger ? PairEventKind.TriggerExit : PairEventKind.CollisionExit, _events.Count));
        }

        _switchedPairs.Clear();
        foreach (var (key, state) in _pairs)
        {
            if (state.Seen == _stepIndex)
            {
                if (state.IsNew)
                {
                    state.IsNew = false;
                    _events.Add(new PairEvent(state, state.Trigger ? PairEventKind.TriggerEnter : PairEventKind.CollisionEnter, _events.Count));
                }
                else if (!state.Sleeping && !state.Trigger)
                {
                    // Stay is sent for awake collision pairs; triggers have no stay event.
                    _events.Add(new PairEvent(state, PairEventKind.CollisionStay, _events.Count));
                }

                continue;
            }

            // From here on the pair was not seen in this step.
            var la = state.A.Link;
            var lb = state.B.Link;
            if (la is null || lb is null || !state.A.IsActiveAndEnabled || !state.B.IsActiveAndEnabled)
            {
                // A collider switched off or removed ends its contacts without a notification.
                _endedPairs.Add(key);
                _droppedPairs.Add(state);
                continue;
            }

            bool solverPair = la.Body.MotionType == MotionType.Dynamic || lb.Body.MotionType == MotionType.Dynamic;
            // The last condition lets a sleeping pair end when one of its colliders has become a
            // trigger or stopped being one, since the old kind of contact no longer holds.
            if (solverPair && !la.Body.IsActive && !lb.Body.IsActive && state.Trigger == (state.A.IsTrigger || state.B.IsTrigger))
            {
                // Both asleep (or one static): the contact holds until one of them wakes. Pairs with no dynamic body are
            // checked afresh at every step instead.
                continue;
            }

            _events.Add(new PairEvent(state, state.Trigger ? PairEventKind.TriggerExit : PairEventKind.CollisionExit, _events.Count));
            _endedPairs.Add(key);
        }

        // Keys are gathered in the loop and removed after it, so _pairs does not change while it
        // is being enumerated.
        foreach (var key in _endedPairs)
        {
            _pairs.Remove(key);
        }

        foreach (var dropped in _droppedPairs)
        {
            Recycle(dropped);
        }

        _droppedPairs.Clear();
        if (_multithreaded)
        {
            CollectionsMarshal.AsSpan(_events).Sort(s_pairEventOrder);
        }
    }

    /// <summary>
    /// Delivers the queued events, first to B and then to A for collisions, the other way round for
    /// triggers.
    /// </summary>
    private void DispatchEvents()
    {
        foreach (var e in _events)
        {
            var s = e.State;
            switch (e.Kind)
            {
                case PairEventKind.CollisionEnter:
                case PairEventKind.CollisionStay:
                case PairEventKind.CollisionExit:
                    bool exit = e.Kind == PairEventKind.CollisionExit;
                    // After an exit there is no contact left, so handlers get no points and a zero
                    // impulse instead of those of the last step.
                    int n = exit ? 0 : s.Count;
                    var impulse = exit ? Vector3.Zero : s.Impulse;
                    // Stored values push B, so B gets them with sign 1 and A with -1.
                    NotifyCollision(s.B, s.A, impulse, s, n, 1f, e.Kind);
                    NotifyCollision(s.A, s.B, impulse, s, n, -1f, e.Kind);
                    break;
                case PairEventKind.TriggerEnter:
                case PairEventKind.TriggerExit:
                    NotifyTrigger(s.A, s.B, e.Kind == PairEventKind.TriggerEnter);
                    NotifyTrigger(s.B, s.A, e.Kind == PairEventKind.TriggerEnter);
                    break;
            }
        }

        // Recycling clears A and B, so it waits until both sides have been told. Enter and stay
        // events leave their state in use in _pairs.
        foreach (var e in _events)
        {
            if (e.Kind is PairEventKind.CollisionExit or PairEventKind.TriggerExit)
            {
                Recycle(e.State);
            }
        }

        _events.Clear();
    }

    private void NotifyCollision(Collider self, Collider other, Vector3 impulse, PairState s, int count, float sign, PairEventKind kind)
    {
        // An earlier handler in the same dispatch may have destroyed either collider, so this is
        // checked again for each side.
        if (self.IsDestroyed || other.IsDestroyed)
        {
            return;
        }

        // count is at most MaxContactsPerPair, the limit AddPoint keeps.
        for (int i = 0; i < count; i++)
        {
            _pointScratch[i] = s.Points[i];
            _normalScratch[i] = s.Normals[i];
        }

        // One Collision object serves all notifications, so a handler has to copy what it wants to
        // keep after it returns.
        _collision.Set(self, other, impulse, _pointScratch.AsSpan(0, count), _normalScratch.AsSpan(0, count), sign);
        var target = self.SceneObject;
        var rbObject = self.AttachedRigidbody?.SceneObject;
        NotifyCollisionOn(target, kind);
        // A collider on a child object also reports to its rigid body's object. When both are the
        // same object, the test prevents a second call.
        if (rbObject is not null && rbObject != target)
        {
            NotifyCollisionOn(rbObject, kind);
        }

        _collision.Clear();
    }

    private void NotifyCollisionOn(SceneObject target, PairEventKind kind)
    {
        switch (kind)
        {
            case PairEventKind.CollisionEnter:
                // Handlers are gathered before the first one is called, and the list is emptied
                // afterwards so that it keeps no components alive.
                target.GetComponents(_enterHandlers);
                foreach (var h in _enterHandlers)
                {
                    Invoke(h, static (x, c) => x.OnCollisionEnter(c));
                }

                _enterHandlers.Clear();
                break;
            case PairEventKind.CollisionStay:
                target.GetComponents(_stayHandlers);
                foreach (var h in _stayHandlers)
                {
                    Invoke(h, static (x, c) => x.OnCollisionStay(c));
                }

                _stayHandlers.Clear();
                break;
            default:
                target.GetComponents(_exitHandlers);
                foreach (var h in _exitHandlers)
                {
                    Invoke(h, static (x, c) => x.OnCollisionExit(c));
                }

                _exitHandlers.Clear();
                break;
        }
    }

    /// <summary>
    /// Calls one handler. The Collision is passed as an argument, so the lambdas can be static and
    /// capture nothing.
    /// </summary>
    private void Invoke<T>(T handler, Action<T, Collision> call)
    {
        // Tested just before the call, so a component switched off by an earlier handler is
        // skipped.
        if (handler is Component { IsActiveAndEnabled: false })
        {
            return;
        }

        try
        {
            call(handler, _collision);
        }
        catch (Exception ex)
        {
            // Logged and not passed on, so one failing handler does not keep the others from their
            // events or the pairs from being recycled.
            Log.Exception(ex, handler as Component);
        }
    }

    /// <summary>
    /// Tells the objects on one side of a trigger pair, with the same rules for destroyed colliders
    /// and for the rigid body's object as NotifyCollision.
    /// </summary>
    private void NotifyTrigger(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed || other.IsDestroyed)
        {
            return;
        }

        var target = self.SceneObject;
        NotifyTriggerOn(target, other, enter);
        if (self.AttachedRigidbody?.SceneObject is { } rbObject && rbObject != target)
        {
            NotifyTriggerOn(rbObject, other, enter);
        }
    }

    private void NotifyTriggerOn(SceneObject target, Collider other, bool enter)
    {
        if (enter)
        {
            target.GetComponents(_triggerEnterHandlers);
            foreach (var h in _triggerEnterHandlers)
            {
                // Has the same effect as the test in Invoke, which cannot be used here because it
                // passes a Collision and not a Collider.
                if (h is Component { IsActiveAndEnabled: false })
                {
                    continue;
                }

                try
                {
                    h.OnTriggerEnter(other);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, h as Component);
                }
            }

            _triggerEnterHandlers.Clear();
        }
        else
        {
            target.GetComponents(_triggerExitHandlers);
            foreach (var h in _triggerExitHandlers)
            {
                if (h is Component { IsActiveAndEnabled: false })
                {
                    continue;
                }

                try
                {
                    h.OnTriggerExit(other);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, h as Component);
                }
            }

            _triggerExitHandlers.Clear();
        }
    }

    /// <summary>Back to the pool without its colliders: a pooled pair must not keep destroyed ones (and their scenes) alive.</summary>
    private void Recycle(PairState state)
    {
        state.A = null!;
        state.B = null!;
        _pairPool.Push(state);
    }

    /// <summary>
    /// What is known of two touching colliders, kept from step to step while they touch. An ended
    /// state is reused, so GetPair has to set or reset what the next pair reads.
    /// </summary>
    private sealed class PairState
    {
        public long Key;
        /// <summary>
        /// The collider with the lower id, whichever one the solver put first.
        /// </summary>
        public Collider A = null!;
        public Collider B = null!;
        /// <summary>
        /// The step in which the pair was last found; -1 for a state just taken into use.
        /// </summary>
        public int Seen;
        /// <summary>
        /// True until CollectPairs has queued the enter event.
        /// </summary>
        public bool IsNew;
        public bool Trigger;
        public bool Sleeping;
        /// <summary>
        /// Number of valid entries in Points and Normals; entries past it are left over from
        /// earlier steps.
        /// </summary>
        public int Count;
        /// <summary>
        /// Sum over the step's sub-steps and points, in the direction that pushes B.
        /// </summary>
        public Vector3 Impulse;
        public readonly Vector3[] Points = new Vector3[MaxContactsPerPair];
        public readonly Vector3[] Normals = new Vector3[MaxContactsPerPair];
    }
}
