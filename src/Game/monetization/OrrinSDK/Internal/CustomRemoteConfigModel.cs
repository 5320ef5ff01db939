using Engine;

namespace Veskel.OrrinSDK.Internal;

/// <summary>Extra remote-configuration defaults: texts, flags and numbers, each registered under its name.</summary>
[DataRecord]
public sealed class CustomRemoteConfigModel
{
    public StringValueModel[] stringValues = [];
    public BooleanValueModel[] booleanValues = [];
    public NumberValueModel[] numberValues = [];
}
