using Data.Pets;
using Engine;

namespace Pets.Preview;

/// <summary>A pet and the template of its preview model.</summary>
[DataRecord]
public record class PetPreviewData
{
    public PetConfig? Config;
    public SceneObject? Template;
}
