using System.Numerics;
using Data;
using Engine;
using Engine.Testing;
using Engine.Ui;
using Profile;
using Game.Tests.data;
using R3;
using UI;

namespace Game.Tests.Ui.Results;

/// <summary>
/// A game test on a 1080x1920 canvas with the profile loaded. The canvas goes at the end with everything else
/// the test built, so hub subscriptions of its components do not reach into later tests.
/// </summary>
public abstract class ResultsTest : SceneTestBase
{
    protected ResultsTest()
    {
        PlayerProfile.Init();
        Ui = new UiFixture();
        var canvas = Ui.Canvas;
        Track(Disposable.Create(() =>
        {
            if (!canvas.IsDestroyed)
            {
                EngineObject.Destroy(canvas);
            }
        }));
    }

    protected UiFixture Ui { get; }

    /// <summary>Every value published on <paramref name="subject"/> during the test.</summary>
    protected List<T> Record<T>(HubSubject<T> subject)
    {
        var values = new List<T>();
        Track(subject.Subscribe(values.Add));
        return values;
    }

    /// <summary>A component on a new object outside the canvas (managers), given its fields, then created.</summary>
    protected T Make<T>(params (string Field, object? Value)[] fields) where T : Component, new()
        => Make<T>(typeof(T).Name, fields);

    /// <summary>A button on the canvas at <paramref name="position"/> from its centre, under <paramref name="parent"/> when given.</summary>
    protected Button Button(string name, Vector2 position, SceneObject? parent = null)
    {
        var so = Ui.Rect(name, position, new Vector2(280f, 120f), parent);
        so.AddComponent<Image>();
        return so.AddComponent<Button>();
    }

    /// <summary>An ad button at (-200, y) and a Skipit button at (200, y), under a placement made inactive and then switched on.</summary>
    protected (RewardPlacement Placement, Button Ad, Button Skipit) Placement(float y, SceneObject? parent = null, Data.Analytics.RVShowReason reason = default)
    {
        var so = Ui.Rect("Placement", new Vector2(0f, y), new Vector2(700f, 140f), parent, active: false);
        var ad = Button("Ad", new Vector2(-200f, 0f), so);
        var skipit = Button("Skipit", new Vector2(200f, 0f), so);
        var placement = so.AddComponent<RewardPlacement>()
            .Set("_adButton", ad).Set("_skipitButton", skipit).Set("_adReason", reason);
        so.SetActive(true);
        return (placement, ad, skipit);
    }

    /// <summary>Taps the centre of <paramref name="button"/> with the scripted mouse, as a player would.</summary>
    protected void Press(Button button)
    {
        // The pointer hits what the last frame drew.
        Step();
        var rect = (RectTransform)button.Transform;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Ui.Tap(centre - new Vector2(540f, 960f));
    }
}
