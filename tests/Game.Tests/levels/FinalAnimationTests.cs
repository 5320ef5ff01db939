/*
 * Plays the end scenes from their prefabs and checks the dance that is drawn, the pet that joins
 * in, the hands the character wears and which camera is live. The constructor builds the player's
 * camera, and Scene instantiates a prefab and returns its animation component. PetOut must run
 * before a scene plays if a pet is to appear, since the scene takes its pet from the selection
 * made there. Time moves only through Step and StepSeconds, so each check after Play depends on
 * the seconds stepped so far.
 */
using System.Numerics;
using Data;
using Data.Hands;
using Data.Skins;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Rendering;
using Engine.Testing;
using Envirnoment.Animations;
using Game.Tests.enemies.pets;
using Pets;
using Pets.Preview;
using Profile;
using Skins;
using SignalsFramework;

namespace Game.Tests.levels;

/// <summary>
/// The end scenes as the worlds ship them (the Town's dancing, drone and world end prefabs), in a small world of their
/// own: a main camera under the player's virtual camera, the hands and skins managers, and a pet owner when a pet is out.
/// </summary>
public sealed class FinalAnimationTests : GameTest
{
    private readonly VirtualCamera _playerCamera;

    public FinalAnimationTests()
    {
        PlayerProfile.Init();
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
        main.AddComponent<Camera>();
        _playerCamera = new SceneObject("Player Camera").AddComponent<VirtualCamera>();
        // The scene cameras have to win over this priority while they play, and this camera takes
        // over again once they are switched off.
        _playerCamera.Priority = 10;
    }

    private static T Scene<T>(string prefab) where T : Component
        => SceneObject.Instantiate(AssetDatabase.Load<Prefab>($"prefabs/world/{prefab}.prefab.json").Root, new Vector3(0f, 0f, 50f), Quaternion.Identity)
            .GetComponent<T>()!;

    /// <summary>
    /// Puts one pet out: it selects the id in the profile, clears NoPetsSelected and makes a
    /// PetSpawner that knows two pets, so that the id really decides which one appears.
    /// </summary>
    private static PetSpawner PetOut(string id)
    {
        PetWorld.Ground();
        PlayerProfile.SelectedPetId = id;
        PlayerProfile.NoPetsSelected = false;
        var pets = new List<Pet> { PetWorld.Pet(1, new Vector3(-5f, 0f, -5f)), PetWorld.Pet(2, new Vector3(5f, 0f, -5f)) };
        return Designer.Make<PetSpawner>("Pet Owner", ("_pets", pets));
    }

    /// <summary>
    /// Counts inactive previews too, because a stopped scene hides its pet and a leftover copy
    /// would otherwise go unseen.
    /// </summary>
    private static List<PetPreview> Previews(Component scene) => scene.SceneObject.GetComponentsInChildren<PetPreview>(includeInactive: true).ToList();

    /// <summary>Draws the lowest or the highest number asked for, and keeps the bounds it was asked.</summary>
    private sealed class EdgeDraws(bool highest) : IRandomDraws
    {
        public List<(int Min, int Max)> Asked { get; } = new();

        public int Range(int min, int max)
        {
            Asked.Add((min, max));
            // The upper bound of the integer draw is exclusive, so Range(1, 7) gives 1 at the low
            // edge and 6 at the high one.
            return highest ? max - 1 : min;
        }

