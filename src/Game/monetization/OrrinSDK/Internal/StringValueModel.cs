using Engine;

namespace Veskel.OrrinSDK.Internal;

/// <summary>A text default of the remote configuration.</summary>
[DataRecord]
public sealed class StringValueModel
{
    public string valueName = "";
    public string defaultValue = "";
}
