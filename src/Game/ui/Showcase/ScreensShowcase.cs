using Data;
using Data.Levels;
using Engine;
using R3;
using SignalsFramework;
using UI.Screens;

namespace UI;

/// <summary>
/// Drives the screens look-at scene: every <c>_framesPerScreen</c> frames the next screen comes up, the way the game
/// switches them (the start cover, the lobby, the level's HUD, then the four result screens), and the round starts
/// again from the lobby. Frames rather than seconds, so a screenshot after a given number of frames always shows the
/// same screen. Writes nothing to the profile.
/// </summary>
public sealed class ScreensShowcase : Behaviour, IUpdateCallback
{
    [Serialized] private int _framesPerScreen = 90;

    private int _frame;
    private int _shown = -1;

    public void OnUpdate()
    {
        int step = _frame++ / Math.Max(1, _framesPerScreen);
        int screen = step < 7 ? step : 1 + (step - 1) % 6;
        if (screen == _shown)
        {
            return;
        }

        _shown = screen;
        HideResults();
        switch (screen)
        {
            case 1:
                Hub.WorldGenerationCompleted.Fire();
                Hub.LevelLoadingCompleted.Fire(Level(special: false));
                break;
            case 2:
                Hub.RequestLevelStart.Fire();
                Hub.LevelStarted.Fire();
                Hub.LevelProgressChanged.Fire(0.45f);
                break;
            case 3:
                Hub.LevelComplete.Fire();
                Show<WinScreen>();
                break;
            case 4:
                Show<FailScreen>();
                break;
            case 5:
                Show<SpecialWinScreen>();
                break;
            case 6:
                Show<SpecialFailScreen>();
                break;
        }
    }

    private static LevelMetaData Level(bool special) => new()
    {
        LocationName = "Location_1", Name = "Level_1", Reward = 50, IsSpecial = special,
    };

    private static void Show<T>() where T : ResultScreen => SceneObject.FindFirst<T>()?.Toggle(true);

    private static void HideResults()
    {
        foreach (var screen in SceneObject.FindAll<ResultScreen>())
        {
            screen.Toggle(false);
        }
    }
}
