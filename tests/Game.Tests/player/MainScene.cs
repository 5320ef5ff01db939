using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Ui;
using UI.Screens;

namespace Game.Tests.player;

/// <summary>Tests that boot the main scene and start as a player does: wait for the lobby and press PLAY.</summary>
public abstract class MainSceneTest : GameTest
{
    protected MainSceneTest()
        : base("Main")
    {
    }

    /// <summary>The publisher layer's service object on, as the start-up scene leaves it (see <see cref="Monetization.PublisherLayer"/>).</summary>
    protected static void StartPublisherLayer() => Monetization.PublisherLayer.SwitchOn();

    /// <summary>
    /// Steps until <paramref name="won"/> holds or <paramref name="gameSeconds"/> of game time have passed, and asks
    /// that it held. The limit is game time, so a busy machine only makes the wait longer; the real-time guard
    /// only catches a world that stopped advancing.
    /// </summary>
    protected static void StepUntilWon(Func<bool> won, float gameSeconds, string because)
    {
        var until = Engine.Time.Elapsed + gameSeconds;
        StepUntil(() => won() || Engine.Time.Elapsed > until, TimeSpan.FromMinutes(10));
        Assert.True(won(), because);
    }

    protected static void PressPlay(ScriptedInput input)
    {
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(10));
        StepSeconds(1.0);

        CloseVipOffer(input);
        Press(input, lobby.Transform.Find("Root/Safe Area/Bottom/Play")!);
    }

    /// <summary>Past the first level the VIP offer may have opened over the lobby by itself: the player closes it.</summary>
    protected static void CloseVipOffer(ScriptedInput input)
    {
        if (SceneObject.FindFirst<UI.Subscription.SubscriptionPopup>() is { IsShown: true, CloseButton: { } close })
        {
            Press(input, close.Transform);
            Step();
        }
    }

    /// <summary>Presses and releases the pointer on the middle of <paramref name="target"/>'s rectangle, which must be on screen, then lets a frame pass.</summary>
    protected static void TapShown(ScriptedInput input, Transform target)
    {
        Assert.True(target.SceneObject.ActiveInHierarchy, $"{target.SceneObject.Name} is on screen");
        Tap(input, target);
    }

    /// <summary>Presses and releases the pointer on the middle of <paramref name="target"/>'s rectangle, then lets a frame pass.</summary>
    protected static void Tap(ScriptedInput input, Transform target)
    {
        Press(input, target);
        Step();
    }

    /// <summary>The middle of a UI rectangle, in screen pixels.</summary>
    protected static Vector2 Centre(Transform target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)target).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>Closes the interstitials a closing screen asks for, with their close buttons once they show.</summary>
    protected static void DismissAdvertisements(ScriptedInput input)
    {
        Step();
        var limit = Engine.Time.Elapsed + 30f;
        while (Blocking() is { } overlay && Engine.Time.Elapsed < limit)
        {
            if (overlay.Find("close") is { Kind: OverlayElementKind.Button, Visible: true } close)
            {
                input.MouseDown(new Vector2((close.Rect.X + close.Rect.Width / 2f) * Screen.Width, (close.Rect.Y + close.Rect.Height / 2f) * Screen.Height));
                Step();
                input.MouseUp();
            }

            StepSeconds(0.1);
        }

        Assert.Null(Blocking());
    }

    private static Overlay? Blocking() => OverlayRegistry.Current.Showing.LastOrDefault(o => o.BlocksInput);

    private static void Press(ScriptedInput input, Transform target)
    {
        input.MouseDown(Centre(target));
        Step();
        input.MouseUp();
    }
}
