/*
 * Copies the screen values into static properties, once after the first scene loads and then every
 * frame once PollInRuntime has been called. Until the first refresh the properties hold their
 * default zeros.
 */
using System.Numerics;
using Engine;
using R3;

namespace Utility;

/// <summary>The screen's size and safe area, cached.</summary>
public static class ResolutionDetector
{
    private static IDisposable? s_poll;

    public static int ScreenWidth { get; private set; }

    public static int ScreenHeight { get; private set; }

    public static Rect SafeArea { get; private set; }

    [RunOnLoad(LoadStage.AfterFirstScene)]
    public static void Init() => Refresh();

    /// <summary>Refreshes the values every frame from now on.</summary>
    public static void PollInRuntime()
    {
        // Dropping the previous subscription first keeps repeated calls from stacking several
        // refreshes per frame.
        s_poll?.Dispose();
        s_poll = R3.Observable.EveryUpdate().Subscribe(_ => Refresh());
    }

    private static void Refresh()
    {
        SafeArea = Engine.Platform.Screen.SafeArea;
        ScreenWidth = Engine.Platform.Screen.Width;
        ScreenHeight = Engine.Platform.Screen.Height;
    }
}
