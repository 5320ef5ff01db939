/*
 * Chooses the pooler that a PoolData entry prewarms; None names neither.
 */
namespace Pooling;

public enum PoolType
{
    None = 0,
    GenericPooler = 1,
    AutoPooler = 2,
}
