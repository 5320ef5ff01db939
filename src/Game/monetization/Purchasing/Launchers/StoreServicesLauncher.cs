/*
 * Runs the gaming services' initialisation as a task and calls the completion callback on success
 * and failure alike, so a failed start costs a logged warning and does not hold up the launcher's
 * caller.
 */
using Engine;
using Launching;
using Services;
using Services.Analytics;

namespace Purchasing.Launchers;

/// <summary>Starts the gaming services behind the store in the "production" environment; reports back whether or not they started.</summary>
public class StoreServicesLauncher : Launcher
{
    private const string LogTag = "[GamingServices]";

    public override void Run(Action<Launcher> completeCallback)
    {
        Log.Info($"{LogTag} Initialization started.");
        var host = ServiceHost.Current;
        Task task;
        try
        {
            task = host.GamingServices.InitializeAsync(new InitializationOptions().SetEnvironmentName("production"));
        }
        catch (Exception ex)
        {
            // The initialise call can throw before there is a task to continue from, so this path
            // reports back itself and returns.
            Fail(ex);
            completeCallback(this);
            return;
        }

        host.Dispatcher.ContinueOnMainThread(task, () =>
        {
            Log.Info($"{LogTag} Initialization completed.");
            completeCallback(this);
        }, ex =>
        {
            Fail(ex);
            completeCallback(this);
        });
    }

    private static void Fail(Exception ex)
    {
        // A faulted task can wrap its error in an AggregateException; the first inner message
        // names the actual cause.
        var inner = ex is AggregateException { InnerException: { } first } ? first : ex;
        Log.Warning($"{LogTag} An error occurred during gaming services initialization. Message: {inner.Message}");
    }
}
