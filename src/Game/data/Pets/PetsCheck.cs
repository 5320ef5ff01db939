using Engine.Data;

namespace Data.Pets;

/// <summary>Pet ids are unique, every pet has its upgrade steps and the one pet list holds every pet.</summary>
internal sealed class PetsCheck : IAssetCheck
{
    public void Check(AssetCheckContext context)
    {
        var pets = context.CheckUnique(context.All<PetConfig>(), p => p.Id, "pet id");
        foreach (var pet in pets.Where(p => p.UpgradesConfig is null))
        {
            context.Report(pet, $"pet \"{pet.Id}\" has no \"_upgradesConfig\"");
        }

        context.CheckOneListHoldsAll<PetConfig, PetConfigList>(l => l.AllConfigs, "pet", _ => "pet");
    }
}
