using Engine;
using Launching;

namespace Purchasing.Launchers;

/// <summary>Starts the store manager and reports back once its initialisation has succeeded or failed.</summary>
public class StorePurchasingLauncher : Launcher
{
    public override void Run(Action<Launcher> completeCallback)
    {
        if (StorePurchasingManager.Instance is not { } store)
        {
            Log.Warning("[Purchasing] There is no store manager to start.", this);
            completeCallback(this);
            return;
        }

        store.InitCompleteCallback = () => completeCallback(this);
        store.InitializePurchasing();
    }
}
