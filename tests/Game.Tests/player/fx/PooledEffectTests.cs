/*
 * Checks effects taken from a pool, and the helper components used in effects, by driving them
 * frame by frame with Step and StepSeconds and reading their public state. The constructor puts
 * the pooler and the dynamic objects handler in the scene, so the pooling tests can take a
 * template through PoolingExt.Pool and watch it come back by lifetime, by its owner or by the
 * cleanup signal. Private fields are filled by name through Set, mostly while the object is
 * inactive, so that a component is configured before it is switched on.
 */
using System.Numerics;
using Data;
using SignalsFramework;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Engine.Testing;
using Engine.Ui;
using Envirnoment;
using FX;
using Pooling;

namespace Game.Tests.player.fx;

public sealed class PooledEffectTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with its own pooler and
    /// handler. They must exist before a test body pools anything.
    /// </summary>
    public PooledEffectTests()
    {
        new SceneObject("pooler").AddComponent<GenericPooler>();
        new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
    }

    /// <summary>An inactive effect template with one looping system emitting 20 a second.</summary>
    private static (SceneObject Template, ParticleSystem System) EffectTemplate(bool disappear)
    {
        var go = new SceneObject("hit fx");
        // Switched off before the components are added, so the effect does not start on the
        // template while its fields are still being set.
        go.SetActive(false);
        var system = go.AddComponent<ParticleSystem>();
        system.Emission.RateOverTime = 20f;
        // Set finds a private field by its string name and returns the component, which allows the
        // chain. Renaming one of these fields means changing the strings too. The lifetime of 2 s
        // is what the waits in the tests are measured against.
        go.AddComponent<ParticleFX>().Set("_disappear", disappear).Set("_lifeTime", 2f).Set("_particleSystems", new[] { system });
        return (go, system);
    }

    [Fact]
    public void The_fire_explosions_flash_flickers_between_four_and_five_while_it_burns_and_goes_out_with_the_effect()
    {
        var template = AssetDatabase.Load<Prefab>("prefabs/fx/impacts/FireExplosion.prefab.json").Root;
        var fx = PoolingExt.Pool<ParticleFX>(template, new Vector3(0f, 0f, 5f));
        var flash = fx.Transform.Find("Flash")!.SceneObject.GetComponent<Light>()!;
        var seen = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            // The step comes before the reading, so each of the 20 samples belongs to a different
            // frame.
            Step();
            seen.Add(flash.Intensity);
        }

        Assert.All(seen, v => Assert.InRange(v, 4f, 5f));
        // The range check alone would pass for a steady light at 4.5. Asking for more than 10
        // distinct values in 20 frames rules out a constant or rarely changing one.
        Assert.True(seen.Distinct().Count() > 10, "a new intensity every frame");
        StepSeconds(2);
        // This holds whether the light itself is disabled or an object above it is switched off,
        // so the test does not tie down how the light goes out.
        Assert.False(flash.IsActiveAndEnabled);
    }

    [Fact]
    public void A_disappearing_effect_plays_at_once_returns_itself_after_its_lifetime_and_gets_its_scale_back()
    {
        var (template, _) = EffectTemplate(disappear: true);
        var fx = PoolingExt.Pool<ParticleFX>(template);
        var system = fx.GetComponent<ParticleSystem>()!;
        fx.SetPosition(new Vector3(1, 2, 3));
        // A scale other than one is set on purpose, so the later check can tell that returning the
        // effect restores it.
        fx.LocalScale = new Vector3(3, 3, 3);
        // No frame has run since the effect was taken, so playing has to begin in the pooling call
        // itself.
        Assert.True(system.IsPlaying);

        // 1.9 s of the 2 s lifetime: the effect must still be out. The next wait of 0.2 s brings
        // the total to 2.1 s and crosses the limit.
        StepSeconds(1.9, dt: 0.05f);
        Assert.True(fx.IsCommissioned);
        Assert.True(system.ParticleCount > 0);

        StepSeconds(0.2, dt: 0.05f);
        Assert.False(fx.IsCommissioned);
        Assert.False(fx.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, fx.LocalScale);
        Assert.False(DynamicObjectsHandler.Instance!.IsTracking(fx));

        // The pool holds one returned element, so the second request has to hand back the same
        // instance rather than make another.
        var again = PoolingExt.Pool<ParticleFX>(template);
        Assert.Same(fx, again);
        Assert.True(system.IsPlaying);
        // Particles from the first use must be gone; otherwise a reused effect would start with
        // old ones in the air.
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void An_effect_that_does_not_disappear_stays_out_until_its_owner_or_a_cleanup_returns_it()
    {
        var (template, _) = EffectTemplate(disappear: false);
        var kept = PoolingExt.Pool<ParticleFX>(template);
        var other = PoolingExt.Pool<ParticleFX>(template);
        kept.LocalScale = new Vector3(2, 2, 2);

        // Five times the configured 2 s lifetime, which must have no effect while _disappear is
        // false.
        StepSeconds(10);
        Assert.True(kept.IsCommissioned);
        Assert.True(other.IsCommissioned);

        other.Decommission();
        Assert.False(other.IsCommissioned);
        // Only one of the two effects is still out here, so the signal meets both a live element
        // and one its owner has already returned.
        Hub.Cleanup.Fire();
        Assert.False(kept.IsCommissioned);
        Assert.Equal(Vector3.One, kept.LocalScale);
        // Both elements are back and counted once: a second return of the other effect during the
        // cleanup would give 3.
        Assert.Equal(2, PoolingExt.GenericPooler!.PoolerLibrary[template].AvailableElementsCount);
    }

    [Fact]
    public void An_effect_taken_while_a_cleanup_runs_goes_back_at_once_and_stays_off()
    {
        var (template, _) = EffectTemplate(disappear: true);
        var dying = new SceneObject("exploding barrel");
        dying.SetActive(false);
        dying.AddComponent<SpawnsOnReturn>();
        var barrel = PoolingExt.Pool<SpawnsOnReturn>(dying);
        // Must be set before the cleanup, because the barrel pools this template while it is being
        // returned.
        barrel.Effect = template;

        // Firing the signal returns the barrel, whose Decommission takes a new effect in the
        // middle of that same cleanup. The effect must not outlive it.
        Hub.Cleanup.Fire();

        var fx = barrel.Spawned!;
        Assert.False(barrel.IsCommissioned);
        Assert.False(fx.IsCommissioned);
        Assert.False(fx.SceneObject.ActiveSelf);
        // Longer than the 2 s lifetime, so a countdown left running on the returned effect would
        // have ended by now. The count of 1 below shows that it was not returned a second time.
        StepSeconds(3);
        Assert.False(fx.SceneObject.ActiveSelf);
        Assert.Equal(1, PoolingExt.GenericPooler!.PoolerLibrary[template].AvailableElementsCount);
    }

    [Fact]
    public void A_beam_end_stands_its_offset_short_along_the_start_forward_and_the_start_looks_at_it()
    {
        var go = new SceneObject("beam");
        var start = new SceneObject("start").Transform;
        var end = new SceneObject("end").Transform;
        start.SetParent(go.Transform);
        end.SetParent(go.Transform);
        var setupA = new SceneObject("a").AddComponent<ParticleDistanceSetup>();
        var setupB = new SceneObject("b").AddComponent<ParticleDistanceSetup>();
        // With an offset of 0.5 and ends 10 apart, the end should stop at 10 - 0.5 = 9.5 along the
        // start's forward, and both distance setups should receive that 9.5.
        var beam = go.AddComponent<BeamFX>().Set("_start", start).Set("_end", end).Set("_endOffset", 0.5f)
            .Set("_particleDistanceSetups", new List<ParticleDistanceSetup?> { setupA, setupB });

        beam.SetStart(new Vector3(0, 1, 0));
        beam.SetEnd(new Vector3(0, 1, 10));

        Assert.Equal(new Vector3(0, 1, 0), beam.StartPosition);
        AssertNear(new Vector3(0, 1, 9.5f), beam.EndPosition);
        AssertNear(Vector3.UnitZ, start.Forward);
        Assert.Equal(9.5f, setupA.Distance, 3);
        Assert.Equal(9.5f, setupB.Distance, 3);

        beam.ToggleEnd(false);
        Assert.False(end.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Puts the setup on the system's own object and writes _system first, then the extra fields.
    /// The component is added to whatever state the object is in, so a test that needs the fields
    /// in place before activation switches the object off first.
    /// </summary>
    private static ParticleDistanceSetup Setup(ParticleSystem system, params (string, object?)[] fields)
    {
        var setup = system.SceneObject.AddComponent<ParticleDistanceSetup>().Set("_system", system);
        foreach (var (field, value) in fields)
        {
            setup.Set(field, value);
        }

        return setup;
    }

    private static ParticleSystem System(float speed = 10f)
    {
        var system = new SceneObject("beam particles").AddComponent<ParticleSystem>();
        system.Main.StartSpeed = speed;
        // A lifetime of 100 s keeps particles from expiring during a test, so a count of zero
        // means that none were emitted.
        system.Main.StartLifetime = 100f;
        system.Emission.RateOverTime = 10f;
        return system;
    }

    /// <summary>
    /// From a distance of 2 the jumps are 8, 4 and 5.5. Only those above 5 fill the beam, and no
    /// frame is stepped, so a count above zero can come only from the SetDistance call.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(6f, false)]
    [InlineData(7.5f, true)]
    public void A_beam_that_jumps_by_more_than_five_is_filled_at_once(float to, bool resimulated)
    {
        var system = System();
        var setup = Setup(system);
        setup.SetDistance(2f);
        Assert.Equal(0, system.ParticleCount);

        setup.SetDistance(to);

        Assert.Equal(resimulated, system.ParticleCount > 0);
        Assert.True(system.IsPlaying);
        Assert.Equal(to, setup.Distance);
    }

    [Fact]
    public void Distance_sets_lifetime_speed_noise_and_trail_width_and_rewrites_live_particles()
    {
        var system = System(speed: 10f);
        // Off while the setup is added and configured, so the buffer size and the switches are
        // already set when the object becomes active.
        system.SceneObject.SetActive(false);
        var setup = Setup(system,
            ("_minLifetime", 0.2f), ("_maxLifetime", 1.5f), ("_affectSpawnedParticles", true), ("_particlesBufferSize", 64u),
            ("_changeSpeed", true), ("_changeNoise", true), ("_changeTrailWidth", true));
        system.SceneObject.SetActive(true);
        // Brings the distance close to 12 first. The next change is then only 1, below the jump of
        // 5 that refills the system, so the five emitted particles are rewritten instead of
        // replaced.
        setup.SetDistance(11f);
        system.Clear();
        // The call with 11 has already changed speed and lifetime, so both are put back to known
        // values. The lifetime of 2 differs from the expected 1.2, which makes the rewrite
        // visible.
        system.Main.StartSpeed = 10f;
        system.Main.StartLifetime = 2f;
        system.Emit(5);

        setup.SetDistance(12f);

        // Lifetime 12 / 10 (the speed before this call) within [0.2, 1.5]; k = 12 / 30.
        Assert.Equal(1.2f, system.Main.StartLifetime.CurveMax, 4);
        // With k = 0.4 the speed is 10 + 8 = 18, the noise 0.1 + 0.16 = 0.26 and the trail width
        // 0.5 + 0.6 = 1.1.
        Assert.Equal(10f + 0.4f * 20f, system.Main.StartSpeed.CurveMax, 4);
        Assert.Equal(0.1f + 0.4f * 0.4f, system.Noise.PositionAmount, 4);
        Assert.Equal(0.5f + 0.4f * 1.5f, system.Trails.WidthOverTrail.CurveMax, 4);
        var particles = new Particle[8];
        Assert.Equal(5, system.GetParticles(particles));
        // No time has passed since Emit, so the remaining lifetime must equal the new start
        // lifetime.
        Assert.All(particles[..5], p =>
        {
            Assert.Equal(1.2f, p.StartLifetime, 4);
            Assert.Equal(1.2f, p.RemainingLifetime, 4);
        });

        // The next lifetime follows the faster start speed and is clamped.
        setup.SetDistance(100f);
        // 100 / 18 is about 5.6, cut to the maximum of 1.5. The distance of 0 below gives a
        // lifetime of 0, raised to the minimum of 0.2.
        Assert.Equal(1.5f, system.Main.StartLifetime.CurveMax, 4);
        setup.SetDistance(0f);
        Assert.Equal(0.2f, system.Main.StartLifetime.CurveMax, 4);
    }

    [Fact]
    public void Below_the_minimum_distance_the_setup_switches_its_object_off_and_on_again_from_it()
    {
        var system = System();
        var setup = Setup(system, ("_disableUnderMinDistance", true), ("_minDistance", 3f));

        setup.SetDistance(2.9f);
        Assert.False(setup.SceneObject.ActiveSelf);
        setup.SetDistance(1f);
        Assert.False(setup.SceneObject.ActiveSelf);
        // The minimum itself counts as far enough, and the call must still work while the setup's
        // own object is off, or it could not come back.
        setup.SetDistance(3f);
        Assert.True(setup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_text_animation_of_three_frames_and_half_a_second_shows_each_for_about_a_sixth()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var label = new SceneObject("label");
        label.Transform.SetParent(canvas.Transform);
        var text = label.AddComponent<Label>();
        label.SetActive(false);
        label.AddComponent<TextAnimation>().Set("_text", text).Set("_frames", new List<string> { ".", "..", "..." });
        label.SetActive(true);
        // The first frame of the text appears on activation, before any step.
        Assert.Equal(".", text.Text);

        var changes = new List<(float Time, string Text)>();
        var last = text.Text;
        // A sixth of a second is 20 of these steps, so 240 steps cover 2 s and about a dozen
        // changes. The half second is not set here; it is the component's own default.
        const float dt = 1f / 120f;
        for (var i = 0; i < 240; i++)
        {
            Step(dt: dt);
            if (text.Text != last)
            {
                last = text.Text;
                changes.Add(((i + 1) * dt, last));
            }
        }

        Assert.Equal(["..", "...", ".", "..", "..."], changes.Take(5).Select(c => c.Text));
        for (var i = 1; i < changes.Count; i++)
        {
            // A change can only show on a frame boundary, so a gap may run up to two frames over a
            // sixth, but not under it beyond rounding.
            Assert.InRange(changes[i].Time - changes[i - 1].Time, 1f / 6f - 0.001f, 1f / 6f + 2 * dt + 0.001f);
        }
    }

    [Fact]
    public void A_text_animation_without_frames_or_a_spiral_without_a_step_is_refused_naming_its_file()
    {
        using var assets = UseTempAssets();
        assets.Write("prefabs/fx/Loading.prefab.json", """
            { "version": 1, "root": { "name": "Loading", "children": [
              { "name": "Dots", "components": [ { "$type": "TextAnimation", "_frames": [] } ] } ] } }
            """);
        assets.Write("prefabs/fx/Spiral.prefab.json", """
            { "version": 1, "root": { "name": "Spiral", "components": [ { "$type": "LineRenderer" }, { "$type": "SpiralLineDrawer", "_step": 0 } ] } }
            """);
        // The control case: one frame is enough, and a spiral that leaves _step out passes on its
        // default.
        assets.Write("prefabs/fx/Fine.prefab.json", """
            { "version": 1, "root": { "name": "Fine", "components": [ { "$type": "TextAnimation", "_frames": ["a"] }, { "$type": "LineRenderer" }, { "$type": "SpiralLineDrawer" } ] } }
            """);

        var problems = AssetChecks.RunAll().Problems;

        // A problem has to start with the asset path and the object's path inside the prefab, and
        // name the field, so that its reader can find the spot.
        Assert.Contains(problems, p => p.StartsWith("prefabs/fx/Loading.prefab.json: 'Loading/Dots'", StringComparison.Ordinal) && p.Contains("_frames"));
        Assert.Contains(problems, p => p.StartsWith("prefabs/fx/Spiral.prefab.json: 'Spiral'", StringComparison.Ordinal) && p.Contains("_step"));
        Assert.DoesNotContain(problems, p => p.Contains("Fine"));
    }

    [Fact]
    public void The_broadcaster_switches_its_targets_with_itself()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // Starts off, to show that switching the broadcaster on also turns on a target that was
        // off when it was added.
        b.SetActive(false);
        var broadcaster = new SceneObject("fx").AddComponent<ActivationBroadcaster>();
        broadcaster.AddTarget(a);
        broadcaster.AddTarget(b);

        broadcaster.SceneObject.SetActive(false);
        Assert.False(a.ActiveSelf);
        broadcaster.SceneObject.SetActive(true);
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);

        broadcaster.RemoveTarget(b);
        // Disabling the component alone has to work like switching its object off. The target
        // removed just before keeps its state.
        broadcaster.Enabled = false;
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
    }

    [Fact]
    public void The_fx_objects_helper_adds_inactive_overlays_in_the_effect_material_and_removes_itself()
    {
        var material = new Material();
        var fx = new SceneObject("Burn_FX");
        fx.AddComponent<MeshRenderer>().SharedMaterial = material;
        var enemy = new SceneObject("Grunt");
        var body = new SceneObject("Body");
        body.Transform.SetParent(enemy.Transform);
        // The offset and the Head child are there to be absent from the overlay, which must sit at
        // zero and have no children.
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        body.AddComponent<MeshRenderer>();
        new SceneObject("Head").Transform.SetParent(body.Transform);
        var helper = fx.AddComponent<AddFXObjectsHelper>().Set("_objects", new List<SceneObject?> { enemy });

        helper.DoLogic();

        // Body is child 0, so the added overlay is child 1.
        var overlay = enemy.Transform.GetChild(1).SceneObject;
        Assert.Equal("Grunt_Burn_", overlay.Name);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(Vector3.Zero, overlay.Transform.LocalPosition);
        Assert.Equal(0, overlay.Transform.ChildCount);
        Assert.Same(material, overlay.GetComponent<Renderer>()!.SharedMaterial);
        // The test adds no broadcaster itself, so the helper must have created it and registered
        // the overlay.
        Assert.Equal([overlay], fx.GetComponent<ActivationBroadcaster>()!.Targets);
        Assert.Null(fx.GetComponent<AddFXObjectsHelper>());
        Assert.True(helper.IsDestroyed);
    }

    [Fact]
    public void A_blend_shape_animation_blends_over_its_duration_each_time_it_is_enabled()
    {
        var go = new SceneObject("face");
        var renderer = go.AddComponent<SkinnedMeshRenderer>().Set("_blendShapes", new List<BlendShape> { new() { Name = "Open" } });
        go.SetActive(false);
        go.AddComponent<BlendShapeAnimation>().Set("_renderer", renderer).Set("_startValue", 20f).Set("_endValue", 100f).Set("_duration", 1f);
        go.SetActive(true);
        Assert.Equal(20f, renderer.GetBlendShapeWeight(0));

        StepSeconds(0.5, dt: 0.05f);
        // Halfway through, the weight is 20 + 0.5 * 80 = 60. One 0.05 s frame moves it by 4, so
        // the margin of 5 allows for a frame either way.
        Assert.InRange(renderer.GetBlendShapeWeight(0), 55f, 65f);
        StepSeconds(1, dt: 0.05f);
        // 1.5 s have passed for a duration of 1 s, so the weight has to stop at the end value.
        Assert.Equal(100f, renderer.GetBlendShapeWeight(0));

        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(20f, renderer.GetBlendShapeWeight(0));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

/// <summary>A world object that leaves an effect behind when it is returned.</summary>
public sealed class SpawnsOnReturn : BaseDynamicObject
{
    public SceneObject? Effect { get; set; }

    public ParticleFX? Spawned { get; private set; }

    public override void Decommission()
    {
        // A repeated return must not leave a second effect behind.
        if (!IsCommissioned)
        {
            return;
        }

        // The base call comes first, so this object is already back when the effect is taken.
        base.Decommission();
        Spawned = PoolingExt.Pool<ParticleFX>(Effect!);
    }
}
