/*
 * Checks the level progress bar and the pet health bar on small scenes built in code. The two
 * builder methods create their object inactive, wire the component's fields by name and only then
 * activate it, so that its first enable meets complete wiring. The tests then change the profile,
 * fire signals on the hub or set the owner's health, step the frames and read back texts, fill
 * amounts and active states. TestHealth is the link through which a test steers the health bar.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Levels;
using Engine;
using Engine.Rendering;
using Engine.Ui;
using Profile;
using SignalsFramework;
using UI.Health;
using UI.Progress;
using UI.ProgressBar;

namespace Game.Tests.Ui;

/// <summary>A stand-in owner with health set by the test.</summary>
public sealed class TestHealth : Behaviour, IHealth
{
    /// <summary>
    /// Starts at the maximum, so the health share is 1 until a test lowers it; 30 gives 30 / 120 =
    /// 0.25.
    /// </summary>
    public float Health = 120f;

    public bool IsAlive => Health > 0f;

    public float MaxHealth => 120f;

    public float CurrentHealth => Health;

    public SceneObject Root => SceneObject;
}

public sealed class BarTests : GameTest
{
    private readonly UiFixture _ui;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no UI state is carried from
    /// one to the next.
    /// </summary>
    public BarTests() => _ui = new UiFixture();

    private (LevelProgressBarSingle Bar, Image Fill, Label Current, Label Next) LevelBar()
    {
        var root = _ui.Rect("Level Progress", new Vector2(0f, 800f), new Vector2(700f, 90f), active: false);
        var fillObject = _ui.Rect("Fill", Vector2.Zero, new Vector2(600f, 44f), root);
        var fill = fillObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        // A starting fill other than zero lets the test prove that the bar itself empties the
        // image when it is enabled.
        fill.FillAmount = 0.7f;
        var progress = fillObject.AddComponent<ProgressBarUI>();
        var current = _ui.Rect("Current", new Vector2(-330f, 0f), new Vector2(90f, 90f), root).AddComponent<Label>();
        var next = _ui.Rect("Next", new Vector2(330f, 0f), new Vector2(90f, 90f), root).AddComponent<Label>();
        var bar = root.AddComponent<LevelProgressBarSingle>()
            .Set("_progressBar", progress).Set("_currentLevelText", current).Set("_nextLevelText", next);
        // Activation must come last: the labels and the progress bar have to be set before the
        // component first reads them.
        root.SetActive(true);
        return (bar, fill, current, next);
    }

    [Fact]
    public void The_level_bar_shows_the_saved_level_fills_towards_the_progress_and_empties_when_a_level_loads()
    {
        // The index counts from zero and the labels from one, so 4 shows as "5" with "6" to
        // follow.
        PlayerProfile.VisualLevelIndex = 4;
        var (_, fill, current, next) = LevelBar();
        Assert.Equal(("5", "6"), (current.Text, next.Text));
        Assert.Equal(0f, fill.FillAmount);

        Hub.LevelProgressChanged.Fire(0.5f);
        // The fill moves by one whole bar per second instead of jumping: three steps of 0.1 s give
        // 0.3 on the way to 0.5.
        Step(3, 0.1f);
        Assert.Equal(0.3f, fill.FillAmount, 4);
        // Five more steps would carry it to 0.8, so this also proves that it stops at the target.
        Step(5, 0.1f);
        Assert.Equal(0.5f, fill.FillAmount, 4);

        // The test leaves the profile at 4, so the new labels show that the level index is taken
        // from the signal's data.
        Hub.LevelLoadingCompleted.Fire(new LevelMetaData { VisualLevelIndex = 5 });
        Assert.Equal(("6", "7"), (current.Text, next.Text));
        Assert.Equal(0f, fill.FillAmount);
        // Had the earlier target of 0.5 survived the load, the fill would climb again during these
        // steps.
        Step(5, 0.1f);
        Assert.Equal(0f, fill.FillAmount);
    }

    private (PetHealthBar Bar, Image Fill, TestHealth Owner) HealthBar(bool showOnAwake)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var owner = new SceneObject("Pet").AddComponent<TestHealth>();
        var canvasObject = new SceneObject("Health Bar", typeof(RectTransform));
        canvasObject.SetActive(false);
        canvasObject.Transform.Position = new Vector3(3f, 2f, 0f);
        canvasObject.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var fill = _ui.Rect("Fill", Vector2.Zero, new Vector2(1f, 0.2f), canvasObject).AddComponent<Image>();
        fill.Type = ImageType.Filled;
        var bar = canvasObject.AddComponent<PetHealthBar>()
            .Set("_owner", owner).Set("_fillImage", fill).Set("_showOnAwake", showOnAwake);
        canvasObject.SetActive(true);
        return (bar, fill, owner);
    }

    [Fact]
    public void A_health_bar_faces_the_camera_shows_the_health_share_and_hides_in_the_frame_its_owner_dies()
    {
        var (bar, fill, owner) = HealthBar(showOnAwake: true);
        owner.Health = 30f;
        Step();
        Assert.Equal(0.25f, fill.FillAmount, 5);
        // Both vectors have length 1, so their dot product is the cosine of the angle between
        // them; above 0.9999 means less than about one degree apart.
        var toCamera = Vector3.Normalize(new Vector3(0f, 0f, -10f) - new Vector3(3f, 2f, 0f));
        Assert.True(Vector3.Dot(bar.Transform.Forward, toCamera) > 0.9999f);

        // Switched off and on again, a shown bar goes on following its owner.
        bar.SceneObject.SetActive(false);
        bar.SceneObject.SetActive(true);
        owner.Health = 0f;
        // A single step has to both empty the fill and hide the object; a bar that hid one frame
        // later would fail here.
        Step();
        Assert.Equal(0f, fill.FillAmount);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.False(bar.IsShown);

        // Health coming back must not revive a bar that was hidden by a death, neither its object
        // nor its fill.
        owner.Health = 120f;
        Step(3);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal(0f, fill.FillAmount);
    }

    [Fact]
    public void A_bar_that_does_not_show_on_awake_starts_hidden_and_stays_so()
    {
        var (bar, fill, owner) = HealthBar(showOnAwake: false);
        owner.Health = 60f;
        Step(3);
        Assert.False(bar.SceneObject.ActiveSelf);
        // An untouched fill of 1 shows that the hidden bar did not follow its owner, whose 60 of
        // 120 would have given 0.5.
        Assert.Equal(1f, fill.FillAmount);
    }
}
