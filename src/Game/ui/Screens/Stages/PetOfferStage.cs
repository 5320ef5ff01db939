using Data;
using Data.Pets;
using SignalsFramework;

namespace UI.Screens.Stages;

/// <summary>Hands the pet found in the level to the pet offer and goes on once the offer has been decided.</summary>
public sealed class PetOfferStage : ScreenStage
{
    public override bool ShouldBeShown => PetsManager.PetIsFound && PetsManager.FoundPetConfig is not null;

    public override void Show()
    {
        base.Show();
        if (PetsManager.FoundPetConfig is not { } pet || !Hub.OfferPet.HasSubscribers)
        {
            // Nobody to decide: the stage would wait for ever.
            Complete();
            return;
        }

        Hub.OfferPet.Fire(new PetOfferRequest(pet, OnDecided));
    }

    private void OnDecided(bool accepted) => Complete();
}
