using Data;
using Data.Levels;
using Data.RateUs;
using Engine;
using Profile;
using SignalsFramework;
using UI.RateUs;

namespace UI;

/// <summary>
/// Drives the rate-us and settings look-at scene, a screen every <c>_framesPerScreen</c> frames: the lobby with the
/// settings panel open (the sound toggle shown off), the rate-us screen's stars, its thank-you view, then round again. Frames rather than
/// seconds, so a screenshot after a given number of frames always shows the same screen. The prompt is made due only
/// for the moment the screen decides; the profile is left as it was.
/// </summary>
public sealed class RateUsShowcase : Behaviour, IUpdateCallback
{
    [Serialized] private int _framesPerScreen = 90;

    private int _frame;
    private int _shown = -1;

    public void OnUpdate()
    {
        int screen = _frame++ / Math.Max(1, _framesPerScreen) % 3;
        if (screen == _shown)
        {
            return;
        }

        _shown = screen;
        var rateUs = SceneObject.FindFirst<RateUsScreen>();
        switch (screen)
        {
            case 0:
                rateUs?.Hide();
                Hub.LevelLoadingCompleted.Fire(new LevelMetaData { LocationName = "Location_1", Name = "Level_1" });
                SceneObject.FindFirst<SettingsPanel>()?.Show();

                // The sound toggle in its off look (the button only; the profile keeps its sound).
                Hub.SoundDisabled.Fire(true);
                break;
            case 1:
                // Due only while the screen decides; the profile's own state comes straight back.
                var saved = PlayerProfile.RateUsData;
                PlayerProfile.RateUsData = new RateUsData { RateUsLevels = 2 };
                Hub.ShowRateUs.Fire(new RateUsRequest(false, false, false));
                PlayerProfile.RateUsData = saved;
                break;
            case 2:
                rateUs?.ShowThanksForRatingView();
                break;
        }
    }
}
