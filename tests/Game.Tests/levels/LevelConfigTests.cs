/*
 * Tests the lookups that pick enemies and interactables to suit the player's two selected hands.
 * Most enemy tests use Config, which ties one template to each of fire, ice and earth, while air
 * and water have none. SelectHands writes the pair to the profile, where the compatibility check
 * and the draw read it. Draws are repeated under a fixed seed and gathered into sets, so the tests
 * compare which templates can come up and not their order.
 */
using Data.Hands;
using Data.Levels;
using Engine;
using Engine.Testing;
using Profile;

namespace Game.Tests.levels;

public sealed class LevelConfigTests : GameTest
{
    private readonly SceneObject FireEnemy;
    private readonly SceneObject IceEnemy;
    private readonly SceneObject PlainEnemy;

    public LevelConfigTests()
    {
        FireEnemy = new SceneObject("FireEnemy");
        IceEnemy = new SceneObject("IceEnemy");
        PlainEnemy = new SceneObject("PlainEnemy");
    }

    /// <summary>
    /// Only the id is filled in, as the lookups compare hands by it.
    /// </summary>
    private static HandConfig Hand(string id) => new HandConfig().Set("_id", id);

    /// <summary>Fire and ice each have an enemy tied to them; the plain one is tied to the earth hand.</summary>
    private DynamicEnemyConfig Config() => new DynamicEnemyConfig().Set("_enemies", new List<DynamicEnemyData>
    {
        new() { Hand = Hand("fire"), EnemyTemplate = FireEnemy },
        new() { Hand = Hand("ice"), EnemyTemplate = IceEnemy },
        new() { Hand = Hand("earth"), EnemyTemplate = PlainEnemy },
    });

    /// <summary>
    /// Resets the profile before writing the pair, so nothing selected earlier carries over.
    /// </summary>
    private static void SelectHands(string left, string right)
    {
        PlayerProfile.Init();
        PlayerProfile.SelectedLeftHandId = left;
        PlayerProfile.SelectedRightHandId = right;
    }

    /// <summary>
    /// The cases follow four rules. A pair of equal hands excludes the enemy of that hand. Two
    /// different hands that both have enemies allow just those two, as each is met by the other
    /// hand. If one hand has an enemy, as in fire and air, that enemy is the one allowed. If
    /// neither has, every template is allowed.
    /// </summary>
    [Theory]
    [InlineData("fire", "fire", "FireEnemy", false)]
    [InlineData("fire", "fire", "IceEnemy", true)]
    [InlineData("fire", "ice", "FireEnemy", true)]
    [InlineData("fire", "ice", "IceEnemy", true)]
    [InlineData("fire", "ice", "PlainEnemy", false)]
    [InlineData("air", "water", "FireEnemy", true)]
    [InlineData("air", "water", "PlainEnemy", true)]
    [InlineData("fire", "air", "PlainEnemy", false)]
    public void Compatibility_follows_the_selected_pair_of_hands(string left, string right, string template, bool compatible)
    {
        SelectHands(left, right);
        var config = Config();
        // Attribute arguments cannot hold scene objects, so the cases give a name, and Single
        // fails if it matches none.
        var enemy = new[] { FireEnemy, IceEnemy, PlainEnemy }.Single(e => e.Name == template);

        Assert.Equal(compatible, config.IsCompatibleWithSelectedHands(enemy));
        // Null is incompatible under every pair, including air and water, which accepts all
        // templates.
        Assert.False(config.IsCompatibleWithSelectedHands(null));
    }

    [Fact]
    public void A_template_tied_to_both_hands_is_not_compatible()
    {
        SelectHands("fire", "ice");
        var shared = new SceneObject("Shared");
        var config = new DynamicEnemyConfig().Set("_enemies", new List<DynamicEnemyData>
        {
            new() { Hand = Hand("fire"), EnemyTemplate = shared },
            new() { Hand = Hand("ice"), EnemyTemplate = shared },
        });

        // Separate fire and ice enemies would both pass with this pair; a template shared by the
        // two hands has no hand left that suits it.
        Assert.False(config.IsCompatibleWithSelectedHands(shared));
    }

    [Theory]
    [InlineData("fire", "fire", new[] { "IceEnemy", "PlainEnemy" })]
    [InlineData("fire", "ice", new[] { "FireEnemy", "IceEnemy" })]
    [InlineData("fire", "air", new[] { "FireEnemy" })]
    [InlineData("air", "water", new[] { "FireEnemy", "IceEnemy", "PlainEnemy" })]
    public void The_compatible_enemy_is_drawn_among_the_right_entries(string left, string right, string[] expected)
    {
        SelectHands(left, right);
        var config = Config();
        Rand.InitState(7);

        var drawn = new HashSet<string>();
        // With at most three candidates, 200 draws make it practically certain that each one
        // appears, so the set shows the whole choice.
        for (int i = 0; i < 200; i++)
        {
            var template = config.GetCompatibleEnemy();
            Assert.NotNull(template);
            drawn.Add(template.Name);
        }

        Assert.Equal(expected.Order(), drawn.Order());
    }

    [Fact]
    public void Lookups_take_the_first_entry_of_a_hand_and_tell_hands_without_one()
    {
        var config = Config();

        Assert.Same(IceEnemy, config.GetEnemyFor("ice"));
        Assert.Null(config.GetEnemyFor("air"));
        // True when neither hand has an enemy; the entry for earth alone is enough to make the
        // next result false.
        Assert.True(config.DoesntHasEnemyFor("air", "water"));
        Assert.False(config.DoesntHasEnemyFor("air", "earth"));
    }

    [Fact]
    public void Interactables_suit_the_hands_and_fall_back_to_every_entry()
    {
        var fan = new SceneObject("Fan");
        var barrel = new SceneObject("Barrel");
        var config = new InteractablesConfig().Set("_interactables", new List<InteractableData>
        {
            new() { ObjectTemplate = fan, Hands = [Hand("air")] },
            new() { ObjectTemplate = barrel, Hands = [Hand("fire"), Hand("earth")] },
        });
        Rand.InitState(3);

        // Ice suits no entry and earth suits the barrel, so one matching hand of the pair is
        // enough and all 50 draws give the barrel.
        var suited = Enumerable.Range(0, 50).Select(_ => config.GetInteractableTemplateFor("ice", "earth")).Distinct().ToList();
        // Neither ice nor water suits anything, so the draw falls back to the full list and both
        // objects turn up.
        var fallback = Enumerable.Range(0, 100).Select(_ => config.GetInteractableTemplateFor("ice", "water")).Distinct().ToList();

        Assert.Equal([barrel], suited);
        Assert.Equal(2, fallback.Count);
        Assert.True(config.Interactables[0].AllowedForHands("ice", "air"));
        Assert.False(config.Interactables[0].AllowedForHands("ice", "fire"));
    }
}
