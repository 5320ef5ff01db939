/*
 * Checks the visual effects an enemy wears or leaves behind: animator counters, shells drawn by
 * shader, ice blocks, melt puddles, pumping, wet trails and death effects. Most tests build one
 * effect with the helpers at the top, fill its fields with Set, drive it through SetPower, Play or
 * Stop, and read the result from renderers, animators or pooled objects. Templates are kept
 * inactive, and what the effects spawn from them is recognised by IsCommissioned. Effects that
 * release a pooled object clear their own reference to it, so the tests keep one to check the
 * return.
 */
using System.Numerics;
using Enemies;
using Enemies.FX;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using Envirnoment;
using FX;
using FX.EnemyFX;
using Pooling;

namespace Game.Tests.enemies;

public sealed class EnemyEffectsTests : GameTest
{
    private const float Dt = 0.02f;

    /// <summary>
    /// The pooler and handler serve the effects that spawn from templates, so they are in place
    /// before any test body runs.
    /// </summary>
    public EnemyEffectsTests()
    {
        new SceneObject("pooler").AddComponent<GenericPooler>();
        new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
    }

    /// <summary>
    /// The object is switched off before the component is added, so configure sets the fields while
    /// the template is inactive.
    /// </summary>
    private static SceneObject Template<T>(string name, Action<T>? configure = null) where T : Component, new()
    {
        var template = new SceneObject(name);
        template.SetActive(false);
        var c = template.AddComponent<T>();
        configure?.Invoke(c);
        return template;
    }

    /// <summary>
    /// Ten seconds outlasts every run in these tests, so a spawned particle effect does not expire
    /// while it is being counted.
    /// </summary>
    private static SceneObject Particles(float lifeTime = 10f) => Template<ParticleFX>("Particles", p => p.Set("_lifeTime", lifeTime));

