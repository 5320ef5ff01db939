/*
 * Measures the CPU cost of laying out canvases and building their draw lists, on two widget trees
 * built in code. Each class builds its tree in its setup, takes the current UiSystem and runs ten
 * warm-up rounds, so the timed methods work on a settled screen. UiFrame and ScreenFrame call
 * Prepare directly and return sizes read from the draw list, which gives the benchmark a result to
 * consume. LoopFrameWithDrag instead feeds input and runs the whole engine loop. The small static
 * helpers create a widget, parent it and size it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Input;
using Engine.Platform;
using Engine.Ui;

namespace Engine.Benchmarks;

/// <summary>
/// One frame of a screen-space canvas with 500 graphics: a scroll list of 100 rows (background, icon, filled bar,
/// label and a button under a canvas group) laid out by a vertical group with a size fitter. The frame is the
/// layout pass, four hit tests and the draw list; a second case runs the pointer events of a dragged finger too.
/// </summary>
[MemoryDiagnoser]
public class UiCanvasBenchmark
{
    private UiSystem _ui = null!;
    private InputState _input = null!;
    /// <summary>
    /// Counts the calls of LoopFrameWithDrag and so sets where the finger is; it is not the
    /// engine's frame number.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Log.ConsoleEnabled = false;
        Screen.SetSize(540, 960);
        var root = new SceneObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var view = Rect("List", root.Transform, new Vector2(1000f, 1800f));
        view.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = Rect("Content", view, Vector2.Zero);
        // Anchored along the whole top edge of the view with the pivot at the top, so the content
        // takes the view's width and grows downwards as the fitter sets its height.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10f;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        // Each row brings five graphics (background, icon, bar, label, button image), so 100 rows
        // make 500, and the list's own background comes on top. At 120 a row with gaps of 10 the
        // rows need 12,990 units against the view's 1,800, which leaves plenty to scroll.
        for (int i = 0; i < 100; i++)
        {
            var row = Rect($"Row {i}", content, new Vector2(0f, 120f));
            row.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.4f);
            Rect("Icon", row, new Vector2(100f, 100f)).SceneObject.AddComponent<Image>();
            var bar = Rect("Bar", row, new Vector2(400f, 30f)).SceneObject.AddComponent<Image>();
            bar.Type = ImageType.Filled;
            // Runs from 0 in the first row to 0.99 in the last, so the filled bars differ in shape
            // from row to row.
            bar.FillAmount = i / 100f;
            var label = Rect("Label", row, new Vector2(400f, 50f)).SceneObject.AddComponent<Label>();
            label.Text = $"Row {i}: some words";
            var buttonRect = Rect("Button", row, new Vector2(160f, 80f));
            buttonRect.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
            buttonRect.SceneObject.AddComponent<Image>();
            buttonRect.SceneObject.AddComponent<Button>();
        }

        _ui = UiSystem.Current;
        _input = EngineRuntime.Current.GetSystem<InputState>();
        for (int i = 0; i < 10; i++)
        {
            // Both paths run in the warm-up: the full loop frame, and the direct calls that
            // UiFrame times.
            EngineRuntime.Current.Loop.RunFrame(1f / 60f);
            UiFrame();
        }
    }

    [Benchmark]
    public int UiFrame()
    {
        _ui.Prepare();
        int hits = 0;
        for (int i = 0; i < 4; i++)
        {
            // The four points run diagonally from (100, 300) to (400, 600), all inside the 540 by
            // 960 screen. A miss returns null and is not counted, so hits lies between 0 and 4.
            if (_ui.Raycast(new Vector2(100f + i * 100f, 300f + i * 100f)) is not null)
            {
                hits++;
            }
        }

        return hits + _ui.DrawList.Vertices.Count;
    }

    /// <summary>The layout pass alone.</summary>
    [Benchmark]
    public void LayoutOnly() => _ui.UpdateLayout();

    /// <summary>A full loop frame with a finger held and moving over the list (pointer events, scrolling, drawing).</summary>
    [Benchmark]
    public void LoopFrameWithDrag()
    {
        _frame++;
        // The mouse is fed as released, so the finger is the only pointer pressing.
        _input.FeedMouse(Vector2.Zero, false);
        // The finger's height climbs by one a call and wraps after 200: frame 199 gives 499, frame
        // 200 gives 300 again. No call lifts touch 1, so it stays held from one call to the next.
        _input.FeedTouch(1, new Vector2(270f, 300f + (_frame % 200)));
        EngineRuntime.Current.Loop.RunFrame(1f / 60f);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        // The cast holds because the object is created with a RectTransform as its transform;
        // without that type argument it could fail.
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        return rt;
    }
}

/// <summary>
/// A full game screen: a top bar of currency counters (sliced panels, icons, outlined labels), a shop grid in a
/// masked scroll view of 60 tiles (sliced panel, icon, some with a round badge and a price label with an ellipsis), best-fit
/// headers with shadows, pill buttons, a sprite-masked preview and sparkles: 200 graphics, 40 of them labels. The
/// frame is the layout and the draw list, as the draw phase builds them.
/// </summary>
[MemoryDiagnoser]
public class UiScreenBenchmark
{
    private UiSystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Log.ConsoleEnabled = false;
        Screen.SetSize(540, 960);
        var texture = new Rendering.Texture("ui/kit.png", 512, 512);
        // Both sprites are 64 by 64 regions of one 512 by 512 texture, side by side; the panel
        // also gets 16 for each of its four border values.
        var panel = new Sprite(texture, new Rect(0f, 0f, 64f, 64f), new Vector4(16f));
        var icon = new Sprite(texture, new Rect(64f, 0f, 64f, 64f));
        var root = new SceneObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        // Raised by hand beside the widgets they count and checked at the end of the setup. A
        // label counts in both, since it is a graphic too.
        int graphics = 0, labels = 0;

        // Top bar: three counters.
        for (int i = 0; i < 3; i++)
        {
            var counter = Place(root.Transform, new Vector2(-360f + i * 360f, 880f), new Vector2(320f, 100f));
            Sliced(counter, panel);
            Add<Image>(Place(counter, new Vector2(-110f, 0f), new Vector2(80f, 80f))).Sprite = icon;
            var l = Text(Place(counter, new Vector2(40f, 0f), new Vector2(200f, 80f)), $"{12345 * (i + 1):N0}");
            l.OutlineWidth = 0.03f;
            graphics += 3;
            labels++;
        }

        // Headers, buttons and effects around the grid.
        for (int i = 0; i < 7; i++)
        {
            // The headers are 90 tall but only 10 apart, so the seven overlap; each still has its
            // own text to fit between sizes 30 and 80.
            var header = Text(Place(root.Transform, new Vector2(0f, 760f - i * 10f), new Vector2(900f, 90f)), "Legendary offers of the week");
            header.BestFit = true;
            header.MinFontSize = 30f;
            header.MaxFontSize = 80f;
            header.ShadowOffset = new Vector2(4f, -4f);
            labels++;
            graphics++;
        }

        for (int i = 0; i < 6; i++)
        {
            var button = Place(root.Transform, new Vector2(-400f + i * 160f, -820f), new Vector2(150f, 110f));
            // A radius of 55 is half the button's height of 110, which rounds the ends fully into
            // a pill.
            Add<Shape>(button).CornerRadius = 55f;
            button.SceneObject.AddComponent<Button>();
            graphics++;
        }

        var preview = Place(root.Transform, new Vector2(0f, -650f), new Vector2(300f, 200f));
        Add<Image>(preview).Sprite = icon;
        // The panel and the sparkles below are children of this masked object, so both are drawn
        // through its icon.
        preview.SceneObject.AddComponent<Mask>();
        Add<Image>(Place(preview, Vector2.Zero, new Vector2(300f, 200f))).Sprite = panel;
        var sparkles = Add<UiParticles>(Place(preview, Vector2.Zero, new Vector2(300f, 200f)));
        sparkles.Burst = 30;
        // Both ends of the lifetime are 1,000, far beyond the warm-up, so the 30 sparkles of the
        // burst do not die out while the screen settles.
        sparkles.Lifetime = new Vector2(1000f, 1000f);
        graphics += 3;

        // The shop grid: 60 tiles in a masked scroll view.
        var view = Place(root.Transform, new Vector2(0f, 0f), new Vector2(1000f, 1200f));
        Add<Image>(view).Color = new Color(0.1f, 0.1f, 0.1f);
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = Place(view, Vector2.Zero, Vector2.Zero);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        // Three cells of 300 with two gaps of 20 take 940 of the view's 1,000 width, and a fourth
        // would not fit. At three a row the 60 tiles make 20 rows, 7,580 units tall against a view
        // of 1,200.
        grid.CellSize = new Vector2(300f, 360f);
        grid.Spacing = new Vector2(20f, 20f);
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        graphics++;
        for (int i = 0; i < 60; i++)
        {
            var tile = Place(content, Vector2.Zero, new Vector2(300f, 360f));
            Sliced(tile, panel);
            Add<Image>(Place(tile, new Vector2(0f, 40f), new Vector2(180f, 180f))).Sprite = icon;
            graphics += 2;
            // The first 24 tiles get a badge and the first 30 a price, so there are tiles with
            // both, with a price alone and with neither.
            if (i < 24)
            {
                Add<Shape>(Place(tile, new Vector2(110f, 140f), new Vector2(60f, 60f))).Kind = ShapeKind.Circle;
                graphics++;
            }

            if (i < 30)
            {
                var price = Text(Place(tile, new Vector2(0f, -130f), new Vector2(260f, 60f)), "4,99 € Mega Bundle");
                price.Overflow = TextOverflow.Ellipsis;
                price.Wrap = false;
                labels++;
                graphics++;
            }
        }

        // The sum is 9 for the counters, 7 headers, 6 buttons, 3 in the preview, 1 view
        // background, 120 for the tiles, 24 badges and 30 prices: 200. Labels are 3 + 7 + 30 = 40.
        // Whoever changes the screen must keep counters and totals in step, or the setup throws.
        if (graphics != 200 || labels != 40)
        {
            throw new InvalidOperationException($"the screen has {graphics} graphics and {labels} labels");
        }

        _ui = UiSystem.Current;
        for (int i = 0; i < 10; i++)
        {
            EngineRuntime.Current.Loop.RunFrame(1f / 60f);
            ScreenFrame();
        }
    }

    [Benchmark]
    public int ScreenFrame()
    {
        _ui.Prepare();
        return _ui.DrawList.Vertices.Count + _ui.DrawList.Glyphs.Count;
    }

    private static T Add<T>(RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();

    private static void Sliced(RectTransform rt, Sprite sprite)
    {
        var image = Add<Image>(rt);
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
    }

    private static Label Text(RectTransform rt, string text)
    {
        var label = Add<Label>(rt);
        label.Text = text;
        label.FontSize = 48f;
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    private static RectTransform Place(Transform parent, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)new SceneObject("Widget", typeof(RectTransform)).Transform;
        rt.SetParent(parent, false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
