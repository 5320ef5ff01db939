/*
 * Base skin asset, holding the id by which skin lists and saved records find it.
 */
using Engine;
using Engine.Data;
using Engine.Ui;

namespace Data.Skins;

/// <summary>One skin; its id is unique across all hands.</summary>
public class SkinConfig : DataAsset
{
    public const string MenuPath = "Data/Skins/SkinConfig";
    public const string DefaultFileName = "SkinConfig";

    [Serialized] private string? _id;

    public string? Id => _id;

    protected override void Validate(List<string> errors)
    {
        // Tests one asset for a blank id; SkinsCheck compares ids across assets.
        if (string.IsNullOrWhiteSpace(_id))
        {
            errors.Add("a skin configuration needs an \"_id\"");
        }
    }
}
