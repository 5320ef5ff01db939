/*
 * Loads the Harbour scene, steps simulated time and reads transforms and line positions to see
 * that the cranes, boats and lighthouse move as expected. Props finds the moving parts by their
 * path under one root object, so the tests depend on the names in the scene. Samples taken along
 * the way are compared with set ranges, so retuning a motion in the scene means retuning the
 * numbers here.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Particles;

namespace Game.Tests.levels.worlds;

/// <summary>The Harbour as shipped: its cranes run their trolleys, its boats bob and its lighthouse sweeps a beam.</summary>
public sealed class HarbourMotionTests : GameTest
{
    /// <summary>
    /// The path is relative to the Harbour Props object. A missing prop throws with its path, so a
    /// renamed object is told apart from a wrong motion.
    /// </summary>
    private static Transform Props(string path)
    {
        var props = SceneObject.Find("Harbour Props")!.Transform;
        return props.Find(path) ?? throw new InvalidOperationException($"Harbour Props/{path} is missing");
    }

    // The load's lean from the vertical, in degrees.
    private static float Lean(Transform t)
        => MathF.Acos(Math.Clamp(Vector3.Dot(t.TransformDirection(Vector3.UnitY), Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_crane_runs_its_trolley_between_the_stops_and_the_load_sways_with_each_run_and_settles_by_its_end(int crane)
    {
        SceneManager.LoadScene("Harbour");
        Step(1);
        var trolley = Props($"Crane {crane}/Trolley");
        var hook = trolley.Find("Hook")!;
        var a = Props($"Crane {crane}/Trolley Stop A").Position;
        var b = Props($"Crane {crane}/Trolley Stop B").Position;
        Assert.True(Vector3.Distance(trolley.Position, a) < 0.01f, "the trolley starts at its first stop");

        // The trolley starts at stop A, so the run to B must come first and the run back to A
        // second.
        foreach (var stop in new[] { b, a })
        {
            float lean = 0f;
            // The condition doubles as the sampler: each time it is polled it keeps the largest
            // lean so far, and it ends the run within 1 mm of the stop.
            StepUntil(() =>
            {
                lean = MathF.Max(lean, Lean(hook));
                return Vector3.Distance(trolley.Position, stop) < 0.001f;
            }, dt: 0.05f);
            Assert.InRange(lean, 6f, 9.5f);
            Assert.True(Lean(hook) < 0.5f, $"the load hangs still at the stop, not at {Lean(hook)} degrees");
        }
    }

    [Fact]
    public void Every_boat_rises_on_the_swell_and_sinks_back_at_its_own_pace()
    {
        SceneManager.LoadScene("Harbour");
        Step(1);
        var floats = Enumerable.Range(0, 6).Select(k => Props($"Boat {k}/Float")).ToArray();
        var high = new float[floats.Length];
        var lowAfterHigh = Enumerable.Repeat(float.MaxValue, floats.Length).ToArray();
        // 120 frames of 0.05 s watch the boats for 6 s.
        for (int frame = 0; frame < 120; frame++)
        {
            StepSeconds(0.05);
            for (int k = 0; k < floats.Length; k++)
            {
                float y = floats[k].LocalPosition.Y;
                high[k] = MathF.Max(high[k], y);
                // Lows count only after a boat has topped 0.17. One that never gets there keeps
                // float.MaxValue and fails the check on lows too.
                if (high[k] > 0.17f)
                {
                    lowAfterHigh[k] = MathF.Min(lowAfterHigh[k], y);
                }
            }
        }

        Assert.All(high, h => Assert.InRange(h, 0.17f, 0.1801f));
        Assert.All(lowAfterHigh, l => Assert.True(l < 0.02f, $"a boat stayed up at {l}"));
        Assert.NotEqual(floats[0].LocalPosition.Y, floats[5].LocalPosition.Y, 3);
    }

    [Fact]
    public void The_lighthouse_draws_its_beam_from_the_lantern_and_turns_it_round()
    {
        SceneManager.LoadScene("Harbour");
        Step(2);
        var beam = Props("Lighthouse/Beam Pivot/Beam").SceneObject.GetComponent<BeamStatic>()!;
        var line = beam.Line!;
        Assert.Equal(2, line.PositionCount);
        Assert.True(Vector3.Distance(line.GetPosition(0), beam.Transform.Position) < 0.01f);

        // Only the horizontal part of the beam counts, so its downward or upward tilt does not
        // enter the angle.
        Vector3 Heading()
        {
            var d = line.GetPosition(1) - line.GetPosition(0);
            return Vector3.Normalize(new Vector3(d.X, 0f, d.Z));
        }

        var before = Heading();
        Assert.True((line.GetPosition(1) - line.GetPosition(0)).Length() > 10f, "the beam reaches out over the harbour");
        StepSeconds(1.0, dt: 0.05f);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
        // hence the clamp.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, Heading()), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 30f, 42f);
    }
}
