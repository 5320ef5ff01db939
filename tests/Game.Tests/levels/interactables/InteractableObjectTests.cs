/*
 * Checks the rules shared by interactable objects, and the placeholder that picks one to suit the
 * player's hands. CountingInteractable stands for any concrete object: it inherits damage,
 * healing, activation and reset, and adds a count of its activations. The placeholder tests hand
 * DynamicInteractableObject a config of templates, start it through a control point or Init, and
 * change the hands through the profile and the Hub signals. Those signals outlive a world, so two
 * tests also check that a world thrown away leaves no listener behind.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Data.Hands;
using Data.Levels;
using Engine;
using Engine.Testing;
using Envirnoment;
using Envirnoment.Interactables;
using Levels.Spline;
using Profile;
using R3;
using SignalsFramework;

namespace Game.Tests.levels.interactables;

public sealed class InteractableObjectTests : GameTest
{
    /// <summary>
    /// Its Activate does nothing but count, so a test sees how often the base class calls it. The
    /// saw tests also use it as a crate that can be damaged.
    /// </summary>
    public sealed class CountingInteractable : InteractableObject
    {
        public int Activations { get; private set; }

        protected override void Activate() => Activations++;
    }

    private static readonly Symbol Fire = new("fire");
    private static readonly Symbol Ice = new("ice");

    /// <summary>
    /// The multipliers are 0 for ice and 2 for fire; damage without an element counts as it is. The
    /// fields are set after the component is added, and the templates below are made here too.
    /// </summary>
    private static CountingInteractable Make(float maxHealth = 10f)
    {
        var settings = new DamageSettings { DamageMultipliers = { new DamageMultiplier(Ice, 0f), new DamageMultiplier(Fire, 2f) } };
        return new SceneObject("Barrel").AddComponent<CountingInteractable>().Set("_maxHealth", maxHealth).Set("_damageSettings", settings);
    }

    [Theory]
    [InlineData("ice", 100f, false, 10f)]   // an element it ignores never sets it off
    [InlineData("fire", 4f, false, 2f)]     // one that doubles every hit
    [InlineData("fire", 5f, true, 0f)]
    [InlineData("none", 10f, true, 0f)]
    public void Damage_counts_with_the_element_multiplier_and_sets_the_object_off_at_no_health(string element, float damage, bool activated, float left)
    {
        var target = Make();
        int raised = 0;
        using var sub = target.Activated.Subscribe(_ => raised++);
        // Fire doubles 4 to 8 and leaves 2 of 10, while 5 becomes exactly 10 and sets the object
        // off. Ice turns 100 into 0. The name "none" passes a null element.
        target.TakeDamage(damage, element switch { "ice" => Ice, "fire" => Fire, _ => null });

        Assert.Equal(activated, target.IsActivated);
        // Activations counts calls of the override and raised counts what subscribers hear; the
        // two have to agree, at one or at none.
        Assert.Equal(activated ? 1 : 0, target.Activations);
        Assert.Equal(activated ? 1 : 0, raised);
        Assert.Equal(left, target.CurrentHealth);
    }

    [Fact]
    public void It_activates_once_and_heals_only_while_it_has_health()
    {
        var target = Make();
        target.TakeDamage(4f);
        target.Heal(20f);
        // 10 - 4 + 20 = 26: healing is not held to the maximum of 10.
        Assert.Equal(26f, target.CurrentHealth);

        // Kill takes the remaining health and activates. The hit, the second Kill and the healing
        // after it must change nothing until the reset.
        target.Kill();
        target.TakeDamage(50f);
        target.Kill();
        target.Heal(5f);
        Assert.Equal(1, target.Activations);
        Assert.Equal(0f, target.CurrentHealth);
        Assert.Equal(TargetType.Obstacle, target.Type);

        target.ResetToInitialState();
        Assert.False(target.IsActivated);
        Assert.Equal(10f, target.CurrentHealth);
    }

    [Fact]
    public void A_place_brings_the_object_that_suits_the_hands_and_chooses_again_when_a_hand_changes()
    {
        PlayerProfile.Init();
        // Both hands hold the same element, so exactly one entry of the config suits them and the
        // choice is certain.
        PlayerProfile.SelectedLeftHandId = "fire";
        PlayerProfile.SelectedRightHandId = "fire";
        new SceneObject("Pooler").AddComponent<Pooling.GenericPooler>();
        new SceneObject("Dynamic Objects").AddComponent<DynamicObjectsHandler>();
        var barrel = Template("Barrel");
        var hydrant = Template("Hydrant");
        var config = new InteractablesConfig().Set("_interactables", new List<InteractableData>
        {
            new() { ObjectTemplate = barrel, Hands = { new HandConfig().Set("_id", "fire") } },
            new() { ObjectTemplate = hydrant, Hands = { new HandConfig().Set("_id", "water") } },
        });

        var pointObject = new SceneObject("Point");
        var content = new SceneObject("Content");
        content.Transform.SetParent(pointObject.Transform, false);
        var place = new SceneObject("Interactable");
        place.Transform.SetParent(content.Transform, false);
        // The parents stand at the origin, so this is the world position too, and the way back to
        // the stop is (-3, 0, -11).
        place.Transform.LocalPosition = new Vector3(3f, 0f, 11f);
        var placeholder = place.AddComponent<DynamicInteractableObject>().Set("_config", config);
        var point = pointObject.AddComponent<BaseControlPoint>().Set("_contentRoot", content);
        point.Initialize(null);
        // Initialising the point is not enough; the object is brought when the content is first
        // shown.
        Assert.Null(placeholder.CurrentObject);

        point.ToggleContent(true);
        var first = Assert.IsType<CountingInteractable>(placeholder.CurrentObject);
        // Compares the start of the name, so an instance may carry a suffix after its template's
        // name.
        Assert.StartsWith("Barrel", first.SceneObject.Name);
        Assert.Same(point, first.TargetPoint);
        Assert.Equal(place.Transform.Position, first.Transform.Position);
        var toPoint = Vector3.Normalize(new Vector3(-3f, 0f, -11f));
        Assert.True(Vector3.Dot(toPoint, first.Transform.Forward) > 0.999f, "the object faces the stop");
        var damagables = new List<IDamagable>();
        // The object was brought in at run time, so the point must list it among its damagables
        // for other things in the stop to find it.
        point.GetDamagables(damagables);
        Assert.Contains(first, damagables);

        // Leaves the barrel at 7 of 10, so finding 10 on it after the swap shows that it was
        // restored when it was put away.
        first.TakeDamage(3f);
        PlayerProfile.SelectedLeftHandId = "water";
        PlayerProfile.SelectedRightHandId = "water";
        // The profile holds the new hands before the signal goes out. The left hand's signal alone
        // is enough for the swap.
        Hub.LeftHandChanged.Fire("water");
        var second = Assert.IsType<CountingInteractable>(placeholder.CurrentObject);
        Assert.StartsWith("Hydrant", second.SceneObject.Name);
        Assert.Equal(10f, second.CurrentHealth);
        Assert.False(first.IsCommissioned);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(10f, first.CurrentHealth);

        // Hiding and showing the content again keeps the chosen object, since the hands did not
        // change in between.
        point.ToggleContent(false);
        Assert.False(second.SceneObject.ActiveSelf);
        point.ToggleContent(true);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Same(second, placeholder.CurrentObject);
        pointObject.SetActive(false);
    }

    [Fact]
    public void A_place_of_a_world_thrown_away_hears_no_more_hand_changes()
    {
        PlayerProfile.Init();
        new SceneObject("Pooler").AddComponent<Pooling.GenericPooler>();
        var config = new InteractablesConfig().Set("_interactables", new List<InteractableData>
        {
            new() { ObjectTemplate = Template("Barrel"), Hands = { new HandConfig().Set("_id", "fire") } },
        });
        var place = new SceneObject("Interactable");
        var placeholder = place.AddComponent<DynamicInteractableObject>().Set("_config", config);
        placeholder.Init(new SceneObject("Point").AddComponent<BaseControlPoint>());
        Assert.NotNull(placeholder.CurrentObject);

        // The placeholder subscribed in Init, and its world is gone after this. The signal is then
        // fired with no world behind it, and the log is searched for errors.
        Reboot();
        Hub.LeftHandChanged.Fire("fire");
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_empty_config_places_nothing()
    {
        var place = new SceneObject("Interactable");
        // With no entry to choose from, Init has to finish quietly and leave CurrentObject null.
        var placeholder = place.AddComponent<DynamicInteractableObject>().Set("_config", new InteractablesConfig());
        var point = new SceneObject("Point").AddComponent<BaseControlPoint>();
        placeholder.Init(point);
        Assert.Null(placeholder.CurrentObject);
        place.SetActive(false);
    }

    [Fact]
    public void A_place_of_a_world_torn_down_no_longer_hears_the_hands_change()
    {
        // Hub is static and may already have listeners, so the test compares with this count and
        // not with 0.
        int before = Hub.LeftHandChanged.SubscriberCount;
        var placeholder = new SceneObject("Interactable").AddComponent<DynamicInteractableObject>().Set("_config", new InteractablesConfig());
        placeholder.Init(new SceneObject("Point").AddComponent<BaseControlPoint>());
        Assert.Equal(before + 1, Hub.LeftHandChanged.SubscriberCount);

        // Tears the world down without the placeholder being disabled first, so its subscriptions
        // have to end as part of the teardown.
        EngineRuntime.Reset();

        Assert.Equal(before, Hub.LeftHandChanged.SubscriberCount);
        Assert.Equal(before, Hub.RightHandChanged.SubscriberCount);
    }

    /// <summary>
    /// Returns an inactive object to copy from. Its name is what the tests recognise the chosen
    /// object by, and its 10 health is what the copies start with.
    /// </summary>
    private static SceneObject Template(string name)
    {
        var template = Make().SceneObject;
        template.Name = name;
        template.SetActive(false);
        return template;
    }
}
