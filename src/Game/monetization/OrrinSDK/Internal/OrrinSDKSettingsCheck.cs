using System.Text.Json;
using Engine.Data;
using Veskel.OrrinSDK.Internal.Analytics;

namespace Veskel.OrrinSDK.Internal;

/// <summary>
/// The layer's settings are where the layer reads them, name no secret (keys and the app token come from the
/// environment or services.json), and register no remote default twice.
/// </summary>
internal sealed class OrrinSDKSettingsCheck : IAssetCheck
{
    public const string ServiceObjectPath = "prefabs/publisher/OrrinSDK.prefab.json";

    public void Check(AssetCheckContext context)
    {
        if (!AssetDatabase.Exists(OrrinSDKSettings.SettingsAssetPath))
        {
            // Assets without the layer (a test's own folder) need no settings; the layer's service object does.
            if (AssetDatabase.Exists(ServiceObjectPath))
            {
                context.Report($"{OrrinSDKSettings.SettingsAssetPath}: the publisher layer's settings are missing");
            }

            return;
        }

        var settings = AssetDatabase.Load<OrrinSDKSettings>(OrrinSDKSettings.SettingsAssetPath);
        using var file = JsonDocument.Parse(File.ReadAllText(AssetDatabase.FullPath(OrrinSDKSettings.SettingsAssetPath)), new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        foreach (var field in OrrinSDKSettings.SecretFields)
        {
            if (file.RootElement.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String && value.GetString()!.Length > 0)
            {
                context.Report(settings, $"'{field}' is a secret and is not authored: set {OrrinSDKSettings.EnvironmentVariable(field)} or services.json's keys.{field}");
            }
        }

        try
        {
            RemoteConfigManager.BuildDefaults(settings);
        }
        catch (ArgumentException ex)
        {
            context.Report(settings, ex.Message);
        }
    }
}
