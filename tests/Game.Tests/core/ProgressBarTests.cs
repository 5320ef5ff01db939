/*
 * Checks a single progress bar and its pooled, segmented variant by advancing simulated frames.
 * The single-bar tests build a bar over a filled image, request changes, then let Step move time
 * so that fill amount and callbacks can be read between frames. The segment test grows, shrinks
 * and regrows one bar, comparing its segment list with the pool's counts and with the transform
 * children.
 */
using Engine;
using Engine.Data;
using Engine.Ui;
using Pooling;
using UI;
using UI.ProgressBar;

namespace Game.Tests.core;

public sealed class ProgressBarTests : GameTest
{
    private static (ProgressBarUI Bar, Image Image) MakeBar()
    {
        var o = new SceneObject("bar", typeof(RectTransform));
        var image = o.AddComponent<Image>();
        // The tests read progress back through FillAmount, so the image is a filled one and starts
        // empty before the bar is attached.
        image.Type = ImageType.Filled;
        image.FillAmount = 0f;
        return (o.AddComponent<ProgressBarUI>(), image);
    }

    [Fact]
    public void A_change_moves_at_the_fill_speed_and_calls_back_once_on_arrival()
    {
        var (bar, image) = MakeBar();
        int calls = 0;
        bar.ProgressChanged(0.5f, () => calls++);
        // Four steps of 0.1 s give 0.4, a speed of one full bar per second; the fifth step lands
        // on 0.5.
        Step(4, 0.1f);
        Assert.Equal(0.4f, image.FillAmount, 4);
        Assert.Equal(0, calls);
        Step(1, 0.1f);
        Assert.Equal(0.5f, image.FillAmount, 4);
        Step(10, 0.1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_instant_change_forgets_a_pending_callback()
    {
        var (bar, image) = MakeBar();
        int calls = 0;
        bar.ProgressChanged(0.8f, () => calls++);
        Step(2, 0.1f);
        bar.ProgressChanged(0.3f, true);
        Assert.Equal(0.3f, image.FillAmount);
        // Two more seconds would be ample to reach 0.8 if the first change were still alive.
        Step(20, 0.1f);
        Assert.Equal(0, calls);
        Assert.Equal(0.3f, image.FillAmount);
    }

    [Fact]
    public void A_callback_that_starts_a_new_change_on_the_same_bar_is_honoured()
    {
        var (bar, image) = MakeBar();
        var calls = new List<string>();
        bar.ProgressChanged(0.2f, () =>
        {
            calls.Add("first");
            // Runs while the first change is still being completed, so clearing the callback after
            // invoking it would lose this second one.
            bar.ProgressChanged(0.6f, () => calls.Add("second"));
        });

        Step(30, 0.1f);

        Assert.Equal(["first", "second"], calls);
        Assert.Equal(0.6f, image.FillAmount, 4);
    }

    [Fact]
    public void Segments_come_from_the_pool_go_back_to_it_and_fill_from_the_first()
    {
        var pooler = new SceneObject("pooler").AddComponent<GenericPooler>();
        var template = AssetDatabase.Load<Prefab>("prefabs/core/ProgressBarSegment.prefab.json").Root;
        var o = new SceneObject("multi", typeof(RectTransform));
        var content = new SceneObject("content", typeof(RectTransform));
        content.Transform.SetParent(o.Transform, false);
        var multi = o.AddComponent<ProgressBarMultiSegmentUI>().Set("_segmentTemplate", template).Set("_content", content.Transform);

        multi.SetSegmentCount(5);
        var first = multi.Segments.ToList();
        multi.FillFirst(5, true, true);
        multi.SetSegmentCount(3);
        // The pool is keyed by the template: of five segments, three stay in use and two wait,
        // switched off.
        var pool = pooler.PoolerLibrary[template];
        Assert.Equal(3, pool.InUseElements.Count);
        Assert.Equal(2, pool.AvailableElementsCount);
        Assert.Equal(first.Take(3), multi.Segments);
        // All five were filled before the shrink, so zeros here show that changing the count also
        // empties the survivors.
        Assert.All(multi.Segments, s => Assert.Equal(0f, s.Bar.Value));
        Assert.All(first.Skip(3), s => Assert.False(s.SceneObject.ActiveSelf));

        multi.SetSegmentCount(5);
        Assert.Empty(pool.AvailableElements);
        Assert.Equal(5, pool.GetTotalObjectCount());
        Assert.All(multi.Segments, s => Assert.Same(content.Transform, s.Transform.Parent));
        // Reused segments must also sit in list order among the children, or the bar would fill
        // out of sequence.
        Assert.Equal(multi.Segments.Select(s => s.Transform), Enumerable.Range(0, content.Transform.ChildCount).Select(content.Transform.GetChild));

        multi.SetSegmentCount(4);
        multi.FillFirst(2, true, true);
        Assert.Equal([1f, 1f, 0f, 0f], multi.Segments.Select(s => s.Bar.Value));
    }
}
