/*
 * Loads the main scene and drives its pet stage and its two-hands stage through the calls that
 * choose what they show. After one step both stage roots must be inactive. Each stage is then
 * switched on and taken through its whole config list, so a config without a matching model on the
 * stage fails here. The test ends by requiring that nothing at warning level or above was logged
 * on the way.
 */
using Data.Hands;
using Data.Pets;
using Engine;
using Engine.Data;
using Hands.Preview;
using Pets.Preview;

namespace Game.Tests.ui.preview;

/// <summary>The preview stages as the main scene lays them out.</summary>
public sealed class MainScenePreviewTests : GameTest
{
    public MainScenePreviewTests()
        : base("Main")
    {
    }

    [Fact]
    public void The_stages_start_off_and_show_every_pet_and_every_hand_on_both_sides_by_id()
    {
        var pets = SceneObject.FindFirst<PetPreviewCamera>()!;
        var hands = SceneObject.FindFirst<TwoHandsPreview>()!;
        Step();
        Assert.False(pets.IsOn);
        Assert.False(pets.Transform.Find("Root")!.SceneObject.ActiveSelf);
        Assert.False(hands.Transform.Find("Root")!.SceneObject.ActiveSelf);

        pets.Toggle(true);
        foreach (var config in AssetDatabase.Load<PetConfigList>("configs/pets/_PetConfigList.asset.json").AllConfigs)
        {
            // The previous pet is not hidden by hand, so the single active preview below also
            // proves that choosing one pet hides the one before.
            pets.ChooserPetPreview(config.Id);
            var shown = pets.PreviewChooser!.AllPreviews.Where(p => p!.SceneObject.ActiveInHierarchy).ToList();
            Assert.Equal(config.Id, Assert.Single(shown)!.PetId);
            Assert.NotNull(shown[0]!.Animator);
        }

        hands.Toggle(true);
        foreach (var config in AssetDatabase.Load<HandConfigList>("configs/hands/_HandConfigList.asset.json").AllConfigs)
        {
            hands.ChooseHands(config.Id, config.Id);
            foreach (var side in new[] { "Root/Left", "Root/Right" })
            {
                // Each side is searched on its own, because the same id is chosen for both and a
                // combined search would find two hands.
                var shown = hands.Transform.Find(side)!.SceneObject.GetComponentsInChildren<PreviewHand>()
                    .Where(h => h.SceneObject.ActiveInHierarchy).ToList();
                Assert.Equal(config.Id, Assert.Single(shown).Id);
            }
        }

        Step(3);
        Assert.Empty(Logged.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }
}
