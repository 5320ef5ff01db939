using Engine;

namespace Veskel.OrrinSDK.Internal;

/// <summary>A flag default of the remote configuration.</summary>
[DataRecord]
public sealed class BooleanValueModel
{
    public string valueName = "";
    public bool defaultValue;
}
