/*
 * Checks vines both alone, through SetSize, and worn by an enemy, where adding and reducing vines
 * power attaches, resizes and releases them. Vines come from a pool and go back to it, so the
 * tests also follow which enemy owns an instance. Two scales are kept apart: the root takes the
 * enemy's scale, while the upper and lower parts take the power.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Envirnoment;
using Game.Tests.enemies;
using Hands.Beam;
using Pooling;

namespace Game.Tests.player.whip;

public sealed class VinesTests : GameTest
{
    private static readonly Vector3 UpperOffset = new(0.2f, 0f, 0f);
    private readonly SceneObject _template;

    public VinesTests()
    {
        // xunit makes a new instance of the class for each test, so this runs before every one and
        // gives it its own pooler, registry and template.
        new SceneObject("pooler").AddComponent<GenericPooler>();
        new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
        _template = Template();
    }

    /// <summary>An inactive vines template with an upper and a lower part and the default growth and twist.</summary>
    private static SceneObject Template()
    {
        var so = new SceneObject("vines");
        so.SetActive(false);
        // The tests look the parts up by these names in the pooled copies.
        var upper = new SceneObject("upper");
        upper.Transform.SetParent(so.Transform, false);
        var lower = new SceneObject("lower");
        lower.Transform.SetParent(so.Transform, false);
        so.AddComponent<Vines>().Set("_upperObject", upper.Transform).Set("_upperOffset", UpperOffset)
            .Set("_lowerObject", lower.Transform).Set("_lowerOffset", new Vector3(0f, -0.1f, 0f));
        return so;
    }

    private EnemyRig Enemy(float scale = 1f, float x = 0f) => EnemyRig.Build(new EnemyRig.Options
    {
        Position = new Vector3(x, 0f, 0f),
        Scale = new Vector3(scale),
        Body = { ("_vinesTemplate", _template) },
    });

    private static Transform Upper(Vines v) => v.Transform.Find("upper")!;

    /// <summary>
    /// The size is held between 0 and 1 and then gives both the scale of the parts and a twist of
    /// 300 degrees times the size, so 0.5 twists by 150, 3 acts as 1 and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 150f)]
    [InlineData(1f, 1f, 300f)]
    [InlineData(3f, 1f, 300f)]
    [InlineData(-1f, 0f, 0f)]
    public void Vines_grow_and_twist_with_the_size_and_sizes_past_one_act_as_one(float size, float scale, float twist)
    {
        var vines = PoolingExt.Pool<Vines>(_template);
        vines.SetSize(size);
        Assert.Equal(new Vector3(scale), Upper(vines).LocalScale);
        Assert.Equal(new Vector3(scale), vines.Transform.Find("lower")!.LocalScale);
        Assert.Equal(twist, vines.RotationY, 3);
    }

    [Fact]
    public void The_vines_power_wraps_the_enemy_scaled_to_it_following_its_spine_and_releases_it_at_zero()
    {
        var rig = Enemy(scale: 2f);
        Step(1, 0.02f);
        Assert.Null(rig.Body.AttachedVines);

        rig.Enemy.AddVinesPower(0.5f, null);
        var vines = rig.Body.AttachedVines;
        Assert.NotNull(vines);
        Assert.Same(rig.Enemy, vines.Target);
        Assert.Equal(new Vector3(2f), vines.LocalScale);
        Assert.Equal(new Vector3(0.5f), Upper(vines).LocalScale);

        Step(1, 0.02f);
        var spine = rig["Spine"];
        // A power of 0.5 twists by 150 degrees, so the offset is turned by that much about the
        // spine's own up axis. It keeps its length of 0.2 even though the enemy is scaled by 2.
        var expected = spine.Position + Vector3.Transform(UpperOffset, Quaternion.CreateFromAxisAngle(spine.Transform.Up, 150f * MathF.PI / 180f));
        Assert.True(Vector3.Distance(expected, Upper(vines).Position) < 1e-3f, $"{Upper(vines).Position} vs {expected}");
        Assert.True(Vector3.Dot(spine.Transform.Up, Upper(vines).Up) > 0.999f);

        // Power adds up on the vines already worn: 0.5 + 0.3 = 0.8.
        rig.Enemy.AddVinesPower(0.3f, null);
        Assert.Same(vines, rig.Body.AttachedVines);
        Assert.Equal(new Vector3(0.8f), Upper(vines).LocalScale);

        // Taking 1 from 0.8 ends at zero rather than below it, and zero releases the vines.
        rig.Enemy.ReduceVinesPower(1f);
        Assert.Null(rig.Body.AttachedVines);
        Assert.False(vines.IsCommissioned);
        Assert.False(vines.SceneObject.ActiveSelf);
        // The root scale must be back at one, or the next wearer would start with this enemy's
        // scale of 2.
        Assert.Equal(Vector3.One, vines.LocalScale);
        Assert.False(DynamicObjectsHandler.Instance!.IsTracking(vines));
    }

    [Fact]
    public void Vines_on_a_switched_off_enemy_go_back_the_next_frame_and_are_not_resized_by_it_once_another_wears_them()
    {
        var first = Enemy();
        var second = Enemy(x: 5f);
        first.Enemy.AddVinesPower(0.5f, null);
        var vines = first.Body.AttachedVines!;

        first.Root.SetActive(false);
        Step(1, 0.02f);
        Assert.False(vines.IsCommissioned);

        second.Enemy.AddVinesPower(0.4f, null);
        // The pool hands the second enemy the instance the first one wore, which sets up the case
        // below.
        Assert.Same(vines, second.Body.AttachedVines);

        first.Root.SetActive(true);
        // The first enemy must have forgotten its old vines: it takes another instance, and the
        // ones now on the second enemy keep their target and their size of 0.4.
        first.Enemy.AddVinesPower(0.2f, null);
        var own = first.Body.AttachedVines;
        Assert.NotNull(own);
        Assert.NotSame(vines, own);
        Assert.Same(second.Enemy, vines.Target);
        Assert.Equal(new Vector3(0.4f), Upper(vines).LocalScale);
    }
}
