/*
 * Tests the per-frame input state and the debug panel. Input is fed through the shared state or a
 * scripted input and becomes visible only after a step, so the tests alternate feeding and
 * stepping before they assert. The panel tests point the current panel at a sample options object,
 * or add drawing sections to it, and read errors back from the captured log. The sample's member
 * order and attributes decide the categories and indexes that the panel test expects.
 */
using System.ComponentModel;
using System.Numerics;
using Engine.Input;
using Engine.Ui;
using R3;

namespace Engine.Tests.Input;

public sealed class InputTests : EngineTest
{
    /// <summary>
    /// Taking the feed makes one object its owner. The same owner may take it again, a different
    /// one gets an exception until the first handle is disposed, and both changes of hands drop
    /// whatever was pressed.
    /// </summary>
    [Fact]
    public void A_driver_holds_the_pointer_feed_alone_until_it_gives_it_back()
    {
        var state = Engine.Input.Input.State;
        var driver = new object();
        // The press is fed but no frame has run yet, so it is still waiting when the driver takes
        // the feed.
        state.FeedMouse(new Vector2(10f, 10f), leftDown: true);
        var feed = state.TakePointerFeed(driver);
        Assert.True(state.IsPointerFeedTaken);

        // What the platform had fed for the next frame is gone: nothing is held through the hand-over.
        Step();
        Assert.False(state.IsPointerDown(0));
        state.TakePointerFeed(driver);
        Assert.Throws<InvalidOperationException>(() => state.TakePointerFeed(new object()));

        // Fed while the driver holds the feed, this touch counts as a press on the next frame,
        // then has to vanish when the handle is disposed below.
        state.FeedTouch(1, new Vector2(5f, 5f));
        Step();
        Assert.True(state.WasPointerPressed(1));

        feed.Dispose();
        Assert.False(state.IsPointerFeedTaken);
        Step();
        Assert.False(state.IsPointerDown(1));
        // Taking the feed with a new owner would throw if the earlier one still held it, so this
        // line checks the release without an assert.
        state.TakePointerFeed(new object()).Dispose();
    }

    /// <summary>
    /// Pressed and released are true only in the frame where the change arrives, while down stays
    /// true for as long as the key or pointer is held. Hence the second step without new input:
    /// down remains and pressed is gone.
    /// </summary>
    [Fact]
    public void Keys_and_pointers_report_down_pressed_and_released_per_frame()
    {
        var input = new ScriptedInput();
        var state = Engine.Input.Input.State;
        input.Key(Key.Space, true).MouseDown(new Vector2(10f, 20f));
        Step();
        Assert.True(state.GetKeyDown(Key.Space) && state.GetKey(Key.Space));
        Assert.True(state.WasPointerPressed(0));
        Assert.Equal(new Vector2(10f, 20f), Engine.Input.Input.MousePosition);
        Step();
        Assert.False(state.GetKeyDown(Key.Space));
        Assert.True(state.GetKey(Key.Space));
        Assert.True(state.IsPointerDown(0) && !state.WasPointerPressed(0));
        input.Key(Key.Space, false).MouseUp().TouchDown(3, new Vector2(5f, 5f));
        Step();
        Assert.True(state.GetKeyUp(Key.Space));
        Assert.True(state.WasPointerReleased(0));
        Assert.True(state.WasPointerPressed(3));
        input.TouchUp(3);
        Step();
        Assert.True(state.WasPointerReleased(3));

        // A reset swallows what is held: no fresh press comes out of it.
        input.Key(Key.A, true);
        // The key was fed but not stepped. The reset comes between the two, so the next frame must
        // not report it as newly pressed.
        Engine.Input.Input.ResetInputAxes();
        Step();
        Assert.False(state.GetKeyDown(Key.A));
    }

    /// <summary>
    /// Three presses run with two handlers, then one, then none. The handlers record popup and then
    /// panel, while the stream counts all three.
    /// </summary>
    [Fact]
    public void Escape_goes_back_to_the_top_handler_only_and_always_on_the_stream()
    {
        var calls = new List<string>();
        int stream = 0;
        using var _ = Engine.Input.Input.Back.Subscribe(_ => stream++);
        var lower = Engine.Input.Input.PushBackHandler(() => calls.Add("panel"));
        var upper = Engine.Input.Input.PushBackHandler(() => calls.Add("popup"));
        var input = new ScriptedInput();
        // The release needs a frame of its own. Without it the key would still be down at the next
        // call and give no new press.
        void PressEsc()
        {
            input.Key(Key.Escape, true);
            Step();
            input.Key(Key.Escape, false);
            Step();
        }

        PressEsc();
        upper.Dispose();
        PressEsc();
        lower.Dispose();
        PressEsc();
        Assert.Equal(["popup", "panel"], calls);
        Assert.Equal(3, stream);
    }
}

/// <summary>
/// Target for the panel test. Categories are expected in the order their first member is declared
/// here, and the test picks options by index, so moving a member or changing its category shifts
/// what the test looks at.
/// </summary>
public sealed class SampleOptions
{
    [Category("Levels")]
    [DisplayName("Specified Level")]
    public uint SpecifiedLevel { get; set; } = 1;

    [Category("Go To")]
    [DisplayName("Level To Go")]
    public int LevelToGo { get; set; } = 1;

