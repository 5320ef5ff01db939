/*
 * Tests the preview components on small hand-made objects instead of the main scene: the hand and
 * pet choosers, the two kinds of stage, the pet spawner and the limbs-removing preview. Helpers
 * build models with just an id and fill private fields by name through Set and Designer.Make, so
 * renaming such a field in the game code breaks these tests at run time, not at compile time.
 * Results are read from active flags, transforms and destroyed flags.
 */
using System.Numerics;
using Animations;
using Data.Hands;
using Data.Pets;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Hands.Preview;
using Pets.Preview;

namespace Game.Tests.ui.preview;

public sealed class PreviewTests : GameTest
{
    /// <summary>
    /// Makes an object whose only content is a PreviewHand with a config of the given id. Set hands
    /// back the component, so the result can be returned directly.
    /// </summary>
    private static PreviewHand Hand(string id, Transform parent)
    {
        var go = new SceneObject(id);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<PreviewHand>().Set("_config", new HandConfig().Set("_id", id));
    }

    /// <summary>
    /// Returns the chooser with its parts so that a test can look at each model. The hands stay in
    /// the order fire, ice, fire, which is the order of the expected flag arrays.
    /// </summary>
    private static (PreviewHandChooser Chooser, SceneObject Empty, PreviewHand[] Hands) HandChooser()
    {
        var holder = new SceneObject("Hands");
        var empty = new SceneObject("Empty Hand");
        // Two models of the fire hand: a chooser shows every model of the chosen id.
        var hands = new[] { Hand("FireHand", holder.Transform), Hand("IceHand", holder.Transform), Hand("FireHand", holder.Transform) };
        // Selecting moves the chooser from (1, 0, 0) to (1, 0.5, -1) in half a second; the sliding
        // test depends on these numbers.
        var chooser = Designer.Make<PreviewHandChooser>("Chooser", ("_emptyHand", empty), ("_hands", hands.Cast<PreviewHand?>().ToList()),
            ("_normalLocalPos", new Vector3(1f, 0f, 0f)), ("_selectedLocalPos", new Vector3(1f, 0.5f, -1f)), ("_animDuration", 0.5f));
        return (chooser, empty, hands);
    }

    [Fact]
    public void The_hand_chooser_shows_exactly_the_chosen_models_and_an_unknown_id_hides_all_and_the_empty_hand()
    {
        var (chooser, empty, hands) = HandChooser();
        // Reads the flags afresh at each call, so the same function serves after every choice.
        bool[] Shown() => hands.Select(h => h.SceneObject.ActiveSelf).ToArray();

        chooser.Choose("FireHand");
        Assert.Equal([true, false, true], Shown());
        Assert.False(empty.ActiveSelf);

        chooser.ChooseEmptyHand();
        Assert.Equal([false, false, false], Shown());
        Assert.True(empty.ActiveSelf);

        // The empty hand is visible from the step before, so this also proves that choosing by id
        // hides it even when no model matches.
        chooser.Choose("NoSuchHand");
        Assert.Equal([false, false, false], Shown());
        Assert.False(empty.ActiveSelf);
    }

    [Fact]
    public void Selecting_slides_the_chooser_to_its_selected_place_and_back_over_its_duration()
    {
        var (chooser, _, _) = HandChooser();
        // Starts at the normal place explicitly, since the chooser is not assumed to move there
        // when it is made.
        chooser.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        chooser.ToggleSelection(true);
        StepSeconds(0.25, 0.05f);
        var halfway = chooser.Transform.LocalPosition;
        // Y runs from 0 to 0.5, so an even slide would be at 0.25 after half its time. The wide
        // range leaves room for easing but rules out a jump to either end.
        Assert.True(halfway.Y is > 0.05f and < 0.45f, $"half-way up: {halfway}");
        // 0.55 seconds in all, just past the duration of 0.5, so the slide must have ended at its
        // target.
        StepSeconds(0.3, 0.05f);
        Assert.True(Vector3.Distance(chooser.Transform.LocalPosition, new Vector3(1f, 0.5f, -1f)) < 1e-3f);

        // Turning back midway leaves the first slide behind.
        chooser.ToggleSelection(false);
        StepSeconds(0.1, 0.05f);
        // Two turns without a step between them: the last call must win, and a slide left running
        // from an earlier call would pull the chooser away from its normal place.
        chooser.ToggleSelection(true);
        chooser.ToggleSelection(false);
        StepSeconds(0.6, 0.05f);
        Assert.True(Vector3.Distance(chooser.Transform.LocalPosition, new Vector3(1f, 0f, 0f)) < 1e-3f);
    }

    /// <summary>A stage of either kind: its root, background parent, and how to toggle, add and read it.</summary>
    private sealed record Stage(SceneObject Root, Transform Background, Action<bool> Toggle, Func<SceneObject, SceneObject> Add,
                                Func<SceneObject?> Added);

    /// <summary>
    /// Wraps either component in the same record, so one theory can cover both. Added is a function
    /// because the remembered object changes during the test and must be read anew each time.
    /// </summary>
    private static Stage MakeStage(string kind)
    {
        var root = new SceneObject("Root");
        var background = new SceneObject("Background");
        if (kind == "hands")
        {
            var stage = Designer.Make<TwoHandsPreview>("Stage", ("_root", root), ("_addBackgroundGOParent", background.Transform));
            return new Stage(root, background.Transform, stage.Toggle, stage.AddObjectToBackground, () => stage.AddedBackgroundObject);
        }

        var camera = Designer.Make<PetPreviewCamera>("Stage", ("_root", root), ("_addBackgroundGOParent", background.Transform));
        return new Stage(root, background.Transform, camera.Toggle, camera.AddObjectToBackground, () => camera.AddedBackgroundObject);
    }