        /// <summary>
        /// For floats the upper bound itself can be returned, unlike in the integer draw.
        /// </summary>
        public float Range(float min, float max) => highest ? max : min;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 6)]
    public void The_dance_is_drawn_from_one_to_the_number_of_dances(bool highest, int dance)
    {
        var scene = Scene<DancingFinalAnimation>("FinalAnimationDancingTown");
        var draws = new EdgeDraws(highest);
        // Must be set before Play, which makes the draw.
        scene.Random = draws;
        scene.Play();

        // One draw with bounds 1 and 7 covers six dances; a second draw or other bounds would fail
        // here even if the dance number happened to fit.
        Assert.Equal([(1, 7)], draws.Asked);
        var animator = scene.Character!.GetComponent<Animator>()!;
        Assert.Equal(dance, animator.GetInteger(DancingFinalAnimation.DanceNumberParameter));

        // It walks in, turns and dances that dance.
        Assert.True(animator.GetBool(DancingFinalAnimation.IsMovingParameter));
        // By now the walk and the turn are over; the further half second below lets the animator
        // finish its transition into the dance state.
        StepSeconds(2.5);
        Assert.False(animator.GetBool(DancingFinalAnimation.IsMovingParameter));
        Assert.True(animator.GetBool(DancingFinalAnimation.IsDancingParameter));
        StepSeconds(0.5);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName($"Dance{dance}"));
    }

    [Fact]
    public void Drawn_by_the_engines_generator_every_dance_comes_up_and_nothing_outside_them()
    {
        var scene = Scene<DancingFinalAnimation>("FinalAnimationDancingTown");
        var animator = scene.Character!.GetComponent<Animator>()!;
        // A fixed seed makes the run repeatable. With 120 draws over six dances, the chance of
        // missing a given one is (5/6)^120, far below one in a million.
        Rand.InitState(29);
        var seen = new HashSet<int>();
        for (int i = 0; i < 120; i++)
        {
            scene.Play();
            seen.Add(animator.GetInteger(DancingFinalAnimation.DanceNumberParameter));
            scene.Stop();
        }

        // The set is sorted and compared whole, so a missing dance and a number outside 1 to 6
        // both fail.
        Assert.Equal([1, 2, 3, 4, 5, 6], seen.Order());
    }

    [Fact]
    public void With_no_pet_out_only_the_character_plays()
    {
        var dancing = Scene<DancingFinalAnimation>("FinalAnimationDancingTown");
        var drone = Scene<DroneFinalAnimation>("FinalAnimationDroneTown");
        // Both characters wait hidden until Play, which makes the later check of ActiveInHierarchy
        // meaningful.
        Assert.False(dancing.Character!.SceneObject.ActiveSelf || drone.Character!.SceneObject.ActiveSelf);

        dancing.Play();
        drone.Play();
        StepSeconds(1.0);

        Assert.True(dancing.Character.SceneObject.ActiveInHierarchy && drone.Character.SceneObject.ActiveInHierarchy);
        Assert.Empty(Previews(dancing));
        Assert.Empty(Previews(drone));
    }

    [Fact]
    public void The_dancing_scene_keeps_one_pet_and_shows_it_again_the_drone_scene_makes_a_new_one_each_play()
    {
        PetOut("Pet_2");
        var dancing = Scene<DancingFinalAnimation>("FinalAnimationDancingTown");
        var drone = Scene<DroneFinalAnimation>("FinalAnimationDroneTown");

        var pets = new List<PetPreview?>();
        for (int play = 0; play < 2; play++)
        {
            dancing.Play();
            drone.Play();
            // Taken during each play, because the drone scene replaces its pet and the earlier one
            // could not be reached through the scene afterwards.
            pets.Add(drone.Pet);
            StepSeconds(2.5);
            Assert.Equal("Pet_2", dancing.Pet!.PetId);
            Assert.True(dancing.Pet.SceneObject.ActiveInHierarchy);
            Assert.False(dancing.Pet.Animator!.GetBool(DancingFinalAnimation.IsRunningParameter));
            dancing.Stop();
            drone.Stop();
            // The dancing scene hides its pet on Stop and keeps it, so the next play can show the
            // same one.
            Assert.False(dancing.Pet.SceneObject.ActiveSelf);
            // Gives the engine a frame to carry out what Stop asked for before the next play
            // begins.
            Step();
        }

        Assert.Single(Previews(dancing));
        Assert.NotSame(pets[0], pets[1]);
        // The second pet still exists after its own Stop, so the first one was removed by the
        // following play and not by the stop.
        Assert.True(pets[0]!.IsDestroyed);
        Assert.Equal("Pet_2", pets[1]!.PetId);
        Assert.Single(Previews(drone));
    }

    [Fact]
    public void The_drones_pet_runs_to_the_jump_point_and_leaps_onto_the_drone_which_carries_it()
    {
        PetOut("Pet_1");
        var drone = Scene<DroneFinalAnimation>("FinalAnimationDroneTown");
        var seat = drone.Transform.Find("Drone/Pet Seat")!;
        drone.Play();
        var pet = drone.Pet!;
        Assert.True(pet.Animator!.GetBool(DancingFinalAnimation.IsRunningParameter));

        // After 1.3 seconds the run and the leap are over: the pet is a child of the seat, within
        // 0.05 of it, and no longer running.
        StepSeconds(1.3);
        Assert.Same(seat, pet.Transform.Parent);
        Assert.True(Vector3.Distance(seat.Position, pet.Transform.Position) < 0.05f);
        Assert.False(pet.Animator.GetBool(DancingFinalAnimation.IsRunningParameter));

        // The drone takes off with it.
        float y = pet.Transform.Position.Y;
        // The height was read once the pet was seated, so a rise of more than 1 from here comes
        // from the drone and not from the leap.
        StepSeconds(2.0);
        Assert.True(pet.Transform.Position.Y > y + 1f);
    }

    [Fact]
    public void The_character_wears_the_selected_hands_each_in_its_selected_skin()
    {
        Material Named(string name) => new() { Name = name };
        // The default material is what a hand shows when no skin applies. Ice has no skin list and
        // keeps it, while fire must give way to the selected skin.
        var fire = new HandConfig().Set("_id", "FireHand").Set("_defaultMaterial", Named("Fire"));
        var ice = new HandConfig().Set("_id", "IceHand").Set("_defaultMaterial", Named("Ice"));
        var hands = new HandConfigList().Set("_allConfigs", new List<HandConfig> { fire, ice });
        var lava = new HandSkinConfig().Set("_id", "Fire_1").Set("_material", Named("Lava"));
        var fireSkins = new SkinConfigList().Set("_entityId", "FireHand")
            .Set("_defaultSkinConfig", new HandSkinConfig().Set("_id", "Fire_0"))
            .Set("_skinConfigs", new List<SkinConfig> { lava });
        PlayerProfile.SelectedLeftHandId = "FireHand";
        PlayerProfile.SelectedRightHandId = "IceHand";
        // Both fire skins are unlocked, so the choice of Fire_1 rests on the selection entry below
        // and not on it being the sole skin available.
        PlayerProfile.SkinDatas.Add(new SkinData("Fire_0") { Unlocked = true });
        PlayerProfile.SkinDatas.Add(new SkinData("Fire_1") { Unlocked = true });
        PlayerProfile.SkinSelectionDatas.Add(new SkinSelectionData("FireHand", "Fire_1"));
        // The managers are made after the profile is filled and before the scenes play, so the
        // selection is in place whichever moment they read it.
        Designer.Make<HandsManager>("Hands", ("_handsList", hands), ("_defaultLeftHand", fire), ("_defaultRightHand", ice));
        Designer.Make<SkinsManager>("Skins", ("_skinConfigLists", new List<SkinConfigList> { fireSkins }));

        var level = Scene<DancingFinalAnimation>("FinalAnimationDancingTown");
        var world = Scene<BaseFinalAnimation>("FinalAnimationWorldTown");
        level.Play();
        world.Play();

        foreach (var character in new[] { level.Character!, world.Character! })
        {
            var slots = character.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.SharedMaterials;
            // Slot 0 keeps the jacket, slot 1 takes the right hand (Ice) and slot 2 the left (fire
            // in its Lava skin). The jacket's material name is an asset path, so it is cut to its
            // last segment without the extension.
            Assert.Equal(["jacket", "Ice", "Lava"], slots.Select(m => m!.Name.Split('/').Last().Replace(".asset.json", "")));
        }
    }

    [Fact]
    public void A_scenes_camera_is_live_while_it_plays_and_the_players_camera_again_after_the_stop()
    {
        var scene = Scene<DancingFinalAnimation>("FinalAnimationDancingTown");
        // The live camera is checked after a frame has passed, here and after both Play and Stop.
        Step();
        Assert.True(_playerCamera.IsLive);

        scene.Play();
        Step();
        Assert.True(scene.Camera!.IsLive);

        scene.Stop();
        Step();
        Assert.False(scene.Camera.SceneObject.ActiveSelf);
        Assert.True(_playerCamera.IsLive);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Pet_2")]
    public void The_worlds_end_stage_waits_hidden_and_plays_on_the_finish_animation_over_a_levels_scene(string? pet)
    {
        if (pet is not null)
        {
            PetOut(pet);
        }

        var level = Scene<DancingFinalAnimation>("FinalAnimationDancingTown");
        var world = Scene<BaseFinalAnimation>("FinalAnimationWorldTown");
        var animator = world.GetComponent<Animator>()!;
        // Even the animator is off while the stage waits, so nothing of it moves before the
        // signal.
        Assert.False(animator.Enabled || world.Character!.SceneObject.ActiveSelf || world.Camera!.SceneObject.ActiveSelf);

        // A level scene is already playing with its own camera, so the world stage has to take the
        // view over from it.
        level.Play();
        // The world scene is not played directly; it starts itself on this signal, and Plays below
        // shows that it did so once.
        Hub.PlayFinishAnimation.Fire();
        StepSeconds(1.5);

        Assert.Equal(1, world.Plays);
        Assert.True(animator.Enabled && world.Character!.SceneObject.ActiveInHierarchy);
        Assert.True(world.Camera!.IsLive);
        Assert.Contains(world.SceneObject.GetComponentsInChildren<ParticleSystem>(), p => p.IsPlaying);
        // With no pet out both sides are null, so one assertion serves both cases.
        Assert.Equal(pet, world.Pet?.PetId);
        Assert.Equal(pet is null ? 0 : 1, Previews(world).Count);
    }
}