    /// <summary>
    /// Scale is set while the object is inactive. Passing false for active leaves it hidden, for
    /// effects that must switch themselves on through SetPower.
    /// </summary>
    private static T Effect<T>(Vector3? fxScale = null, bool active = true) where T : EnemyFX, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        var fx = o.AddComponent<T>();
        fx.FXScale = fxScale ?? Vector3.One;
        o.SetActive(active);
        return fx;
    }

    /// <summary>
    /// The renderers start hidden, so seeing one active proves that the effect showed it.
    /// </summary>
    private static List<Renderer> Shell(int count)
    {
        var list = new List<Renderer>();
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject($"Shell{i}");
            o.SetActive(false);
            list.Add(o.AddComponent<MeshRenderer>());
        }

        return list;
    }

    /// <summary>
    /// Effects write their values into each renderer's property block, so the value is read from
    /// there and not from the material.
    /// </summary>
    private static float ShaderValue(Renderer r, string name)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return block.GetFloat(name);
    }

    [Fact]
    public void Effects_sharing_an_int_parameter_count_it_up_and_down_and_a_particle_effect_counts_once()
    {
        var controller = new AnimatorController();
        var layer = new AnimatorLayer("Base") { DefaultState = "Idle" };
        layer.States.Add(new AnimatorState("Idle", null));
        controller.Layers.Add(layer);
        controller.Parameters.Add(new AnimatorParameter("Effects", AnimatorParameterType.Int));
        var animator = new SceneObject("Model").AddComponent<Animator>();
        animator.Controller = controller;
        Step(1, Dt);

        var fire = Effect<AnimationEnemyFX>();
        var ice = Effect<AnimationEnemyFX>();
        var drops = Effect<ParticleEnemyFX>();
        foreach (var fx in (EnemyFX[])[fire, ice])
        {
            fx.Set("_animator", animator).Set("_animParameter", "Effects").Set("_animParameterType", AnimatorParameterType.Int);
        }

        drops.Set("_animator", animator).Set("_animParameter", "Effects").Set("_animParameterType", AnimatorParameterType.Int).Set("_playAnimation", true);

        // Both effects drive the same integer. Playing two gives 2, and stopping one gives 1,
        // leaving the other's count and object untouched.
        fire.Play();
        ice.Play();
        Assert.Equal(2, animator.GetInteger("Effects"));
        fire.Stop();
        Assert.Equal(1, animator.GetInteger("Effects"));
        Assert.True(ice.SceneObject.ActiveSelf);
        Assert.False(fire.SceneObject.ActiveSelf);

        // Ice still holds 1, so a second Play must leave the count at 2, not 3, and a second Stop
        // at 1, not 0.
        drops.Play();
        drops.Play();
        Assert.Equal(2, animator.GetInteger("Effects"));
        drops.Stop();
        drops.Stop();
        Assert.Equal(1, animator.GetInteger("Effects"));
    }

    /// <summary>
    /// The shader receives 1 - power, so 0.3 appears as 0.7. The property's name differs between
    /// the kinds.
    /// </summary>
    [Theory]
    [InlineData(typeof(GlassEnemyFX), "_DissolveAmount")]
    [InlineData(typeof(IceEnemyFX), "_DissolveValue")]
    [InlineData(typeof(MetalLiquidEnemyFX), "_DissolveAmount")]
    public void A_shell_shows_its_renderers_with_the_power_in_the_shader_and_hides_them_at_zero(Type kind, string shaderValue)
    {
        var o = new SceneObject(kind.Name);
        var fx = (EnemyFX)o.AddComponent(kind);
        var shell = Shell(2);
        fx.Set("_renderers", shell);

        fx.SetPower(0.3f);
        Assert.All(shell, r => Assert.True(r.SceneObject.ActiveSelf));
        Assert.All(shell, r => Assert.Equal(0.7f, ShaderValue(r, shaderValue), 4));

        fx.SetPower(0f);
        Assert.All(shell, r => Assert.False(r.SceneObject.ActiveSelf));

        // Play stands for full power: 1 - 1 = 0 in the shader.
        fx.Play();
        Assert.All(shell, r => Assert.Equal(0f, ShaderValue(r, shaderValue), 4));
    }

    [Fact]
    public void A_block_of_ice_grows_from_nothing_at_0_8_to_full_size_at_0_95_scaled_like_the_enemy()
    {
        var ice = Effect<IceEnemyFX>(new Vector3(2f, 2f, 2f));
        ice.Set("_renderers", Shell(1)).Set("_iceRockTemplate", Template<BaseDynamicObject>("IceRock"));

        ice.SetPower(0.5f);
        Assert.Null(ice.IceRock);

        // Halfway between the limits: (0.875 - 0.8) / (0.95 - 0.8) = 0.5, times the enemy's scale
        // of 2 gives 1. At power 1 the growth is held at full size, which is 2.
        ice.SetPower(0.875f);
        var rock = ice.IceRock!;
        Assert.True(rock.IsCommissioned);
        Assert.Equal(new Vector3(1f, 1f, 1f), rock.LocalScale);
        ice.SetPower(1f);
        Assert.Equal(new Vector3(2f, 2f, 2f), rock.LocalScale);

        // Falling below 0.8 returns the rock to the pool and clears IceRock, so the check uses the
        // reference kept above.
        ice.SetPower(0.5f);
        Assert.Null(ice.IceRock);
        Assert.False(rock.IsCommissioned);
    }

    [Fact]
    public void Melting_flattens_and_widens_the_puddle_turns_the_shadow_off_near_the_end_and_a_melted_enemy_rides_on_it()
    {
        var log = new List<string>();
        var (enemy, _, _) = EnemyFixtures.MakeEnemy(log);
        var main = new SceneObject("Skin").AddComponent<MeshRenderer>();
        var poolTemplate = Template<MeltPool>("Puddle");
        var collider = poolTemplate.AddComponent<BoxCollider>();
        poolTemplate.AddComponent<Rigidbody>();
        poolTemplate.GetComponent<MeltPool>()!.Set("_collider", collider).Set("_rigidbody", poolTemplate.GetComponent<Rigidbody>());
        var melt = Effect<MeltEnemyFX>(active: false);
        melt.Set("_enemy", enemy).Set("_mainRenderer", main).Set("_poolTemplate", poolTemplate);

        // The puddle is as wide as the power, 0.9, and as high as what is left, 1 - 0.9 = 0.1. The
        // effect also switches itself on.
        melt.SetPower(0.9f);
        Assert.True(melt.SceneObject.ActiveSelf);
        Assert.Equal(ShadowCastingMode.Off, main.ShadowCastingMode);
        var puddle = melt.Pool!;
        Assert.Equal(0.9f, puddle.LocalScale.X, 4);
        Assert.Equal(0.1f, puddle.LocalScale.Y, 4);

        melt.SetPower(0.5f);
        Assert.Equal(ShadowCastingMode.On, main.ShadowCastingMode);
        // 1 - 0.99 = 0.01 would be too flat, so the height stops at MinPoolHeight.
        melt.SetPower(0.99f);
        Assert.Equal(MeltEnemyFX.MinPoolHeight, puddle.LocalScale.Y, 4);

        melt.SetPower(0f);
        Assert.False(puddle.IsCommissioned);
        Assert.False(melt.SceneObject.ActiveSelf);

        // This enemy's body only logs, so melting the enemy does not drive the effect; the test
        // sets the effect's power itself.
        enemy.AddMeltPower(1f, EnemyFixtures.Fire);
        Assert.True(enemy.IsMelted);
        melt.SetPower(1f);
        var carrier = melt.Pool!;
        Assert.True(carrier.GetComponent<BoxCollider>()!.Enabled);
        // Moves only the puddle. After one step the enemy must have moved by the same 0.5 along X.
        carrier.Transform.Position += new Vector3(0.5f, 0f, 0f);
        var before = enemy.Transform.Position;
        Step(1, Dt);
        Assert.Equal(before.X + 0.5f, enemy.Transform.Position.X, 3);

        // Zero power returned the earlier puddle, but this one carries a melted enemy and must
        // stay.
        melt.SetPower(0f);
        Assert.True(carrier.IsCommissioned);
    }

    [Fact]
    public void A_pump_swells_the_body_with_air_streaming_out_while_it_fills_and_none_when_full()
    {
        var pump = Effect<PumpEnemyFX>(active: false);
        var skin = new SceneObject("Body").AddComponent<SkinnedMeshRenderer>();
        // The swelling is the second shape, index 1, and its weight is the power times 100.
        skin.AddBlendShape("Base", Vector3.One, Vector3.Zero);
        skin.AddBlendShape("Swell", new Vector3(1.4f, 1.2f, 1.4f), Vector3.Zero);
        pump.Set("_renderers", new List<SkinnedMeshRenderer> { skin }).Set("_particlesTemplate", Particles());

        pump.SetPower(0.5f);
        Assert.True(pump.SceneObject.ActiveSelf);
        Assert.NotNull(pump.Particles);
        Assert.Equal(50f, skin.GetBlendShapeWeight(1), 3);

        // Kept because Particles becomes null at full power, and the stream must be shown to have
        // gone back to the pool.
        var stream = pump.Particles!;
        pump.SetPower(1f);
        Assert.Null(pump.Particles);
        Assert.False(stream.IsCommissioned);
        Assert.Equal(100f, skin.GetBlendShapeWeight(1), 3);

        pump.SetPower(0f);
        Assert.False(pump.SceneObject.ActiveSelf);
        Assert.Equal(0f, skin.GetBlendShapeWeight(1), 3);
    }

    /// <summary>
    /// Three puddles in 1.7 seconds at 0.8 second spacing means the first comes at the start: about
    /// 0, 0.8 and 1.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]
    [InlineData(20f, 0)]
    public void A_wet_enemy_leaves_a_puddle_every_0_8_seconds_on_flat_ground_and_none_on_a_slope(float slope, int puddles)
    {
        var ground = new SceneObject("Ground");
        // The box is 1 thick and centred at -0.5, so its flat top is at 0. Tilted by 20 degrees,
        // the top under the enemy is at about 0.03, still below its 0.1, so the slope and not
        // missing ground accounts for the zero.
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope * MathF.PI / 180f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var puddle = Particles();
        var wet = Effect<WaterEnemyFX>();
        wet.Transform.Position = new Vector3(0f, 0.1f, 0f);
        var drips = Shell(1)[0];
        wet.Set("_renderer", drips).Set("_waterPoolFX", puddle);
        Step(2, Dt);

        wet.Play();
        Assert.True(drips.SceneObject.ActiveSelf);
        StepSeconds(1.7, Dt);
        var laid = SceneObject.FindAll<ParticleFX>().Where(p => p.IsCommissioned).ToList();
        Assert.Equal(puddles, laid.Count);
        Assert.All(laid, p => Assert.Equal(WaterEnemyFX.PuddleLift, p.Transform.Position.Y, 3));

        wet.Stop();
        Assert.False(drips.SceneObject.ActiveSelf);
        // Longer than the 0.8 second spacing, so a trail that kept running after Stop would add a
        // puddle.
        StepSeconds(1, Dt);
        Assert.Equal(puddles, SceneObject.FindAll<ParticleFX>().Count(p => p.IsCommissioned));
    }

    [Fact]
    public void A_dying_enemy_plays_its_death_effect_at_the_offset_in_the_pivots_axes()
    {
        var log = new List<string>();
        var (enemy, _, _) = EnemyFixtures.MakeEnemy(log);
        // The quarter turn makes the pivot's axes differ from the world's: its Right points along
        // -Z, so the offset (1, 2, 0) lands at (1, 2, 0). Adding the offset in world axes would
        // give (2, 2, 1).
        var pivot = new SceneObject("Pivot").Transform;
        pivot.Position = new Vector3(1f, 0f, 1f);
        pivot.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var spawnerObject = new SceneObject("DeathFX");
        // Inactive while it is parented and filled in, so it wakes with the enemy above it and its
        // fields set.
        spawnerObject.SetActive(false);
        spawnerObject.Transform.SetParent(enemy.Transform, false);
        spawnerObject.AddComponent<EnemyDeathFXSpawner>().Set("_pivot", pivot).Set("_offset", new Vector3(1f, 2f, 0f)).Set("_fxTemplate", Particles());
        spawnerObject.SetActive(true);

        enemy.Kill();

        var fx = SceneObject.FindAll<ParticleFX>().Single(p => p.IsCommissioned);
        var expected = pivot.Position + pivot.Up * 2f + pivot.Right * 1f;
        Assert.True(Vector3.Distance(expected, fx.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(pivot.Rotation, fx.Transform.Rotation) > 0.9999f);
    }
}
