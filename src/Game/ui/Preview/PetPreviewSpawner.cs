using Engine;

namespace Pets.Preview;

/// <summary>Creates a pet's preview model on the spot from its template.</summary>
public sealed class PetPreviewSpawner : Behaviour
{
    [Serialized] private List<PetPreviewData> _allPreviews = new();

    /// <summary>
    /// A copy of the template of the first record of pet <paramref name="petId"/>, at the spawner's place and turn and
    /// under it; null when no record has that pet (or its template is missing or holds no preview).
    /// </summary>
    public PetPreview? Spawn(string? petId)
    {
        if (petId is null)
        {
            return null;
        }

        foreach (var data in _allPreviews)
        {
            if (data.Config?.Id != petId)
            {
                continue;
            }

            if (data.Template is null)
            {
                return null;
            }

            var copy = SceneObject.Instantiate(data.Template, Transform.Position, Transform.Rotation, Transform);
            return copy.GetComponentInChildren<PetPreview>(includeInactive: true);
        }

        return null;
    }
}
