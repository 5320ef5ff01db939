using Engine;
using Engine.Data;
using Veskel.OrrinSDK.Internal.Mediation;

namespace Game.Tests.Monetization;

/// <summary>The publisher layer's service object for tests that boot the main scene without the start-up scene.</summary>
public static class PublisherLayer
{
    public const string Prefab = "prefabs/publisher/OrrinSDK.prefab.json";

    /// <summary>
    /// Switches the service object on and keeps it, as the start-up scene does: advertisements then show (a rewarded
    /// video makes the revive stage show). Nothing when one is there already.
    /// </summary>
    public static void SwitchOn()
    {
        if (SceneObject.FindFirst<MediationManager>(includeInactive: true) is not null)
        {
            return;
        }

        var layer = SceneObject.Instantiate(AssetDatabase.Load<Prefab>(Prefab).Root);
        layer.SetActive(true);
        SceneObject.DontDestroyOnLoad(layer);
    }
}
