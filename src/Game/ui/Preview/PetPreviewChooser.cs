using Engine;

namespace Pets.Preview;

/// <summary>Shows one of the pet models laid out under it by pet id.</summary>
public sealed class PetPreviewChooser : Behaviour
{
    [Serialized] private List<PetPreview?> _allPreviews = new();

    public IReadOnlyList<PetPreview?> AllPreviews => _allPreviews;

    /// <summary>Shows exactly the models of pet <paramref name="petId"/>; an id that no model has leaves all hidden.</summary>
    public void Choose(string? petId)
    {
        foreach (var preview in _allPreviews)
        {
            if (preview is { IsDestroyed: false })
            {
                preview.SceneObject.SetActive(petId is not null && preview.PetId == petId);
            }
        }
    }

    public void DisableAll() => Choose(null);
}
