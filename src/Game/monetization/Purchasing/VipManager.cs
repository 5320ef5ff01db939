using Engine;
using Profile;

namespace Purchasing;

/// <summary>
/// Stands in for the VIP state until the purchasing side's own manager takes this place: the saved VIP flag, known
/// once <see cref="Initialize"/> ran, with the actions that wait for it.
/// </summary>
public class VipManager : Behaviour
{
    private static readonly List<Action> s_invokeOnInitActions = new();
    private static VipManager? s_instance;

    static VipManager() => EngineRuntime.Created += _ =>
    {
        IsInitialized = false;
        s_instance = null;
        s_invokeOnInitActions.Clear();
    };

    public static bool IsInitialized { get; private set; }

    public static VipManager? Instance => s_instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The saved VIP flag, usable without the store.</summary>
    public static bool IsSubscribedLocal() => PlayerProfile.VipSubscriptionData.IsSubscribed;

    /// <summary>Runs the action now when the VIP state is known, otherwise once it is.</summary>
    public static void InvokeOnInit(Action action)
    {
        if (IsInitialized)
        {
            action();
        }
        else
        {
            s_invokeOnInitActions.Add(action);
        }
    }

    public bool IsSubscribed() => IsSubscribedLocal();

    protected override void OnCreated() => s_instance ??= this;

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        var queued = s_invokeOnInitActions.ToList();
        s_invokeOnInitActions.Clear();
        foreach (var action in queued)
        {
            action();
        }
    }
}
