/*
 * Tests SyncProcessor, which joins the beams of two hands when they cross, both through its static
 * intersection method and through Process. Rig gives it two fakes with fixed beams; each Process
 * call stands for one frame, and the fakes log the calls they get in order. Joined state carries
 * over from one Process call to the next, so tests of starting and ending depend on how often and
 * in what order it is called.
 */
using System.Numerics;
using Hands;

namespace Game.Tests.player;

public class SyncProcessorTests
{
    private sealed class FakeHand : ISyncHandController
    {
        /// <summary>
        /// Both flags start true, so a test switches off just the one condition it is about.
        /// </summary>
        public bool IsWorking { get; set; } = true;
        public bool IsSyncCompatible { get; set; } = true;
        public Vector3 Start { get; set; }
        public Vector3 End { get; set; }
        /// <summary>
        /// Null until the setter is first called, which lets a test tell "never set" from a zero
        /// vector.
        /// </summary>
        public Vector3? SyncPoint { get; private set; }
        public Vector3? SyncDir { get; private set; }
        public List<string> Calls { get; } = [];

        public void SimulateBeam(out Vector3 start, out Vector3 end)
        {
            start = Start;
            end = End;
        }

        public void SetSyncPoint(Vector3 point) { SyncPoint = point; Calls.Add("point"); }
        public void SetSyncDir(Vector3 direction) { SyncDir = direction; Calls.Add("dir"); }
        public void StartSynchronization() => Calls.Add("start");
        public void EndSynchronization() => Calls.Add("end");
    }

    private static (SyncProcessor Sync, FakeHand Left, FakeHand Right) Rig(
        Vector3 start1, Vector3 end1, Vector3 start2, Vector3 end2)
    {
        var left = new FakeHand { Start = start1, End = end1 };
        var right = new FakeHand { Start = start2, End = end2 };
        return (new SyncProcessor { LeftHandController = left, RightHandController = right }, left, right);
    }

