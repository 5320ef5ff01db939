/*
 * Hands all Symbol assets to the context's CheckUnique, keyed by their Id.
 */
using Engine.Data;

namespace Data;

/// <summary>Element ids are unique.</summary>
internal sealed class ElementsCheck : IAssetCheck
{
    public void Check(AssetCheckContext context) => context.CheckUnique(context.All<Symbol>(), s => s.Id, "element id");
}
