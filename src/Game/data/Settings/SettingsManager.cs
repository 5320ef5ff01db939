/*
 * Copies the frame rate from the assigned settings asset to the engine on creation, and exposes
 * that asset through one claimed instance until destruction.
 */
using EditorExtensions.Attributes;
using Engine;
using Data;
using Engine.Data;

namespace Settings;

/// <summary>The scene's settings: applies the target frame rate when created and gives the settings to the rest.</summary>
public class SettingsManager : Behaviour
{
    [Serialized] private GameSettings? _gameSettings;

    private static readonly SceneInstance<SettingsManager> s_instance = new();

    public static SettingsManager? Instance => s_instance.Value;

    public GameSettings? GameSettings => _gameSettings;

    protected override void OnCreated()
    {
        // A component that fails the claim stops here, so it leaves the frame rate alone.
        if (!s_instance.Claim(this))
        {
            return;
        }

        // The claim is already held, so Instance can be set while GameSettings is null.
        if (_gameSettings is null)
        {
            Log.Error("SettingsManager has no game settings; the engine's frame rate is left as it is.", this);
            return;
        }

        Time.TargetFrameRate = _gameSettings.TargetFPS;
        Log.Info("Target FPS: " + Time.TargetFrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }
}
