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
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10f;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 100; i++)
        {
            var row = Rect($"Row {i}", content, new Vector2(0f, 120f));
            row.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.4f);
            Rect("Icon", row, new Vector2(100f, 100f)).SceneObject.AddComponent<Image>();
            var bar = Rect("Bar", row, new Vector2(400f, 30f)).SceneObject.AddComponent<Image>();
            bar.Type = ImageType.Filled;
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
        _input.FeedMouse(Vector2.Zero, false);
        _input.FeedTouch(1, new Vector2(270f, 300f + (_frame % 200)));
        EngineRuntime.Current.Loop.RunFrame(1f / 60f);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        return rt;
    }
}
