/*
 * Tests the hazard patches and the module that spawns them from raycast hits. TrySpawnHazard
 * accepts a hit on flat ground, may probe around it for the landing point, and takes a hazard from
 * the pool only if the interval has passed and no hazard of that kind is too near. A live hazard
 * is held in the register of its kind and by the dynamic objects handler, and leaves both when it
 * expires or a cleanup returns it. ConditionRecorder stands in as the victim and lists the
 * conditions it receives.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Engine;
using Engine.Physics;
using Envirnoment;
using Hands.Hazards;
using Hands.Modules;
using Pooling;
using SignalsFramework;
using UpdateSys;

namespace Game.Tests.player.hazards;

/// <summary>A damageable thing that keeps every condition it is given.</summary>
public sealed class ConditionRecorder : Behaviour, IDamagable, IHealth
{
    public List<Condition> Conditions { get; } = [];

    /// <summary>
    /// The recorder is its own health target and reports itself active and alive, so no state of
    /// the victim can hold a condition back.
    /// </summary>
    public IHealth HealthTarget => this;

    public TargetType Type => TargetType.Creature;

    public bool IsActive => true;

    public bool IsAlive => true;

    public float MaxHealth => 1f;

    public float CurrentHealth => 1f;

    public SceneObject Root => SceneObject;

    /// <summary>
    /// Damage is dropped, here and in the other health methods, so the recorder cannot die or
    /// change during a test.
    /// </summary>
    public void TakeDamage(float damage)
    {
    }

    public void TakeDamage(float damage, Symbol? element)
    {
    }

    public void Kill()
    {
    }

    public void ApplyCondition(Condition condition) => Conditions.Add(condition);

    public void Heal(float health)
    {
    }
}

public sealed class HazardTests : GameTest
{
    /// <summary>
    /// The register is looked up by this number, so the template and the module must carry the same
    /// one. Kind + 1 serves as a second, separate kind.
    /// </summary>
    private const int Kind = 7;
    private static readonly Vector3 Up = Vector3.UnitY;

    private readonly GenericPooler _pooler;
    private readonly DynamicObjectsHandler _handler;
    private readonly Collider _ground;
    private readonly SceneObject _template;
    /// <summary>
    /// The element is a fresh Symbol, so a reference comparison proves that a received condition
    /// came from this one.
    /// </summary>
    private readonly Condition _burn = new(new Symbol(), 3f, 10f, false);

    public HazardTests()
    {
        _pooler = new SceneObject("pooler").AddComponent<GenericPooler>();
        _handler = new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
        // Centred at -0.5 with a height of 1, which puts the top of the ground at 0.
        _ground = Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), "Ground");
        _template = Template(Kind, lifetime: 3f, lifetimeCondition: false);
        Step();
        // The game clock starts at 0 and the first hazard must wait one interval after it.
        StepSeconds(0.5, 0.02f);
    }

    private GenericPool Pool => _pooler.PoolerLibrary[_template];

    private HazardRegister Register => HazardTracker.GetRegister(Kind);

    /// <summary>
    /// Empty until the first spawn creates the pool, so tests can also ask when nothing was
    /// spawned.
    /// </summary>
    private IEnumerable<Hazard> Live => _pooler.PoolerLibrary.TryGetValue(_template, out var pool) ? pool.InUseElements.Cast<Hazard>() : [];

    /// <summary>
    /// A normal one float step below 1 still counts as flat, while a tilt of about 3 degrees, y =
    /// 0.99875, does not. The last two cases are flat but lie on layers outside the module's ground
    /// mask.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, "Ground", true)]
    [InlineData(0f, 0.99999994f, 0f, "Ground", true)]
    [InlineData(0.05f, 0.99875f, 0f, "Ground", false)]
    [InlineData(1f, 0f, 0f, "Ground", false)]
    [InlineData(0f, 1f, 0f, "Enemy", false)]
    [InlineData(0f, 1f, 0f, "Obstacle", false)]
    public void Only_hits_on_flat_ground_leave_a_hazard(float nx, float ny, float nz, string layer, bool spawns)
    {
        var surface = layer == "Ground" ? _ground : Box("surface", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), layer);
        var module = Module(addRays: 1);

        module.TrySpawnHazard(new RaycastHit(surface, new Vector3(2f, 0f, 3f), new Vector3(nx, ny, nz), 5f));

        Assert.Equal(spawns ? 1 : 0, Register.Count);
        if (spawns)
        {
            // The hazard is placed 0.01 above the hit point.
            Assert.Equal(new Vector3(2f, 0.01f, 3f), Live.Single().Position);
        }
    }

    [Fact]
    public void A_beam_held_still_leaves_one_hazard_while_that_one_lives()
    {
        var module = Module(addRays: 1);
        var hit = new RaycastHit(_ground, new Vector3(1f, 0f, 1f), Up, 5f);

        // 100 frames of 0.02 s make 2 s, less than the hazard's 3 s lifetime. The 0.2 s interval
        // passes many times in that span, so it is the spacing rule that blocks more hazards.
        for (int frame = 0; frame < 100; frame++)
        {
            module.Process(hit);
            Step(1, 0.02f);
        }

        Assert.Single(Live);
        Assert.Equal(1, Register.Count);
    }

    [Fact]
    public void A_sweeping_beam_leaves_at_most_one_hazard_per_interval_each_apart_from_the_others()
    {
        var module = Module(addRays: 3);
        var spawnTimes = new List<float>();
        int seen = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            // Sweeps 6 m a second, back and forth over 3 m, so it keeps crossing its own hazards.
            float x = 3f - MathF.Abs(3f - (frame * 0.12f % 6f));
            module.Process(new RaycastHit(_ground, new Vector3(x, 0f, 0f), Up, 5f));
            // The total number of objects made can stand for spawns because the 2 s run is shorter
            // than the 3 s lifetime: nothing returns to be reused, so each spawn makes a new
            // object.
            int made = _pooler.PoolerLibrary.TryGetValue(_template, out var pool) ? pool.GetTotalObjectCount() : 0;
            if (made > seen)
            {
                seen = made;
                spawnTimes.Add(UpdateSystem.TimeTotal);
            }

            var live = Live.ToList();
            for (int i = 0; i < live.Count; i++)
            {
                for (int j = i + 1; j < live.Count; j++)
                {
                    // Checked on every frame and for every pair, so a breach that lasts only
                    // briefly is caught too.
                    Assert.True(Vector3.Distance(live[i].Position, live[j].Position) > 0.5f);
                }
            }

            Step(1, 0.02f);
        }

        // Guards the loop below, which would pass without checking anything if hardly any hazards
        // appeared.
        Assert.True(spawnTimes.Count >= 5, $"only {spawnTimes.Count} hazards over 2 s of sweeping");
        for (int i = 1; i < spawnTimes.Count; i++)
        {
            Assert.True(spawnTimes[i] - spawnTimes[i - 1] > 0.2f - 1e-4f, $"hazards {spawnTimes[i] - spawnTimes[i - 1]} s apart");
        }
    }

    [Fact]
    public void The_interval_must_have_passed_strictly()
    {
        // 0.25 is a sum of the binary steps used below, so the wait can hit the interval exactly.
        // Two steps of 0.125 equal it and are refused; another 0.0625 makes 0.3125 and is
        // accepted.
        var module = Module(addRays: 1).Set("_spawnInterval", 0.25f);
        var a = new RaycastHit(_ground, new Vector3(0f, 0f, 0f), Up, 5f);
        // The three points lie 5 apart, so the spacing rule cannot be what refuses a spawn.
        var b = new RaycastHit(_ground, new Vector3(5f, 0f, 0f), Up, 5f);
        var c = new RaycastHit(_ground, new Vector3(10f, 0f, 0f), Up, 5f);

        module.TrySpawnHazard(a);
        Step(2, 0.125f);
        module.TrySpawnHazard(b);
        Assert.Equal(1, Register.Count);

        Step(1, 0.0625f);
        module.TrySpawnHazard(c);
        Assert.Equal(2, Register.Count);
    }

    [Fact]
    public void Hazards_of_one_kind_exactly_the_spacing_apart_are_too_close_and_other_kinds_may_overlap()
    {
        var module = Module(addRays: 1);
        module.TrySpawnHazard(new RaycastHit(_ground, Vector3.Zero, Up, 5f));
        var first = Live.Single();
        // Removes the 0.01 lift, so the distances below are exactly the numbers given.
        first.Position = Vector3.Zero;

        // The radius includes its edge: a hazard at distance 0.5 is found with 0.5 but not with
        // 0.49. The module's spacing of 0.5 follows the same rule, so 0.5 is refused and 0.51
        // allowed.
        Assert.True(Register.HasHazardInRadius(new Vector3(0.5f, 0f, 0f), 0.5f));
        Assert.False(Register.HasHazardInRadius(new Vector3(0.5f, 0f, 0f), 0.49f));
        Assert.False(module.HazardPosAllowed(new Vector3(0f, 0f, -0.5f)));
        Assert.True(module.HazardPosAllowed(new Vector3(0f, 0f, -0.51f)));

        var otherTemplate = Template(Kind + 1, lifetime: 3f, lifetimeCondition: false);
        var other = Module(addRays: 1).Set("_hazardTemplate", otherTemplate).Set("_hazardTypeId", Kind + 1);
        // Same spot and no time passed, yet it spawns: neither the spacing nor the interval of the
        // first module holds back this one.
        other.TrySpawnHazard(new RaycastHit(_ground, Vector3.Zero, Up, 5f));
        Assert.Equal(1, HazardTracker.GetRegister(Kind + 1).Count);
    }

    /// <summary>
    /// The probes stand 1.5 from the hit, at (0, 0, 1.5) and 120 degrees on either side; a platform under the hit
    /// and small pads under some probes decide where the hazard lands.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 0f, 0f, 0f)]
    [InlineData(false, false, false, float.NaN, 0f, 0f)]
    [InlineData(true, false, false, 0f, 0.2f, 1.5f)]
    [InlineData(false, true, true, 0f, 0.1f, -0.75f)]
    public void Probes_around_the_hit_place_the_hazard_on_the_ground_they_find(bool north, bool west, bool east, float x, float y, float z)
    {
        var hitPoint = new Vector3(0f, 0f, 0f);
        // The top is at height 20 and the sides reach only 0.5 out, so probes standing 1.5 away
        // miss it. The ground 20 below does not count for them either, as the case without pads
        // leaves nothing.
        var platform = Box("platform", new Vector3(0f, 20f - 0.5f, 0f), new Vector3(1f, 1f, 1f), "Ground");
        var lifted = new Vector3(0f, 20f, 0f);
        if (north)
        {
            Box("north", lifted + new Vector3(0f, 0.2f - 0.5f, 1.5f), new Vector3(0.4f, 1f, 0.4f), "Ground");
        }

        if (west)
        {
            // 1.5 * sin 120 is about 1.299 and 1.5 * cos 120 is -0.75. The centre height puts this
            // pad's top 0.1 above the platform, and the north pad's top is at 0.2.
            Box("west", lifted + new Vector3(-1.299038f, 0.1f - 0.5f, -0.75f), new Vector3(0.4f, 1f, 0.4f), "Ground");
        }

        if (east)
        {
            Box("east", lifted + new Vector3(1.299038f, 0.1f - 0.5f, -0.75f), new Vector3(0.4f, 1f, 0.4f), "Ground");
        }

        Step();
        var module = Module(addRays: 3);

        module.TrySpawnHazard(new RaycastHit(platform, lifted + hitPoint, Up, 5f));

        // NaN in the test data marks the case where no hazard is expected.
        if (float.IsNaN(x))
        {
            Assert.Empty(Live);
            return;
        }

        // Only probes that found ground are averaged. West and east together give x = 0, height
        // 0.1 and z = -0.75; north alone gives its own pad.
        var expected = lifted + new Vector3(x, y + 0.01f, z);
        if (north && west && east)
        {
            // Three pads of different heights average out to the hit point, a third of the way up.
            expected = lifted + new Vector3(0f, 0.4f / 3f + 0.01f, 0f);
        }

        var at = Live.Single().Position;
        Assert.True(Vector3.Distance(expected, at) < 1e-3f, $"landed at {at}, expected {expected}");
    }

    [Fact]
    public void A_free_hit_whose_probes_land_on_a_taken_spot_leaves_nothing()
    {
        var lifted = new Vector3(0f, 20f, 0f);
        var platform = Box("platform", lifted - new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), "Ground");
        var pad = Box("north", lifted + new Vector3(0f, -0.5f, 1.5f), new Vector3(0.4f, 1f, 0.4f), "Ground");
        Step();
        // Takes the pad first, with a module whose hazard lands on the hit itself.
        Module(addRays: 1).TrySpawnHazard(new RaycastHit(pad, lifted + new Vector3(0f, 0f, 1.5f), Up, 5f));
        Step(1, 0.25f);

        // The hit is 1.5 from the first hazard and therefore free, but the north probe is the only
        // one to find ground and moves the landing point onto the taken pad. The spacing has to be
        // checked there too.
        Module(addRays: 3).TrySpawnHazard(new RaycastHit(platform, lifted, Up, 5f));

        Assert.Single(Live);
    }

    [Fact]
    public void A_hazard_lives_its_lifetime_then_returns_to_the_pool_and_frees_its_spot()
    {
        var module = Module(addRays: 1);
        var hit = new RaycastHit(_ground, new Vector3(4f, 0f, 4f), Up, 5f);
        module.TrySpawnHazard(hit);
        var hazard = Live.Single();
        Assert.True(_handler.IsTracking(hazard));

        // 2.9 s of the 3 s lifetime, then 0.2 s more to pass its end.
        StepSeconds(2.9, 0.02f);
        Assert.True(hazard.IsCommissioned);
        StepSeconds(0.2, 0.02f);

        Assert.False(hazard.IsCommissioned);
        Assert.False(hazard.SceneObject.ActiveSelf);
        Assert.Contains(hazard, Pool.AvailableElements);
        Assert.False(_handler.IsTracking(hazard));
        Assert.Equal(0, Register.Count);

        module.TrySpawnHazard(hit);
        var again = Live.Single();
        Assert.Same(hazard, again);
        // A reused hazard must start with its whole lifetime again, not with what was left from
        // its last use.
        Assert.Equal(3f, again.TimeLeft);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void What_enters_a_hazard_gets_its_condition_lasting_what_the_hazard_has_left_when_asked(bool lifetimeCondition)
    {
        var template = Template(Kind, lifetime: 1f, lifetimeCondition);
        var module = Module(addRays: 1).Set("_hazardTemplate", template);
        module.TrySpawnHazard(new RaycastHit(_ground, new Vector3(0f, 0f, 6f), Up, 5f));
        var hazard = _pooler.PoolerLibrary[template].InUseElements.Cast<Hazard>().Single();
        // Uses up 0.3 s of the 1 s lifetime before the walker sets out, so at most 0.7 s can be
        // left when it enters.
        StepSeconds(0.3, 0.02f);

        // A kinematic body walks into the patch; its collider's own object carries the damagable.
        var walker = new SceneObject("walker");
        walker.Transform.Position = new Vector3(0f, 0.3f, 3f);
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        walker.AddComponent<SphereCollider>().Radius = 0.3f;
        var recorder = walker.AddComponent<ConditionRecorder>();
        float leftOnEntry = float.NaN;
        for (int frame = 0; frame < 20 && recorder.Conditions.Count == 0; frame++)
        {
            walker.Transform.Position += new Vector3(0f, 0f, 0.2f);
            // Read before the step in which contact may happen. The hazard can count down one more
            // 0.02 s frame before it applies the condition, which explains the 0.021 tolerance
            // below.
            leftOnEntry = hazard.TimeLeft;
            Step(1, 0.02f);
        }

        var got = Assert.Single(recorder.Conditions);
        Assert.Same(_burn.Element, got.Element);
        Assert.Equal(_burn.DamagePerSecond, got.DamagePerSecond);
        Assert.Equal(_burn.IsImmobilizing, got.IsImmobilizing);
        if (lifetimeCondition)
        {
            Assert.InRange(got.Duration, leftOnEntry - 0.021f, leftOnEntry);
            Assert.True(got.Duration < 0.7f);
        }
        else
        {
            // Without the option, the condition keeps its own duration of 3 s, even though the
            // hazard lives for only 1 s.
            Assert.Equal(3f, got.Duration);
        }
    }

    [Fact]
    public void Only_the_objects_own_damagable_gets_the_condition()
    {
        var module = Module(addRays: 1);
        module.TrySpawnHazard(new RaycastHit(_ground, Vector3.Zero, Up, 5f));
        var hazard = Live.Single();
        var body = new SceneObject("body");
        var recorder = body.AddComponent<ConditionRecorder>();
        var limb = new SceneObject("limb");
        limb.Transform.SetParent(body.Transform, false);

        // The limb is a child of the body that has the recorder, so an empty list shows that
        // parents are not searched.
        hazard.ApplyConditionTo(limb);
        Assert.Empty(recorder.Conditions);
        hazard.ApplyConditionTo(body);
        Assert.Single(recorder.Conditions);
    }

    [Fact]
    public void A_level_cleanup_returns_every_hazard_and_empties_the_registers()
    {
        var module = Module(addRays: 1);
        for (int i = 0; i < 4; i++)
        {
            module.TrySpawnHazard(new RaycastHit(_ground, new Vector3(i * 2f, 0f, 0f), Up, 5f));
            // 0.25 s is longer than the spawn interval, and four rounds take 1 s, so all four
            // hazards are still alive at the cleanup.
            Step(1, 0.25f);
        }

        Assert.Equal(4, Register.Count);

        Hub.Cleanup.Fire();

        Assert.Equal(0, Register.Count);
        Assert.Empty(Pool.InUseElements);
        Assert.Equal(0, _handler.Count);
        Assert.All(Pool.AvailableElements, e => Assert.False(e.SceneObject.ActiveSelf));
        // Waits past the 3 s lifetime. The count staying at 4 shows that returned hazards do not
        // expire and enter the pool again.
        StepSeconds(4, 0.05f);
        Assert.Equal(4, Pool.AvailableElementsCount);
    }

    [Fact]
    public void A_destroyed_hazard_no_longer_holds_its_spot()
    {
        var module = Module(addRays: 1);
        var hit = new RaycastHit(_ground, Vector3.Zero, Up, 5f);
        module.TrySpawnHazard(hit);
        EngineObject.Destroy(Live.Single().SceneObject);
        // Lets a frame run after the destruction and also passes the spawn interval, so only a
        // leftover register entry could block the next spawn.
        Step(1, 0.25f);

        Assert.Equal(0, Register.Count);
        module.TrySpawnHazard(hit);
        Assert.Single(Live);
    }

    /// <summary>
    /// Interval and spacing are left at the component's defaults, which the tests expect to be 0.2
    /// s and 0.5. A test that needs another value sets it on the returned module.
    /// </summary>
    private HazardSpawnModule Module(int addRays)
    {
        var module = Designer.Make<HazardSpawnModule>("spawn module");
        return module
            .Set("_hazardTemplate", _template)
            .Set("_hazardTypeId", Kind)
            .Set("_addRaysCount", addRays)
            .Set("_groundLayers", LayerMask.GetMask("Ground"));
    }

    private SceneObject Template(int typeId, float lifetime, bool lifetimeCondition)
    {
        var template = new SceneObject("hazard " + typeId) { Layer = Layers.NameToLayer("Ignore Raycast") };
        var trigger = template.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1f, 0.2f, 1f);
        trigger.IsTrigger = true;
        template.AddComponent<Hazard>()
            .Set("_typeId", typeId)
            .Set("_lifetime", lifetime)
            .Set("_lifetimeCondition", lifetimeCondition)
            .Set("_condition", _burn);
        // Switched off last, so the template itself does not act as a hazard in the scene; the
        // tests use pooled instances.
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// The position is the centre of the box, so its top lies at position.Y + size.Y / 2. That is
    /// why the callers subtract 0.5 from the height they want.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, string layer)
    {
        var box = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        box.Transform.Position = position;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        return collider;
    }
}
