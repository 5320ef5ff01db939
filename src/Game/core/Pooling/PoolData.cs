using Engine;

namespace Pooling;

/// <summary>How many objects of a template to prewarm, and in which pooler.</summary>
[DataRecord]
public struct PoolData
{
    public SceneObject? Template;
    public int NumberOfObjects;
    public PoolType PoolType;

    public PoolData(SceneObject template, int numberOfObjects, PoolType poolType)
    {
        Template = template;
        NumberOfObjects = numberOfObjects;
        PoolType = poolType;
    }
}