    [Theory]
    [InlineData("hands")]
    [InlineData("pets")]
    public void A_stage_starts_off_and_turning_it_off_destroys_the_object_added_last_to_its_background(string kind)
    {
        var stage = MakeStage(kind);
        Assert.False(stage.Root.ActiveSelf);
        stage.Toggle(true);
        Assert.True(stage.Root.ActiveSelf);

        var template = new SceneObject("Backdrop");
        var first = stage.Add(template);
        // The same template is added twice to tell the copies apart: both go under the background,
        // but the stage remembers only the second.
        var second = stage.Add(template);
        Assert.Same(stage.Background, first.Transform.Parent);
        Assert.Same(stage.Background, second.Transform.Parent);
        Assert.Same(second, stage.Added());

        stage.Toggle(false);
        // The step lets the destruction take effect before the flags are read.
        Step();
        Assert.False(stage.Root.ActiveSelf);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed); // only the remembered one goes
        Assert.False(template.IsDestroyed);
        Assert.Null(stage.Added());

        // Nothing added: turning off again is harmless.
        stage.Toggle(false);
    }

    private static PetConfig Pet(string id) => new PetConfig().Set("_id", id);

    /// <summary>
    /// Without a parent the model stays at the top level; the spawner test uses such models as
    /// templates.
    /// </summary>
    private static PetPreview PetModel(string id, Transform? parent = null)
    {
        var go = new SceneObject(id);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<PetPreview>().Set("_petConfig", Pet(id));
    }

    [Fact]
    public void The_pet_chooser_shows_exactly_the_chosen_pet_and_hides_all_on_request()
    {
        var previews = new[] { PetModel("Pet_1"), PetModel("Pet_2"), PetModel("Pet_3") };
        var chooser = Designer.Make<PetPreviewChooser>("Chooser", ("_allPreviews", previews.Cast<PetPreview?>().ToList()));
        bool[] Shown() => previews.Select(p => p.SceneObject.ActiveSelf).ToArray();

        chooser.Choose("Pet_2");
        Assert.Equal([false, true, false], Shown());
        // No model has this id, and Pet_2 was visible before, so an unknown id must hide the old
        // choice and not keep it.
        chooser.Choose("Pet_9");
        Assert.Equal([false, false, false], Shown());
        chooser.Choose("Pet_3");
        chooser.DisableAll();
        Assert.Equal([false, false, false], Shown());
    }

    [Fact]
    public void The_spawner_copies_the_first_template_of_the_pet_at_its_place_and_an_unknown_pet_makes_nothing()
    {
        var first = PetModel("Pet_2");
        var other = PetModel("Pet_2");
        // Both templates carry the id Pet_2, so only the name can show which one was copied; the
        // copy's name must start with "Pet_2" and not "Other".
        other.SceneObject.Name = "Other";
        var records = new List<PetPreviewData>
        {
            new() { Config = Pet("Pet_1"), Template = PetModel("Pet_1").SceneObject },
            new() { Config = Pet("Pet_2"), Template = first.SceneObject },
            new() { Config = Pet("Pet_2"), Template = other.SceneObject },
        };
        var spawner = Designer.Make<PetPreviewSpawner>("Spawner", ("_allPreviews", records));
        // A place and a quarter turn away from the defaults, so that a copy left at the origin or
        // unrotated would fail the checks below.
        spawner.Transform.Position = new Vector3(3f, 1f, -2f);
        spawner.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        Assert.Null(spawner.Spawn("Pet_7"));
        Assert.Null(spawner.Spawn(null));
        // Neither the unknown id nor null may leave a child behind, apart from returning null.
        Assert.Equal(0, spawner.Transform.ChildCount);

        var spawned = spawner.Spawn("Pet_2")!;
        Assert.Equal("Pet_2", spawned.PetId);
        Assert.NotSame(first, spawned);
        Assert.StartsWith("Pet_2", spawned.SceneObject.Name);
        Assert.Same(spawner.Transform, spawned.Transform.Parent);
        Assert.True(Vector3.Distance(spawned.Transform.Position, spawner.Transform.Position) < 1e-4f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(Quaternion.Dot(spawned.Transform.Rotation, spawner.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_limbs_removing_preview_plays_its_particles_on_each_shoot_event()
    {
        var go = new SceneObject("Preview");
        // The object stays inactive while its components are added and their fields set, so that
        // the references are in place when it is activated.
        go.SetActive(false);
        var events = go.AddComponent<ShootAnimationEvents>();
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // The null entry stands for an unfilled slot in the list, which must not keep the sparks
        // from playing.
        go.AddComponent<LimbsRemovingPreview>().Set("_shootEvents", events).Set("_particles", new List<ParticleSystem?> { sparks, null });
        go.SetActive(true);
        // Stopped after activation, so that the particles playing at the end can only come from
        // the shoot event.
        sparks.Stop();
        Assert.False(sparks.IsPlaying);

        events.Shoot();
        Assert.True(sparks.IsPlaying);
    }
}
