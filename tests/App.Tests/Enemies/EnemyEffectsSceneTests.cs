/*
 * Plays the enemy effects scene to 4.7 s and checks each named enemy for the sign of its effect,
 * then to 5.3 s for the crumbling one. Get finds an enemy by name, Effect goes on to the component
 * in one of its effect slots, and Shows looks at that effect's renderers. The lookups work on the
 * active scene, so it must be loaded first, and renaming its objects breaks them.
 */
using Engine;
using Engine.Data;
using Engine.Rendering;
using Enemies.FX;
using FX;
using FX.EnemyFX;
using Enemy = global::Enemies.Enemy;

namespace App.Tests.Enemies;

/// <summary>
/// The enemy effects' test scene keeps one enemy in each condition or power from 4 s: every effect shows on its
/// enemy as the prefabs author it.
/// </summary>
public sealed class EnemyEffectsSceneTests : AppTest
{
    private const float Frame = 0.02f;

    [Fact]
    public void Each_enemy_shows_its_condition_or_power_effect()
    {
        SceneManager.LoadScene("scenes/tests/enemy-effects.scene.json");
        StepSeconds(4.7, Frame);

        Assert.NotNull(Effect<FireEnemyFX>("BurningSpider", "Fire").Particles);
        Assert.True(Shows("ElectricChaser", "Electricity"), "the electric shell shows");
        // The puddle is searched for across the scene by name prefix, not through an enemy's slot.
        Assert.Contains(SceneObject.FindAll<ParticleFX>(), p => p.IsCommissioned && p.SceneObject.Name.StartsWith("EnemyPuddle"));
        Assert.True(Effect<GlassEnemyFX>("GlassChaser", "GlassPower").Power > 0.5f);
        Assert.True(Shows("GlassChaser", "GlassPower"), "the glass shell shows");
        Assert.True(Shows("MetalChaser", "MetalLiquidPower"), "the metal shell shows");
        var ice = Effect<IceEnemyFX>("IcyChaser", "IcePower");
        Assert.NotNull(ice.IceRock);
        Assert.Equal(0.5f, ice.IceRock!.LocalScale.Y, 2);
        Assert.NotNull(Effect<PumpEnemyFX>("PumpedDummy", "PumpPower").Particles);
        Assert.NotNull(Effect<MeltEnemyFX>("MeltingChaser", "MeltPower").Pool);
        Assert.True(Get("DissolvingGunner").IsDissolved);
        var dissolve = AssetDatabase.Load<Material>("materials/enemies/fx_dissolve.asset.json");
        // Compares by reference: an equal copy of the dissolve material would not pass.
        Assert.Contains(Get("DissolvingGunner").Body!.ModelRederer!.SharedMaterials, m => ReferenceEquals(m, dissolve));

        StepSeconds(0.6, Frame);
        Assert.True(Get("CrumblingChaser").IsCrumbled);
        Assert.Contains(SceneObject.FindAll<EnemyCrumbleFX>(), c => c.IsCommissioned);
    }

    /// <summary>
    /// Looks at root objects only; Single throws when the name is missing or used twice.
    /// </summary>
    private static Enemy Get(string name)
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene!.GetRootObjects(roots);
        return roots.Single(o => o.Name == name).GetComponent<Enemy>()!;
    }

    private static T Effect<T>(string enemy, string slot) where T : EnemyFX
    {
        var body = Get(enemy).Transform;
        // Bodies without a Spine branch, such as the spider's, keep their slots under Thorax.
        var slots = body.Find("Body/Spine/Effects") ?? body.Find("Body/Thorax/Effects")!;
        return slots.Find(slot)!.SceneObject.GetComponent<T>()!;
    }

    /// <summary>Some shell renderer of the slot's effect is active.</summary>
    private static bool Shows(string enemy, string slot)
    {
        var fx = Effect<EnemyFX>(enemy, slot);
        // Reads the field by name from the runtime type, so renaming it or changing its list type
        // fails only when the test runs.
        var renderers = (List<Renderer>)DataMembers.Find(fx.GetType(), "_renderers")!.GetValue(fx)!;
        return renderers.Count > 0 && renderers.Any(r => r.SceneObject.ActiveInHierarchy);
    }
}
