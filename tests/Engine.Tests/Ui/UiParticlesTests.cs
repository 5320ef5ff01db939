/*
 * Checks the number of live UI particles over time, and their motion, size, fading and place in
 * the drawing order. Sparkles builds an emitter without randomness, and the tests advance it by
 * hand with Simulate, so counts and positions can be worked out exactly.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class UiParticlesTests : UiTest
{
    private UiParticles Sparkles(int burst, float rate)
    {
        var so = Box("Sparkles", null, 0f, 0f, 200f, 200f).SceneObject;
        // The object stays inactive until every setting is in place, because activating it fires
        // the burst at once: the first test counts 5 particles before any time has passed.
        so.SetActive(false);
        var p = so.AddComponent<UiParticles>();
        p.Burst = burst;
        p.EmissionRate = rate;
        // Equal lower and upper bounds take the chance out of lifetime and speed.
        p.Lifetime = new Vector2(1f, 1f);
        p.Speed = new Vector2(100f, 100f);
        p.Direction = 90f;
        p.Spread = 0f;
        p.StartSize = 40f;
        p.EndSize = 0f;
        p.StartColor = Color.White;
        p.EndColor = new Color(1f, 1f, 1f, 0f);
        so.SetActive(true);
        return p;
    }

    [Fact]
    public void A_burst_and_a_rate_emit_particles_that_live_out_their_lifetime()
    {
        var p = Sparkles(burst: 5, rate: 10f);
        Assert.Equal(5, p.ParticleCount);
        p.Simulate(0.5f);
        Assert.Equal(10, p.ParticleCount); // 5 of the burst and 5 at ten a second
        // Stopping ends emission but lets living particles finish. At 1.1 s the burst is past its
        // 1 s lifetime while the five later ones remain.
        p.Stop();
        p.Simulate(0.6f);
        Assert.Equal(5, p.ParticleCount); // the burst has lived its second
        p.Simulate(0.5f);
        Assert.Equal(0, p.ParticleCount);

        p.MaxParticles = 3;
        // Playing again repeats the burst, now cut from 5 to the cap of 3.
        p.Play();
        Assert.Equal(3, p.ParticleCount);
    }

    [Fact]
    public void Particles_move_shrink_and_fade_over_their_life_and_draw_in_canvas_order()
    {
        ImageBox("Behind", null, 0f, 0f, 400f, 400f, Color.Blue);
        var p = Sparkles(burst: 1, rate: 0f);
        p.Transform.SetAsLastSibling();
        ImageBox("Front", null, 300f, 0f, 10f, 10f, Color.Red);
        p.Simulate(0.5f);
        // The draw list is built without a Step, which would age the particle past its half
        // second.
        Ui.Prepare();
        var v = Ui.DrawList.Vertices.AsSpan();
        Assert.Equal(18, v.Length); // behind, the particle, front
        var particle = v.Slice(6, 6);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in particle)
        {
            min = Vector2.Min(min, corner.Position);
            max = Vector2.Max(max, corner.Position);
            Assert.Equal(0.5f, corner.Color.A, 3);
        }

        // Half its life: 50 units up from the centre, 20 units across (half the start size), at half alpha.
        Assert.Equal(At(0f, 50f).Y, (min.Y + max.Y) * 0.5f, 2);
        // The square may be turned: a side of 20 spans from 20 up to 20 * sqrt(2), about 28.3.
        Assert.InRange(max.X - min.X, 20f, 20f * MathF.Sqrt(2f) + 0.01f);
        Assert.Equal(Color.Red, v[^1].Color);
    }
}
