/*
 * Gives static access to the poolers and the pre-warmer, which register themselves through
 * UseForExtensions when they are created. Calls that take or prewarm elements go through Generic
 * or Auto and throw when that pooler is missing or destroyed. TryReturnToPool, RemoveFromPool and
 * ForceDecommissionAll skip such a pooler instead, so they can run during scene teardown. An
 * element's UsesAutoPool flag decides which pooler gets it back.
 */
using System.Numerics;
using Engine;

namespace Pooling;

/// <summary>What the game calls to take elements from pools and give them back.</summary>
public static class PoolingExt
{
    /// <summary>
    /// The last pooler to register wins. The reference stays after its object is destroyed, hence
    /// the IsDestroyed checks below.
    /// </summary>
    private static GenericPooler? s_genericPooler;
    private static AutoPooler? s_autoPooler;
    private static PoolingPreWarmer? s_poolPreWarmer;

    /// <summary>Whether pools may fill a few objects a frame now (set by the start cover); each run starts without.</summary>
    public static bool ShouldPreloadOverTime { get; set; }

    public static GenericPooler? GenericPooler => s_genericPooler;

    public static AutoPooler? AutoPooler => s_autoPooler;

    public static PoolingPreWarmer? PoolPreWarmer => s_poolPreWarmer;

    [RunOnLoad(LoadStage.BeforeFirstScene)]
    public static void ResetForRun() => ShouldPreloadOverTime = false;

    public static void UseForExtensions(GenericPooler pooler) => s_genericPooler = pooler;

    /// <summary>
    /// The overload is chosen by the static type of the argument. AutoPooler therefore overrides
    /// AfterAwake with the same call, or it would register as the generic pooler.
    /// </summary>
    public static void UseForExtensions(AutoPooler pooler) => s_autoPooler = pooler;

    public static void UseForExtensions(PoolingPreWarmer preWarmer) => s_poolPreWarmer = preWarmer;

    /// <summary>A commissioned element of <paramref name="template"/> from the generic pooler.</summary>
    public static T Pool<T>(SceneObject template) where T : class => Generic.InstantiateFromPool<T>(template);

    public static T Pool<T>(SceneObject template, Vector3 position) where T : class => Generic.InstantiateFromPool<T>(template, position);

    /// <summary>The same, with the template given by a component on its root.</summary>
    public static T Pool<T>(T template) where T : Component => Generic.InstantiateFromPool<T>(template.SceneObject);

    public static T Pool<T>(T template, Vector3 position) where T : Component => Generic.InstantiateFromPool<T>(template.SceneObject, position);

    /// <summary>
    /// Besides its own Decommission, the element can be released by the auto pooler's periodic
    /// check once it reports IsAvailable.
    /// </summary>
    public static T AutoPool<T>(SceneObject template) where T : class => Auto.InstantiateFromPool<T>(template);

    /// <summary>
    /// Called by an element's own Decommission after it has deactivated itself. It throws if the
    /// pooler is gone; TryReturnToPool does not.
    /// </summary>
    public static void ReturnToPool(IGenericPoolElement element)
    {
        if (element.UsesAutoPool)
        {
            Auto.ReturnToPool(element);
        }
        else
        {
            Generic.ReturnToPool(element);
        }
    }

    /// <summary>Returns the element if its pooler still exists (it may not while scenes are torn down).</summary>
    public static void TryReturnToPool(IGenericPoolElement element)
    {
        GenericPooler? pooler = element.UsesAutoPool ? s_autoPooler : s_genericPooler;
        if (pooler is not null && !pooler.IsDestroyed)
        {
            pooler.ReturnToPool(element);
        }
    }

    /// <summary>
    /// Elements call this when their object is destroyed, so that the pool never hands out a dead
    /// one.
    /// </summary>
    public static void RemoveFromPool(IGenericPoolElement element)
    {
        GenericPooler? pooler = element.UsesAutoPool ? s_autoPooler : s_genericPooler;
        if (pooler is not null && !pooler.IsDestroyed)
        {
            pooler.RemoveFromPool(element);
        }
    }

    public static void ForceDecommissionAll()
    {
        if (s_genericPooler is { IsDestroyed: false } g)
        {
            g.ForceDecommissionAll();
        }

        if (s_autoPooler is { IsDestroyed: false } a)
        {
            a.ForceDecommissionAll();
        }
    }

    /// <summary>
    /// The last argument becomes UsesAutoPool on new elements and must match the pooler called:
    /// false here, true for the auto pooler.
    /// </summary>
    public static void SustainPool(SceneObject template, int objCount, Vector3 preWarmPos) => Generic.SustainPool(template, objCount, preWarmPos, false);

    public static void SustainAutoPool(SceneObject template, int objCount, Vector3 preWarmPos) => Auto.SustainPool(template, objCount, preWarmPos, true);

    /// <summary>
    /// Does nothing when no pre-warmer has registered; otherwise the pool is filled during this
    /// call.
    /// </summary>
    public static void AddEntryAuto(SceneObject template, int objCount) => s_poolPreWarmer?.AddPrewarmEntry(new PoolData(template, objCount, PoolType.AutoPooler));

    public static void AddEntryGeneric(SceneObject template, int objCount) => s_poolPreWarmer?.AddPrewarmEntry(new PoolData(template, objCount, PoolType.GenericPooler));

    /// <summary>
    /// Evaluated on each use, so a pooler registered later is picked up.
    /// </summary>
    private static GenericPooler Generic => s_genericPooler is { IsDestroyed: false } g ? g : throw new InvalidOperationException("No generic pooler is in the scene.");

    private static AutoPooler Auto => s_autoPooler is { IsDestroyed: false } a ? a : throw new InvalidOperationException("No auto pooler is in the scene.");
}
