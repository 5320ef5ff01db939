using Engine;
using Launching;

namespace Purchasing.Launchers;

/// <summary>Starts the daily rewards, which offer a due reward at once; reports back at once.</summary>
public class DailyRewardsLauncher : Launcher
{
    public override void Run(Action<Launcher> completeCallback)
    {
        if (DailyRewardsManager.Instance is { } rewards)
        {
            rewards.Initialize();
        }
        else
        {
            Log.Warning("[Purchasing] There is no daily rewards manager to start.", this);
        }

        completeCallback(this);
    }
}
