/*
 * Holds one row of ApplePriceTierMatrix: a tier number and its value.
 */
using Engine;

namespace EditorExtensions.Data;

[DataRecord]
public sealed class ApplePriceTier
{
    public int tier;
    public double value;
}