    // Beam 1 runs along x at z = 1 from height 0; beam 2 runs along z at x = 1, its height set per row.
    // Then a parallel pair, pairs whose lines cross beyond beam 1's end and before beam 2's start, and a head-on pair.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, bool> Crossings => new()
    {
        { new(0, 0, 1), new(2, 0, 1), new(1, 0.4f, 0), new(1, 0.4f, 2), true },
        { new(0, 0, 1), new(2, 0, 1), new(1, 0.5f, 0), new(1, 0.5f, 2), false },
        { new(0, 0, 1), new(2, 0, 1), new(1, -0.4f, 0), new(1, -0.4f, 2), true },
        { new(0, 0, 0), new(2, 0, 2), new(1, 0, 0), new(3, 0, 2), false },
        { new(0, 0, 1), new(2, 0, 1), new(3, 0, 0), new(3, 0, 2), false },
        { new(0, 0, 1), new(2, 0, 1), new(1, 0, 2), new(1, 0, 4), false },
        { new(0, 0, 0), new(2, 0, 2), new(2, 0, 2), new(0, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Beams_join_only_when_they_cross_within_bounds_at_about_the_same_height(
        Vector3 start1, Vector3 end1, Vector3 start2, Vector3 end2, bool joins)
    {
        // The tolerance of 0.4 is inclusive and ignores sign: height gaps of 0.4 and -0.4 join,
        // 0.5 does not.
        Assert.Equal(joins, SyncProcessor.GetIntersectionPoint(start1, end1, start2, end2, 0.4f, out var point));
        // Checked for rejected pairs too. In the parallel row both directions are (2, 2) in x and
        // z, so their cross product 2*2 - 2*2 is 0, and dividing by it would spoil the point.
        Assert.False(float.IsNaN(point.X) || float.IsNaN(point.Y) || float.IsNaN(point.Z));

        var (sync, left, right) = Rig(start1, end1, start2, end2);
        sync.Process();
        Assert.Equal(joins, sync.Synchronized);
        // Direction and point must arrive before the start call, so a hand has both when
        // synchronization begins.
        Assert.Equal(joins ? ["dir", "point", "start"] : [], left.Calls);
        Assert.Equal(left.Calls, right.Calls);
    }

    [Fact]
    public void A_crossing_gives_the_mean_height_and_the_unnormalised_mean_direction()
    {
        // Beam 1 climbs from 0 to 0.4 along x; beam 2 runs along z, so it keeps its start height 0.2.
        var (sync, left, right) = Rig(new(0, 0, 1), new(2, 0.4f, 1), new(1, 0.2f, 0), new(1, 0.2f, 4));
        sync.Process();

        Assert.True(sync.Synchronized);
        // The beams meet at x = 1, halfway along beam 1, where its height is 0.2. Beam 2 is also
        // at 0.2, so the mean is 0.2.
        var expectedPoint = new Vector3(1, 0.2f, 1);
        Assert.True(Vector3.Distance(expectedPoint, left.SyncPoint!.Value) < 1e-5f);
        Assert.Equal(left.SyncPoint, right.SyncPoint);

        var d1 = Vector3.Normalize(new Vector3(2, 0.4f, 0));
        // Each direction is normalised before averaging, but the mean is not: about (0.49, 0.10,
        // 0.5), with a length near 0.71 instead of 1.
        var expectedDir = (d1 + Vector3.UnitZ) * 0.5f;
        Assert.True(Vector3.Distance(expectedDir, left.SyncDir!.Value) < 1e-5f);
        Assert.Equal(left.SyncDir, right.SyncDir);
    }

    [Fact]
    public void A_beam_along_z_takes_its_start_height_at_the_crossing()
    {
        // Beam 2 has no x extent: it keeps height 0 from its start even though its end is 10 higher.
        Assert.True(SyncProcessor.GetIntersectionPoint(
            new(0, 0.3f, 1), new(2, 0.3f, 1), new(1, 0, 0), new(1, 10, 2), 0.4f, out var point));
        // The mean of 0.3 and 0. Interpolating beam 2 along z would put it at height 5 here, far
        // outside the tolerance, and the beams would not join.
        Assert.Equal(0.15f, point.Y, 5);
    }

    [Fact]
    public void Start_and_end_run_only_on_flips_while_point_and_direction_refresh_every_crossing_frame()
    {
        var (sync, left, right) = Rig(new(0, 0, 1), new(2, 0, 1), new(1, 0, 0), new(1, 0, 2));
        sync.Process();
        // The beams still cross, now at x = 1.25, so this frame may add only a new direction and
        // point, not a second start.
        right.End = new Vector3(1.5f, 0, 2);
        sync.Process();
        Assert.Equal(["dir", "point", "start", "dir", "point"], left.Calls);

        // Releasing one hand ends the joined beam for both on the next step, once.
        right.IsWorking = false;
        sync.Process();
        // The hand is still released, so this repeat must not log another end.
        sync.Process();
        Assert.False(sync.Synchronized);
        Assert.Equal(["dir", "point", "start", "dir", "point", "end"], left.Calls);
        Assert.Equal(left.Calls, right.Calls);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Hands_that_cannot_join_never_simulate_or_sync(bool leftCompatible, bool rightCompatible)
    {
        // These beams cross at (1, 0, 1) and would join, so the compatibility flag alone must
        // prevent it, whichever side lacks it.
        var (sync, left, right) = Rig(new(0, 0, 1), new(2, 0, 1), new(1, 0, 0), new(1, 0, 2));
        left.IsSyncCompatible = leftCompatible;
        right.IsSyncCompatible = rightCompatible;
        sync.Process();
        Assert.False(sync.Synchronized);
        Assert.Empty(left.Calls);
        Assert.Empty(right.Calls);
    }

    [Fact]
    public void Degenerate_beams_with_no_joint_direction_do_not_join()
    {
        // Both beams are shorter than the normalising threshold, so their mean direction is zero.
        var (sync, left, _) = Rig(new(1, 0, 1), new(1.000001f, 0, 1), new(1, 0, 1), new(1, 0, 1.000001f));
        sync.Process();
        Assert.False(sync.Synchronized);
        Assert.Null(left.SyncDir);
    }
}
