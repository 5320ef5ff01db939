using System.Numerics;
using Data;
using Data.Pets;
using Engine;
using Engine.Testing;
using Levels;
using Levels.Spline;
using Profile;
using R3;
using static Game.Tests.data.ProgressionFixtures;

namespace Game.Tests.levels;

public sealed class EggControlPointTests : GameTest
{
    public sealed class StandInEgg : Behaviour, ILevelPetEgg
    {
        public readonly Subject<PetConfig> BrokenSubject = new();

        public PetConfig? PetConfig { get; set; }

        public Observable<PetConfig> Broken => BrokenSubject;

        public bool Invulnerable { get; private set; }

        /// <summary>
        /// Starts as true so that a later TogglePet(false) can be told from no call at all.
        /// </summary>
        public bool PetShown { get; private set; } = true;

        public List<Vector3> Moves { get; } = new();

        public void SetInvulnerabiltiy(bool state) => Invulnerable = state;

        public void MovePetTo(Vector3 point, Vector3 forward, float moveDuration, float rotateDuration) => Moves.Add(point);

        public void TogglePet(bool state) => PetShown = state;
    }

    public sealed class StandInSpawnPoint : Behaviour, ILevelPetSpawnPoint
    {
        public Vector3 SpawnPosition => new(1f, 0f, 2f);

        public Vector3 SpawnDirection => Vector3.UnitZ;
    }

    private static (EggControlPoint Point, StandInEgg Egg, PetConfig Pet) EggPoint()
    {
        PlayerProfile.Init();
        var pet = new PetConfig().Set("_id", "Pet_1");
        // The egg exists and has its pet before the point is made, because the point receives it
        // as its _egg field.
        var egg = Make<StandInEgg>();
        egg.PetConfig = pet;
        var point = Make<EggControlPoint>(("_egg", egg));
        return (point, egg, pet);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_egg_whose_pet_is_owned_is_skipped_and_disappears(bool ownedBefore)
    {
        var (point, egg, _) = EggPoint();
        if (ownedBefore)
        {
            PetsManager.UnlockPet("Pet_1");
        }

        point.Initialize(null);
        Assert.True(egg.Invulnerable);
        // Unlocking some other pet must not make the point skippable, so the result still depends
        // on ownedBefore alone.
        PetsManager.UnlockPet("Pet_2");
        Assert.Equal(ownedBefore, point.ShoudBeSkipped);
        PetsManager.UnlockPet("Pet_1");

        Assert.True(point.ShoudBeSkipped);
        Assert.False(egg.SceneObject.ActiveSelf);
        Assert.Equal(0f, point.Progress);
    }

    [Fact]
    public void A_broken_egg_passes_the_point_and_hands_its_pet_over()
    {
        Make<StandInSpawnPoint>();
        var (point, egg, pet) = EggPoint();
        var found = new List<PetConfig>();
        var selected = new List<string>();
        int passed = 0;
        using var foundSub = Record(Hub.PetFound, found);
        using var selectSub = Record(Hub.TemporarySelectPet, selected);
        using var passedSub = point.Passed.Subscribe(_ => passed++);
        point.Initialize(null);

        point.Play();
        Assert.False(egg.Invulnerable);
        egg.BrokenSubject.OnNext(pet);
        // A second break of the same egg must not report the pet again; found keeps a single
        // entry.
        egg.BrokenSubject.OnNext(pet);
        Assert.Equal([pet], found);

        // Brackets the delay between break and pass: not yet at 1.4 seconds, done by 1.6.
        StepSeconds(1.4);
        Assert.Equal(0, passed);
        StepSeconds(0.2);
        Assert.Equal(1, passed);
        Assert.True(point.IsPassed);
        Assert.Equal([new Vector3(1f, 0f, 2f)], egg.Moves);

        // The clock now stands at 2.2 seconds and nothing is selected; by 2.5 the pet is selected
        // and hidden in the egg.
        StepSeconds(0.6);
        Assert.Empty(selected);
        StepSeconds(0.3);
        Assert.Equal(["Pet_1"], selected);
        Assert.False(egg.PetShown);
    }
}
