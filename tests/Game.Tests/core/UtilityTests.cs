/*
 * Covers the small shared helpers: event firing, singletons, seeded random numbers, weighted
 * tables, text and number formatting, hierarchy lookups, coroutine waits, screen polling and
 * rectangle insets. Most tests are independent and call a helper directly with literal inputs and
 * expected results. Those that depend on frames, such as the counting wait and the resolution
 * detector, advance the engine with Step first. Boss and Marker exist only as components for the
 * lookup tests to find, Marker also serving as a coroutine host.
 */
using System.Numerics;
using Animations;
using Engine;
using R3;
using SignalsFramework;
using Utility;
using Utility.Probabilities;

namespace Game.Tests.core;

public sealed class Boss : Singleton<Boss>
{
}

public sealed class Marker : Behaviour
{
}

public sealed class UtilityTests : GameTest
{
    [Fact]
    public void Fire_runs_every_subscriber_in_order_before_returning()
    {
        var s = new Subject<int>();
        var seen = new List<string>();
        // Firing without subscribers is allowed, and the value is not replayed: the later
        // subscribers never see 1.
        s.Fire(1);
        s.Subscribe(v => seen.Add($"a{v}"));
        s.Subscribe(v => seen.Add($"b{v}"));
        s.Fire(2);
        // Added after Fire returns, so its last place in the list proves that delivery is
        // synchronous.
        seen.Add("after");
        Assert.Equal(new[] { "a2", "b2", "after" }, seen);
    }

    [Fact]
    public void Singleton_is_found_on_first_use_and_again_after_its_object_goes()
    {
        Assert.False(Boss.ObjectExists());
        Assert.Null(Boss.Instance);
        var first = new SceneObject("boss").AddComponent<Boss>();
        // Still false although the object exists: ObjectExists only reports an instance already
        // found, and reading Instance is what performs the search.
        Assert.False(Boss.ObjectExists());
        Assert.Same(first, Boss.Instance);
        Assert.True(Boss.ObjectExists());

        EngineObject.Destroy(first.SceneObject);
        var second = new SceneObject("boss2").AddComponent<Boss>();
        // The destroyed boss must not be handed out from the cached reference; the search runs
        // again and finds the second.
        Assert.Same(second, Boss.Instance);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void CRandom_draws_the_sequence_of_a_seeded_system_random(int seed)
    {
        var ours = new CRandom(seed);
        // Both generators are drawn in lockstep with mixed calls, so a method that used up a
        // different number of samples would upset all later comparisons.
        var theirs = new System.Random(seed);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(theirs.Next(), ours.Next());
            Assert.Equal(theirs.Next(1000), ours.Next(1000));
            Assert.Equal(theirs.NextDouble(), ours.NextDouble());
            Assert.Equal(theirs.Next(-50, 50), ours.Range(-50, 50));
            // This span is wider than int.MaxValue, so a plain int subtraction of the bounds would
            // overflow.
            Assert.Equal(theirs.Next(int.MinValue, int.MaxValue), ours.Range(int.MinValue, int.MaxValue));
        }

        Assert.Equal(seed, ours.Seed);
    }

    [Fact]
    public void Probability_table_draws_by_weight_removes_and_copies()
    {
        var table = new ProbabilityTable<string>();
        table.Add(1, "rare");
        table.Add(3, "common");
        // Keys are running totals of the weights, 1 and then 1 + 3 = 4, not the weights
        // themselves.
        Assert.Equal(new[] { 1f, 4f }, table.Enumerator.Select(e => e.Key));

        int rare = 0;
        for (int i = 0; i < 8000; i++)
        {
            rare += table.RollRandom() == "rare" ? 1 : 0;
        }

        // The expected share is 1 / 4 = 0.25; over 8000 draws, the margin of 0.03 is about six
        // standard deviations, so chance failures are very unlikely.
        Assert.InRange(rare / 8000.0, 0.22, 0.28);

        var copy = new ProbabilityTable<string>();
        // The target starts with an entry of its own to show that CopyTo replaces the contents
        // instead of adding to them.
        copy.Add(5, "stale");
        table.CopyTo(copy);
        Assert.Equal(new[] { (1f, "rare"), (4f, "common") }, copy.Enumerator.Select(e => (e.Key, e.Value)));

        table.RemoveElement("rare");
        // Removing the weight of 1 leaves 3, and the later draws must have no gap where the
        // removed entry was.
        Assert.Equal(3f, table.SumWeight);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal("common", table.RollRandom()));

