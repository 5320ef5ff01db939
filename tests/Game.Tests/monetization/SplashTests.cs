/*
 * Plays the splash animation in fixed steps and checks when its parts appear, where they end up
 * and how far a movement or fade has come at a given time. The constructor builds the canvas by
 * hand, and `Play` puts the settings in place and hands the objects to a new
 * `IntroAnimationController`. The tests then step frames and read positions, alpha and active
 * flags. The last test loads a start-up scene from temporary assets instead, to see what stays on
 * screen when the main scene is broken.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Engine.Ui;
using Veskel.OrrinSDK.Internal;
using Veskel.OrrinSDK.Internal.Intro;

namespace Game.Tests.monetization;

/// <summary>The splash on a small canvas of five cards, a logo with its eye blink and a studio logo, stepped 10 ms a frame.</summary>
public sealed class SplashTests : GameTest
{
    private const float Dt = 0.01f;
    private readonly RectTransform[] _cards = new RectTransform[5];
    private readonly Image _logo;
    private readonly Image _studio;
    private readonly SceneObject _eyeBlink;

    public SplashTests()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < _cards.Length; i++)
        {
            _cards[i] = (RectTransform)Child(canvas, $"Card {i}").Transform;
        }

        _logo = Child(canvas, "Logo").AddComponent<Image>();
        _eyeBlink = Child(_logo.SceneObject, "Eye Blink");
        // Starts inactive, so that the frame in which the controller turns it on can be recorded.
        _eyeBlink.SetActive(false);
        _studio = Child(canvas, "Studio Logo").AddComponent<Image>();
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent.Transform, false);
        return so;
    }

    /// <summary>
    /// The settings are replaced before the controller is made, so that it starts under them. The
    /// controller's fields are filled by name, so renaming one of them means changing the string
    /// here too.
    /// </summary>
    private void Play(bool studioLogo, Sprite? studioSprite = null)
    {
        OrrinSDKSettings.Replace(new OrrinSDKSettings { StudioLogo = studioLogo, studioLogoSprite = studioSprite });
        Designer.Make<IntroAnimationController>("Intro", ("_cards", _cards), ("_logo", _logo), ("_studioLogo", _studio), ("_eyeBlink", _eyeBlink));
    }

    [Fact]
    public void The_cards_come_sooner_and_sooner_and_stack_40_apart_then_the_logo_rises_and_fades_in()
    {
        Play(studioLogo: false);
        var starts = new double?[_cards.Length];
        double? logoOn = null, blinkOn = null;
        var secondCard = new List<float>();
        // 300 frames make 3 s, enough for the last awaited event, the blink, about 1.9 s after the
        // first card.
        for (int frame = 1; frame <= 300; frame++)
        {
            Step(1, Dt);
            double now = frame * Dt;
            for (int i = 0; i < _cards.Length; i++)
            {
                // A card counts as started in the first frame that finds it away from `CardStart`.
                // `??=` keeps that time and ignores later frames.
                starts[i] ??= _cards[i].AnchoredPosition != IntroAnimationController.CardStart ? now : null;
            }

            logoOn ??= _logo.SceneObject.ActiveSelf ? now : null;
            blinkOn ??= _eyeBlink.ActiveSelf ? now : null;
            if (starts[1] is not null)
            {
                // Sampling begins in the frame where the second card is first seen to have moved,
                // so index 9 holds its position after ten steps.
                secondCard.Add(_cards[1].AnchoredPosition.Y);
            }
        }

        // Times from the first card's start: the waits between the cards are 0.21, 0.17, 0.13 and 0.09 s, then
        // 0.05 s after the last card and 0.25 s more before the logo.
        double first = starts[0]!.Value;
        // Times are taken relative to the first card and rounded to whole frames, while the
        // positions are the final ones after 3 s. The expected times add up the waits: 0.21, then
        // 0.21 + 0.17 = 0.38, then 0.51 and 0.60.
        var seen = _cards.Select((c, i) => (Math.Round(starts[i]!.Value - first, 2), c.AnchoredPosition)).ToArray();
        (double, Vector2)[] expected = [(0, new(0, 0)), (0.21, new(0, -40)), (0.38, new(0, -80)), (0.51, new(0, -120)), (0.60, new(0, -160))];
        Assert.Equal(expected, seen);
        Assert.Equal(0.90, Math.Round(logoOn!.Value - first, 2));
        // The eye blinks in the frame after the fade has reached full colour.
        Assert.Equal(0.90 + 1.0 + Dt, Math.Round(blinkOn!.Value - first, 2), 3);
        Assert.Equal((Vector2.Zero, 1f), (_logo.RectTransform.AnchoredPosition, _logo.Alpha));
        Assert.Equal(120, Time.TargetFrameRate);

        // A fifth of the way through its move (ten steps, 0.1 of 0.5 s) the smooth step applied twice has taken a
        // card 3 % of the way (once it would be 10 %, straight 20 %).
        Assert.Equal(-2000f + 1960f * 0.0302f, secondCard[9], 0.5f);
        Assert.False(_studio.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_logo_starts_invisible_just_below_its_place()
    {
        Play(studioLogo: false);

        // The first card starts in the first frame (10 ms), the logo 0.9 s after it.
        StepSeconds(0.915, Dt);
        Assert.True(_logo.SceneObject.ActiveSelf);
        Assert.InRange(_logo.Alpha, 0f, 0.02f);
        Assert.InRange(_logo.RectTransform.AnchoredPosition.Y, -20f, -19.9f);
    }

    [Fact]
    public void The_studio_logo_shows_its_sprite_at_its_own_size_and_fades_in_with_the_logo()
    {
        var sprite = new Sprite(new Texture("ui/studio.png", 160, 120));
        Play(studioLogo: true, sprite);
        // The logo starts about 0.9 s in and fades for 1 s, so this stops halfway, where alpha
        // should be near 0.5. The further second below takes it past the end.
        StepSeconds(0.9 + 0.5, Dt);
        Assert.True(_studio.SceneObject.ActiveSelf);
        Assert.Same(sprite, _studio.Sprite);
        Assert.Equal(new Vector2(160, 120), _studio.RectTransform.SizeDelta);
        Assert.InRange(_studio.Alpha, 0.4f, 0.6f);
        StepSeconds(1, Dt);
        Assert.Equal(1f, _studio.Alpha);
    }

    [Fact]
    public void A_main_scene_that_cannot_load_leaves_the_splash_up_with_the_reason()
    {
        var assets = UseTempAssets("StartUp", "Main");
        // A number where the object's name belongs makes the scene unreadable, so the load fails
        // although the file exists.
        assets.Write("scenes/Main.scene.json", """{ "version": 1, "objects": [ { "name": 5 } ] }""");
        // A minimal start-up scene: the starter gets the splash and the error label through
        // relative references, and the label begins inactive.
        assets.Write("scenes/StartUp.scene.json", """
            { "version": 1, "objects": [ { "name": "Starter",
              "components": [ { "$type": "SDKStarter", "_intro": { "ref": "./Splash" }, "_errorText": { "ref": "./Splash/Error" } } ],
              "children": [ { "name": "Splash", "transform": { "$type": "RectTransform" }, "components": [ { "$type": "Canvas" } ],
                "children": [ { "name": "Error", "active": false, "transform": { "$type": "RectTransform" }, "components": [ { "$type": "Label" } ] } ] } ] } ] }
            """);
        var scene = SceneManager.LoadScene("StartUp");
        StepSeconds(Veskel.OrrinSDK.SDKStarter.SplashSeconds + 1, 0.05f);

        var error = scene.Roots[0].Transform.Find("Splash/Error")!.SceneObject;
        // True only if the label was switched on and the splash above it is still active, so one
        // check covers both.
        Assert.True(error.ActiveInHierarchy);
        Assert.Contains("scenes/Main.scene.json", error.GetComponent<Label>()!.Text, StringComparison.Ordinal);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("Main", StringComparison.Ordinal));
    }
}
