using Data;
using Data.Pets;
using SignalsFramework;

namespace UI.Screens.Stages;

/// <summary>Hands the pet found in the level to the pet offer and goes on once the offer has been decided.</summary>
public sealed class PetOfferStage : ScreenStage
{
    public override bool ShouldBeShown => PetsManager.PetIsFound && PetsManager.FoundPetConfig is not null;

    private int _showing;

    public override void Show()
    {
        base.Show();
        int showing = ++_showing;
        if (PetsManager.FoundPetConfig is not { } pet || !Hub.OfferPet.HasSubscribers)
        {
            // Nobody to decide: the stage would wait for ever.
            Complete();
            return;
        }

        // A decision on an earlier showing's offer does not end this one.
        Hub.OfferPet.Fire(new PetOfferRequest(pet, _ =>
        {
            if (showing == _showing)
            {
                Complete();
            }
        }));
    }
}
