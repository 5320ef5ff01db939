/*
 * Checks the playback side of particle systems: seeding, bursts, control of children, rewriting
 * live particles, curves and cloning. MakeSystem gives a seeded, continuously emitting system,
 * which tests then adjust before the first step so that no particle is born with the old settings.
 * Time advances through Step as in the game, or through Simulate, which runs one system directly
 * and leaves it paused. Results are read from Snapshot or from ParticleCount.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests : EngineTest
{
    private static ParticleSystem MakeSystem(uint seed, string name = "Sparks", Transform? parent = null)
    {
        var go = new SceneObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        var ps = go.AddComponent<ParticleSystem>();
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = seed;
        ps.Main.StartSpeed = new MinMaxCurve(2f, 6f);
        ps.Main.StartLifetime = new MinMaxCurve(1f, 3f);
        // At 50 a second and lives of at least 1 s, the first second gives about 50 particles with
        // hardly any deaths.
        ps.Emission.RateOverTime = 50f;
        ps.Noise.Enabled = true;
        return ps;
    }

    private static Particle[] Snapshot(ParticleSystem ps)
    {
        // The exact live count, so that sequences from two runs can be compared element by
        // element.
        var buffer = new Particle[ps.ParticleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    [Fact]
    public void A_fixed_seed_gives_the_same_particles_every_run_and_another_seed_does_not()
    {
        var a = MakeSystem(7);
        Step(60, 1f / 60f);
        var first = Snapshot(a);

        // Restarting rewinds the random sequence too. The two Simulate runs are compared with each
        // other; the stepped run is checked by its count alone.
        a.Simulate(1f, restart: true);
        var simulated = Snapshot(a);
        a.Simulate(1f, restart: true);
        var again = Snapshot(a);
        var b = MakeSystem(8, "Other");
        b.Simulate(1f);

        Assert.InRange(first.Length, 45, 55);
        Assert.Equal(simulated.Select(p => p.Position), again.Select(p => p.Position));
        Assert.Equal(simulated.Select(p => p.StartLifetime), again.Select(p => p.StartLifetime));
        Assert.NotEqual(simulated.Select(p => p.Position), Snapshot(b).Select(p => p.Position));
        Assert.True(a.IsPaused);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_particles_die_at_the_end_of_their_life()
    {
        var ps = MakeSystem(1);
        ps.Emission.RateOverTime = 0f;
        ps.Main.StartLifetime = 0.5f;
        ps.Main.Duration = 1f;
        ps.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 12 });
        ps.Emission.Bursts.Add(new ParticleBurst { Time = 0.25f, Count = 3, Cycles = 2, Interval = 0.1f });

        Step(1, 0.125f);
        Assert.Equal(12, ps.ParticleCount);
        // At 0.375 s the second burst has fired at 0.25 and 0.35, so 12 + 3 + 3 = 18.
        Step(2, 0.125f);
        Assert.Equal(18, ps.ParticleCount);
        // At 0.625 s the first 12 have outlived their 0.5 s and the 6 later ones are still alive.
        Step(2, 0.125f);
        Assert.Equal(6, ps.ParticleCount);
        // At 1.125 s those 6 are gone and the 1 s cycle has begun again, firing the burst of 12
        // anew.
        Step(4, 0.125f);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Play_stop_and_clear_reach_the_children_unless_told_otherwise()
    {
        var parent = MakeSystem(1);
        var child = MakeSystem(2, "Child", parent.Transform);
        Step(10);

        parent.Stop(withChildren: false);
        Assert.False(parent.IsEmitting);
        Assert.True(child.IsEmitting);

        parent.Stop();
        int before = child.ParticleCount;
        Step(1);
        Assert.False(child.IsEmitting);
        // Stopping ends emission but lets live particles finish, so the count may fall but not
        // rise, and nothing has lived long enough for all to be gone.
        Assert.True(child.ParticleCount <= before && child.ParticleCount > 0);

        parent.Clear();
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        // A system counts as stopped once it no longer emits and has no particles left.
        Assert.True(child.IsStopped);

        parent.Play();
        Step(10);
        Assert.True(child.ParticleCount > 0);
    }

    [Fact]
    public void Live_particles_can_be_read_and_rewritten_with_their_lifetimes()
    {
        var ps = MakeSystem(3);
        ps.Main.StartLifetime = 4f;
        Step(20);
        // Larger than needed: about a third of a second at 50 a second gives some 16 particles, so
        // n and not the length bounds the loop.
        var buffer = new Particle[64];
        int n = ps.GetParticles(buffer);
        Assert.True(n > 0);

        // Shorten every live particle to a 1 s life, as a beam that got shorter does.
        float newLife = 1f;
        for (int i = 0; i < n; i++)
        {
            // Keeps the age: 3.8 s left of 4 becomes 0.8 s left of 1. It has to come before
            // StartLifetime is overwritten, or the difference would be zero.
            buffer[i].RemainingLifetime -= buffer[i].StartLifetime - newLife;
            buffer[i].StartLifetime = newLife;
        }

        ps.SetParticles(buffer, n);
        // Without this, new particles with the authored 4 s life would join and outlast the steps
        // below.
        ps.Stop();
        Assert.All(Snapshot(ps), p => Assert.Equal(1f, p.StartLifetime));
        // One step more than a second's worth, so even a particle that was just born has used up
        // its 1 s life.
        Step(61);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_start_speed_curve_maximum_reads_and_sets()
    {
        var ps = MakeSystem(1);
        Assert.Equal(6f, ps.Main.StartSpeed.CurveMax);

        var curve = new MinMaxCurve(2f, [new CurveKey(0f, 0.5f), new CurveKey(1f, 2f)]);
        // The multiplier 2 times the highest key value 2.
        Assert.Equal(4f, curve.CurveMax);
        curve.CurveMax = 8f;
        Assert.Equal(8f, curve.CurveMax);
        // Setting the maximum to 8 raises the multiplier to 4 and keeps the keys, so the start is
        // 4 * 0.5 = 2.
        Assert.Equal(2f, curve.Evaluate(0f));

        var speed = ps.Main.StartSpeed;
        speed.CurveMax = 12f;
        ps.Main.StartSpeed = speed;
        // The speed began as a range from 2 to 6; setting its maximum turns it into a single
        // constant.
        Assert.Equal(MinMaxCurveMode.Constant, ps.Main.StartSpeed.Mode);
        Step(10);
        Assert.All(Snapshot(ps), p => Assert.True(p.Velocity.Length() <= 12.5f));
    }

    [Fact]
    public void A_clone_copies_the_authored_settings_and_runs_on_its_own()
    {
        var ps = MakeSystem(5);
        ps.Trails.Enabled = true;
        ps.Main.StartSize = 0.3f;

        var copy = SceneObject.Instantiate(ps.SceneObject).GetComponent<ParticleSystem>()!;
        copy.Main.StartSize = 2f;
        Step(30);

        Assert.True(copy.Trails.Enabled);
        Assert.Equal(5u, copy.RandomSeed);
        // Resizing the copy must not reach the source, so the two cannot share one settings
        // object.
        Assert.Equal(0.3f, ps.Main.StartSize.CurveMax);
        Assert.True(copy.ParticleCount > 0);
        var frame = new RenderFrame();
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        RenderFrameBuilder.Build(cam.AddComponent<Camera>(), frame);
        // Two batches for each of the two systems, as both draw trails as well as particles.
        Assert.Equal(4, frame.Batches.Count);
    }
}
