namespace Veskel.OrrinSDK.Internal;

/// <summary>Marks a field that the designer's view shows but does not let change; nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute
{
}