        // A value already in the table and a weight of zero are both refused, while rolling an
        // empty table yields null instead of throwing.
        Assert.Throws<ArgumentException>(() => table.Add(2, "common"));
        Assert.Throws<ArgumentException>(() => table.Add(0, "zero"));
        Assert.Null(new ProbabilityTable<string>().RollRandom());
    }

    [Fact]
    public void Random_ids_use_capitals_and_digits()
    {
        Assert.Equal(string.Empty, RandomIdGenerator.Generate(0));
        var id = RandomIdGenerator.Generate(8);
        Assert.Equal(8, id.Length);
        Assert.All(id, c => Assert.True(char.IsAsciiLetterUpper(c) || char.IsAsciiDigit(c)));
    }

    [Fact]
    public void Cached_number_texts()
    {
        Assert.Equal("05", StringCache.CachedDoubleDigits(5));
        Assert.Equal("10", StringCache.CachedDoubleDigits(10));
        Assert.Equal("1,234", StringCache.CachedThousandsString(1234));
        Assert.Equal("3.", StringCache.CachedDotString(3));
        // The int and long overloads return the same string instance, so they share cached text
        // and do not just produce equal results.
        Assert.Same(StringCache.CachedString(77), StringCache.CachedString(77L));
        Assert.Equal("1", StringCache.CachedStringAnalytics(true));
    }

    [Fact]
    public void Text_and_list_helpers()
    {
        var buffer = new List<string> { "stale" };
        "a,,b".BufferSplit(',', buffer);
        // The buffer is emptied before filling, so "stale" is gone, and the empty piece between
        // the commas is kept, as is a trailing one.
        Assert.Equal(new[] { "a", string.Empty, "b" }, buffer);
        "a,".BufferSplit(',', buffer);
        Assert.Equal(new[] { "a", string.Empty }, buffer);
        ((string?)null).BufferSplit(',', buffer);
        // A null source leaves the buffer as it was, still holding two entries from the previous
        // split; a null buffer throws.
        Assert.Equal(2, buffer.Count);
        Assert.Throws<ArgumentNullException>(() => "x".BufferSplit(',', null!));

        var list = new List<string?> { null, null, "a" };
        // The result tells whether anything was removed.
        Assert.True(list.RemoveNullEntries());
        Assert.Equal(new[] { "a" }, list);

        Assert.Equal(20, 27.FloorToTen());
        // Rounds towards negative infinity: integer division would turn -3 into 0, but the floor
        // is -10.
        Assert.Equal(-10, (-3).FloorToTen());
        // A negative second number checks that its sign bits do not spill into the first when the
        // two are packed together.
        5.PackWith(-9).Unpack(out int a, out int b);
        Assert.Equal((5, -9), (a, b));
        // Digits are cut, not rounded: rounding 1.2399 to two places would give 1.24.
        Assert.Equal(1.23f, 1.2399f.Truncate(2), 4);
        // Takes what follows "a" and drops one part from the end, leaving b and c joined with the
        // platform's separator. A folder that is not in the path gives null.
        Assert.Equal(Path.Combine("b", "c"), "a/b/c/file.png".GetRightPartOfPath("a", 1));
        Assert.Null("a/b".GetRightPartOfPath("z", 0));
    }

    [Theory]
    [InlineData("fire and fireball", "fire", "ice", "ice and fireball")]
    [InlineData("a.b and axb", "a.b", "X", "X and axb")]           // the word is matched literally
    [InlineData("<sprite>fire</sprite> fire", "fire", "F", "<sprite>fire</sprite> F")]
    [InlineData("cost $5", "cost", "$0 price", "$0 price $5")]       // the replacement is literal too
    public void Replace_whole_word(string text, string word, string replacement, string expected)
        => Assert.Equal(expected, text.ReplaceWholeWord(word, replacement));

    [Fact]
    public void Owner_lookup_climbs_to_the_nearest_parent_with_the_component()
    {
        var enemy = new SceneObject("enemy");
        var marker = enemy.AddComponent<Marker>();
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(enemy.Transform);
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(arm.Transform);

        // The search starts at the hand, passes the arm, which has no marker, and ends at the
        // enemy two levels up; with no match on the way it returns null.
        Assert.Same(marker, ReferencingUtility.GetPhysRef<Marker>(hand));
        Assert.Null(ReferencingUtility.GetPhysRef<Boss>(hand));
        Assert.Equal("Marker:: (enemy) ", marker.ComponentName());
        Assert.True(marker.IsActive());
        enemy.SetActive(false);
        Assert.False(marker.IsActive());
        // A mask of 8 is 1 << 3, so the layer index is 3.
        Assert.Equal(3, new LayerMask(8).MaskToLayer());
    }

    [Fact]
    public void Animation_event_relays_publish_and_tolerate_no_subscribers()
    {
        var relay = new SceneObject("gun").AddComponent<ShootAnimationEvents>();
        // Raised before anyone listens: it must not throw, nor be replayed to the later
        // subscriber, whose count stays at 1.
        relay.Shoot();
        int shots = 0;
        relay.ShootEvent.Subscribe(_ => shots++);
        relay.Shoot();
        Assert.Equal(1, shots);
    }

    [Fact]
    public void Template_references_keep_the_first_holder_and_hierarchies_list_depth_first()
    {
        var first = new SceneObject("templates").AddComponent<TemplateReferences>();
        var dup = new SceneObject("dup");
        dup.AddComponent<TemplateReferences>();
        // One frame passes before the check, after which the second holder's whole object is gone
        // and the first remains the instance.
        Step();
        Assert.Same(first, TemplateReferences.Instance);
        Assert.True(dup.IsDestroyed);

        var root = new SceneObject("r").Transform;
        var a = new SceneObject("a").Transform;
        var a1 = new SceneObject("a1").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(root);
        a1.SetParent(a);
        b.SetParent(root);
        var list = new List<Transform>();
        CopyCollidersHireachy.SaveHierarchyToList(root, list);
        // The root comes first, and a's child is listed before its sibling b; a breadth-first walk
        // would give root, a, b, a1.
        Assert.Equal(new[] { root, a, a1, b }, list);
    }

    [Fact]
    public void Counting_wait_reports_each_step_then_finishes()
    {
        var host = new SceneObject("h").AddComponent<Marker>();
        var seen = new List<float>();
        bool done = false;
        // With countUp false the callback receives the time left after each 0.25 s interval,
        // starting at 0.75 and ending at 0.
        host.StartRoutine(WaitRoutineUtils.StartWaiting(1f, () => done = true, 0.25f, seen.Add, countUp: false));
        // Seventy frames are about 1.17 s, a little more than the one-second wait, so frame
        // rounding cannot cut off the last step.
        Step(70, 1f / 60f);
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f }, seen);
        Assert.True(done);
    }

    [Fact]
    public void The_resolution_detector_keeps_what_it_read_until_it_polls_and_then_follows_the_screen_each_frame()
    {
        Engine.Platform.Screen.SetSize(1080, 1920);
        // Init takes a snapshot of the 1080 x 1920 screen; until polling is switched on, the
        // resize below must go unnoticed.
        ResolutionDetector.Init();
        try
        {
            Engine.Platform.Screen.SetSize(540, 960);
            Step();
            Assert.Equal((1080, 1920, new Rect(0, 0, 1080, 1920)), (ResolutionDetector.ScreenWidth, ResolutionDetector.ScreenHeight, ResolutionDetector.SafeArea));

            ResolutionDetector.PollInRuntime();
            Step();
            Assert.Equal((540, 960, new Rect(0, 0, 540, 960)), (ResolutionDetector.ScreenWidth, ResolutionDetector.ScreenHeight, ResolutionDetector.SafeArea));
            Engine.Platform.Screen.SetSize(720, 1280);
            Step();
            Assert.Equal(new Rect(0, 0, 720, 1280), ResolutionDetector.SafeArea);
        }
        finally
        {
            // The screen size is shared engine state, so it is put back even when an assertion
            // fails, to keep later tests from inheriting it.
            Engine.Platform.Screen.SetSize(1080, 1920);
        }
    }

    // Edges of the child in its 400 x 300 parent, as (left, bottom, right, top), after every inset was set to 5 and
    // then one to 40.
    [Theory]
    [InlineData("left", 40f, 5f, 395f, 295f)]
    [InlineData("right", 5f, 5f, 360f, 295f)]
    [InlineData("top", 5f, 5f, 395f, 260f)]
    [InlineData("bottom", 5f, 40f, 395f, 295f)]
    public void Each_inset_helper_moves_one_edge_of_a_stretched_rectangle(string side, float left, float bottom, float right, float top)
    {
        var parent = (Engine.Ui.RectTransform)new SceneObject("Parent", typeof(Engine.Ui.RectTransform)).Transform;
        parent.SizeDelta = new Vector2(400f, 300f);
        var child = (Engine.Ui.RectTransform)new SceneObject("Child", typeof(Engine.Ui.RectTransform)).Transform;
        child.SetParent(parent, false);
        (child.AnchorMin, child.AnchorMax, child.Pivot) = (Vector2.Zero, Vector2.One, new Vector2(0.3f, 0.8f));
        // The four insets start at 5, so the rows also show that moving one edge leaves the other
        // three where they were.
        child.SetLeft(5f);
        child.SetRight(5f);
        child.SetTop(5f);
        child.SetBottom(5f);
        Action<Engine.Ui.RectTransform, float> set = side switch
        {
            "left" => SceneObjectExt.SetLeft,
            "right" => SceneObjectExt.SetRight,
            "top" => SceneObjectExt.SetTop,
            _ => SceneObjectExt.SetBottom,
        };
        set(child, 40f);

        // Corners run clockwise from the bottom left, so index 0 gives left and bottom, and index
        // 2 gives right and top.
        Span<Vector3> p = stackalloc Vector3[4];
        Span<Vector3> c = stackalloc Vector3[4];
        parent.GetWorldCorners(p);
        child.GetWorldCorners(c);
        // Measured from the parent's bottom-left corner: a right inset of 40 puts the edge at 400
        // - 40 = 360, and a top inset of 40 at 300 - 40 = 260.
        Assert.Equal((left, bottom, right, top), (c[0].X - p[0].X, c[0].Y - p[0].Y, c[2].X - p[0].X, c[2].Y - p[0].Y));
    }
}
