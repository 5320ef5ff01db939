using EditorExtensions.Attributes;
using Engine;
using Engine.Data;
using Services.Store;

namespace Data.Purchasing;

/// <summary>One store product: its id, optional ids in particular stores, its kind and its reference price.</summary>
public class ProductConfig : DataAsset
{
    public const string MenuPath = "Data/Purchasing/ProductConfig";
    public const string DefaultFileName = "ProductConfig";
    public const string GooglePlayStoreName = "GooglePlay";
    public const string AppleAppStoreName = "AppleAppStore";

    [Serialized] private string? _id;
    [Serialized, FoldOutStart("Store ID Overrides")] private string? _googlePlayId;
    [Serialized, FoldOutEnd] private string? _appStoreId;
    [Serialized] private ProductType _type;
    [Serialized] private double _priceInUSD;

    public string? Id => _id;

    public ProductType Type => _type;

    public double PriceInUSD => _priceInUSD;

    /// <summary>
    /// The store-specific ids: the Android id under "GooglePlay" when set, then the iOS id under "AppleAppStore"
    /// when set; empty when neither is, and the store then uses <see cref="Id"/>.
    /// </summary>
    public Dictionary<string, string> GetStoreIdOverrides()
    {
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(_googlePlayId))
        {
            ids[GooglePlayStoreName] = _googlePlayId;
        }

        if (!string.IsNullOrEmpty(_appStoreId))
        {
            ids[AppleAppStoreName] = _appStoreId;
        }

        return ids;
    }

    /// <summary>The product as the store registers it.</summary>
    public ProductDefinition ToDefinition() => new(_id ?? string.Empty, _type, GetStoreIdOverrides());

    protected override void Validate(List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(_id))
        {
            errors.Add("a ProductConfig needs an \"_id\"");
        }

        if (!Enum.IsDefined(_type))
        {
            errors.Add($"_type {(int)_type} is not a product kind");
        }

        if (_priceInUSD < 0 || double.IsNaN(_priceInUSD) || double.IsInfinity(_priceInUSD))
        {
            errors.Add($"_priceInUSD must be a price of zero or more, not {_priceInUSD}");
        }
    }
}