    [Category("Bottom")]
    public string Space { get; } = "Space 1";

    /// <summary>
    /// Without a category it lands in Default, and the private setter makes the panel treat it as
    /// read-only, like the property that has only a getter.
    /// </summary>
    public int Calls { get; private set; }

    [Category("Levels")]
    [DisplayName("Win Level")]
    public void WinLevel() => Calls++;

    /// <summary>
    /// Throws on purpose, so the test can see that a failing action is logged and does not escape
    /// from the invoke call.
    /// </summary>
    [Category("Currency")]
    [DisplayName("+1000")]
    public void AddThousand() => throw new InvalidOperationException("broken option");
}

public sealed class DebugPanelTests : EngineTest
{
    [Fact]
    public void The_panel_lists_options_by_category_edits_numbers_and_runs_actions()
    {
        var target = new SampleOptions();
        var panel = DebugPanel.Current;
        panel.SetTarget(target);
        var cats = panel.Categories;
        Assert.Equal(["Levels", "Go To", "Bottom", "Default", "Currency"], cats.Select(c => c.Name));
        Assert.Equal(["Specified Level", "Win Level"], cats[0].Options.Select(o => o.DisplayName));
        Assert.Equal([DebugOptionKind.UInt, DebugOptionKind.Action], cats[0].Options.Select(o => o.Kind));
        Assert.Equal(DebugOptionKind.ReadOnly, cats[2].Options[0].Kind);
        Assert.Equal("Space 1", cats[2].Options[0].ValueText);
        Assert.Equal(DebugOptionKind.ReadOnly, cats[3].Options.Single(o => o.MemberName == "Calls").Kind);

        // A negative number written to an unsigned option is held at 0; a plain cast would have
        // wrapped it round to a huge value.
        cats[0].Options[0].SetInt(-5);
        Assert.Equal(0u, target.SpecifiedLevel);
        cats[1].Options[0].SetInt(42);
        Assert.Equal(42, target.LevelToGo);
        cats[0].Options[1].Invoke();
        Assert.Equal(1, target.Calls);
        cats[4].Options[0].Invoke();
        Assert.Contains(Logged, e => e.Message.Contains("broken option", StringComparison.Ordinal));
    }

    [Fact]
    public void Sections_draw_in_order_with_the_gui_only_while_drawing_and_a_failing_one_is_logged()
    {
        var panel = DebugPanel.Current;
        var gui = new NullGui();
        var seen = new List<string>();
        // Each section records whether the panel exposes the very gui object it was handed, which
        // must be so only during drawing.
        using var first = panel.AddSection("First", g => seen.Add("first " + ReferenceEquals(panel.Gui, g)));
        var broken = panel.AddSection("Broken", _ => throw new InvalidOperationException("broken section"));
        using var last = panel.AddSection("Last", g => seen.Add("last " + ReferenceEquals(panel.Gui, g)));
        Assert.Equal(["First", "Broken", "Last"], panel.Sections.Select(s => s.Title));

        // The broken section sits in the middle on purpose: the last one is reached only if the
        // exception is caught for each section on its own.
        panel.DrawSections(gui);
        Assert.Equal(["first True", "last True"], seen);
        Assert.Null(panel.Gui);
        // The text may arrive as the logged exception or inside the message, and either one
        // satisfies the check.
        Assert.Contains(Logged, e => e.Exception?.Message == "broken section" || e.Message.Contains("broken section", StringComparison.Ordinal));

        broken.Dispose();
        Assert.Equal(["First", "Last"], panel.Sections.Select(s => s.Title));
    }

    [Fact]
    public void F1_opens_the_panel_only_where_it_is_available()
    {
        var panel = DebugPanel.Current;
        var input = new ScriptedInput();
        panel.IsAvailable = false;
        input.Key(Key.F1, true);
        Step();
        Assert.False(panel.IsOpen);
        // F1 is released and stepped so that the next press is a new one. Otherwise the key would
        // just count as held and could not show that availability is what matters.
        input.Key(Key.F1, false);
        Step();
        panel.IsAvailable = true;
        input.Key(Key.F1, true);
        Step();
        Assert.True(panel.IsOpen);

        var dir = Directory.CreateTempSubdirectory("eh-debug-");
        try
        {
            // With no flag, no value and no file the answer is false. Each later call changes one
            // of the three, so each is shown to be enough alone; the file comes last because it
            // stays in the folder.
            Assert.False(DebugPanel.IsEnabledBy(false, null, dir.FullName));
            Assert.True(DebugPanel.IsEnabledBy(false, "1", dir.FullName));
            Assert.True(DebugPanel.IsEnabledBy(true, null, dir.FullName));
            File.WriteAllText(Path.Combine(dir.FullName, DebugPanel.EnableFileName), string.Empty);
            Assert.True(DebugPanel.IsEnabledBy(false, null, dir.FullName));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Draws nothing and reports no click or selection. The section test needs it only as an object
    /// whose identity can be compared.
    /// </summary>
    private sealed class NullGui : IDebugGui
    {
        public bool Button(string label, Rect rect, DebugButtonColors colors) => false;

        public void Label(string text, DebugLabelStyle style)
        {
        }

        public bool Selectable(string label, bool selected) => false;
    }
}
