using Engine;
using Launching;

namespace Purchasing.Launchers;

/// <summary>Reads the VIP state once the store has started; reports back at once.</summary>
public class VipManagerLauncher : Launcher
{
    public override void Run(Action<Launcher> completeCallback)
    {
        if (VipManager.Instance is { } vip)
        {
            vip.Initialize();
        }
        else
        {
            Log.Warning("[Purchasing] There is no VIP manager to start.", this);
        }

        completeCallback(this);
    }
}
