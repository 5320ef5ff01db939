using Engine;
using Services;
using Services.Analytics;

namespace Veskel.OrrinSDK.Internal.Analytics;

/// <summary>
/// Starts the social-platform SDK when its switch is on and reports an app activation; while the SDK's own
/// screens cover the game, the game's time stands still.
/// </summary>
public sealed class SocialSdkManager : Behaviour
{
    private ISocialSdk? _sdk;

    protected override void OnCreated()
    {
        if (!OrrinSDKSettings.Load().SocialSdk)
        {
            Destroy(this);
            return;
        }

        var sdk = _sdk = ServiceHost.Current.SocialSdk;
        sdk.GameVisibilityChanged += OnGameVisibilityChanged;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }

        sdk.Initialize(() =>
        {
            if (sdk.IsInitialized)
            {
                sdk.ActivateApp();
            }
            else
            {
                Log.Warning("[SocialSdk] Failed to initialize the social-platform SDK");
            }
        });
    }

    protected override void OnDestroyed()
    {
        if (_sdk is not null)
        {
            _sdk.GameVisibilityChanged -= OnGameVisibilityChanged;
        }
    }

    private static void OnGameVisibilityChanged(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;
}
