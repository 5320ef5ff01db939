/*
 * Checks the editor helpers from plain tests: calling methods by name, deriving button colours,
 * components that build or log something when added, and the debug panel's button section.
 * ButtonTarget and its derived type record the calls made on them, while OtherObject lacks the
 * method asked for. For the panel, a test puts labels into RecordingGui's Click, has the panel
 * draw the section, and then reads Drawn and Colors or the objects that the buttons changed.
 */
using Assets._Code.Utility;
using Data.Pets;
using EditorExtensions;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Platform;
using Engine.Ui;
using Envirnoment.Obstacles;
using Utility.DebugScripts;

namespace Game.Tests.core;

/// <summary>
/// Its methods differ in access, parameters and outcome, so that calling by name can be checked for
/// each case. Calls keeps the order in which they ran.
/// </summary>
public class ButtonTarget
{
    public List<string> Calls { get; } = new();

    public void Open() => Calls.Add("Open");

    private void Hidden() => Calls.Add("Hidden");

    protected void OnlyWithArgument(int n) => Calls.Add("OnlyWithArgument " + n);

    public void Throws() => throw new InvalidOperationException("boom");

    /// <summary>
    /// The error messages name an object by this text, so the expected strings in the test depend
    /// on it.
    /// </summary>
    public override string ToString() => "target";
}

public sealed class DerivedButtonTarget : ButtonTarget
{
    public override string ToString() => "derived";
}

public sealed class OtherObject
{
    public override string ToString() => "other";
}

/// <summary>A gui that remembers what a section drew and answers the clicks a test asks for.</summary>
public sealed class RecordingGui : IDebugGui
{
    public List<string> Drawn { get; } = new();

    /// <summary>
    /// Holds the colours of the last button drawn under each label; a later one with the same label
    /// replaces them.
    /// </summary>
    public Dictionary<string, DebugButtonColors> Colors { get; } = new();

    /// <summary>
    /// Labels waiting to be clicked. A label stays here until something with that label is drawn,
    /// which may be in a later pass.
    /// </summary>
    public HashSet<string> Click { get; } = new();

    public bool Button(string label, Rect rect, DebugButtonColors colors)
    {
        Drawn.Add("button " + label);
        Colors[label] = colors;
        // Remove returns true only if the label was waiting, and takes it out, so one request
        // gives one click even when the section is drawn again.
        return Click.Remove(label);
    }

    public void Label(string text, DebugLabelStyle style) => Drawn.Add("label " + text);

    public bool Selectable(string label, bool selected)
    {
        // The prefix shows the selection state, which lets a test tell the chosen line from the
        // others.
        Drawn.Add((selected ? "selected " : "line ") + label);
        return Click.Remove(label);
    }
}

public sealed class EditorToolsTests : GameTest
{
    private List<string> Lines(LogLevel level) => Logged.Where(e => e.Level == level).Select(e => e.Message).ToList();

    [Fact]
    public void Method_by_name_is_called_on_each_object_public_or_not_and_a_missing_one_is_logged()
    {
        var a = new ButtonTarget();
        var b = new DerivedButtonTarget();
        var other = new OtherObject();

        // The object without the method sits between the two that have it, so b's recorded call
        // also shows that a miss does not end the loop.
        EditorExtensionExt.CallMethod("Open", [a, other, b]);
        EditorExtensionExt.CallMethod("Hidden", [a, b]);
        EditorExtensionExt.CallMethod("OnlyWithArgument", [a]);
        EditorExtensionExt.CallMethod("Throws", [a]);

        // The private method of the base type is found for the derived object too; one with parameters is not taken.
        Assert.Equal(new[] { "Open", "Hidden" }, a.Calls);
        Assert.Equal(new[] { "Open", "Hidden" }, b.Calls);
        // An entry's exception message is preferred to its own text, so the exception thrown by
        // the target must be logged with "boom" as its message and not inside a wrapper's text.
        Assert.Equal(
            new[] { "Object other doesn't contain Open method", "Object target doesn't contain OnlyWithArgument method", "boom" },
            Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Exception?.Message ?? e.Message));
    }

    /// <summary>
    /// Each row gives a colour, a factor and the two expected results. In the first, red 0.2 with
    /// factor 0.1 gives 0.3 for the highlight and 0.4 for the selected colour. The third row
    /// reaches 1.1 and 1.3, so sums are not clamped at 1, and the fourth has a negative factor,
    /// which darkens.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.3f, 0.4f, 0.5f, 0.1f, 0.3f, 0.4f, 0.5f, 0.4f, 0.5f, 0.6f)]
    [InlineData(0f, 0f, 0f, 1f, 0.25f, 0.25f, 0.25f, 0.25f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0.9f, 0.5f, 0.1f, 0f, 0.2f, 1.1f, 0.7f, 0.3f, 1.3f, 0.9f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.8f, -0.1f, 0.4f, 0.4f, 0.4f, 0.3f, 0.3f, 0.3f)]
    public void Variations_add_the_factor_once_and_twice_to_each_colour_and_keep_alpha(
        float r, float g, float b, float a, float factor, float hr, float hg, float hb, float sr, float sg, float sb)
    {
        EditorExtensionExt.CreateVariations(new Color(r, g, b, a), factor, out var highlight, out var selected);
        AssertColor(new Color(hr, hg, hb, a), highlight);
        AssertColor(new Color(sr, sg, sb, a), selected);
    }

    [Fact]
    public void Event_system_creator_makes_one_under_itself_only_when_the_scene_has_none()
    {
        // The creator does its work while it is being added, so the event system can be looked up
        // with no step in between.
        var first = new SceneObject("ui root").AddComponent<EventSystemCreator>();
        var made = Assert.Single(SceneObject.FindAll<EventSystem>());
        Assert.Equal(EventSystemCreator.ObjectName, made.SceneObject.Name);
        Assert.Same(first.Transform, made.Transform.Parent);
        Assert.NotNull(made.GetComponent<StandaloneInputModule>());

        new SceneObject("second root").AddComponent<EventSystemCreator>();
        // Finding the same single instance shows that the second creator neither added another nor
        // replaced the first.
        Assert.Same(made, Assert.Single(SceneObject.FindAll<EventSystem>()));
    }

    /// <summary>
    /// The target is the child at index + 2, and -1 means that no link is expected. With three
    /// children, index 0 links to 2, while index 1 would need a child 3 that does not exist.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2)]
    [InlineData(1, 4, 3)]
    [InlineData(1, 3, -1)]
    [InlineData(2, 3, -1)]
    public void Off_mesh_link_creator_links_to_the_child_two_places_on_and_always_removes_itself(int index, int children, int linkedTo)
    {
        var row = new SceneObject("spline").Transform;
        var points = new List<Transform>();
        for (int i = 0; i < children; i++)
        {
            var p = new SceneObject("point " + i).Transform;
            p.SetParent(row);
            points.Add(p);
        }

        // The creator reads its siblings as it is added, so all the points must already be under
        // the row by now.
        var creator = points[index].SceneObject.AddComponent<SplineOffMeshLinkCreator>();

        // The creator goes whether or not it made a link, so this is checked before the two cases
        // part.
        Assert.True(creator.IsDestroyed);
        var link = points[index].SceneObject.GetComponent<OffMeshLink>();
        if (linkedTo < 0)
        {
            Assert.Null(link);
            return;
        }

        Assert.Same(points[index], link!.StartTransform);
        Assert.Same(points[linkedTo], link.EndTransform);
    }

    [Fact]
    public void Off_mesh_link_creator_keeps_a_link_there_is_and_goes_without_a_parent()
    {
        var row = new SceneObject("spline").Transform;
        var p0 = new SceneObject("p0").Transform;
        var p1 = new SceneObject("p1").Transform;
        var p2 = new SceneObject("p2").Transform;
        foreach (var p in new[] { p0, p1, p2 })
        {
            p.SetParent(row);
        }

        var existing = p0.SceneObject.AddComponent<OffMeshLink>();
        // The creator would have chosen p2, two places on. An end that is still p1 therefore shows
        // that the existing link was not rewritten.
        existing.EndTransform = p1;
        var creator = p0.SceneObject.AddComponent<SplineOffMeshLinkCreator>();
        Assert.True(creator.IsDestroyed);
        Assert.Same(existing, Assert.Single(p0.SceneObject.GetComponents<OffMeshLink>()));
        Assert.Same(p1, existing.EndTransform);

        // With no parent there are no siblings to count, and the creator must still remove itself
        // without failing.
        var lone = new SceneObject("lone").AddComponent<SplineOffMeshLinkCreator>();
        Assert.True(lone.IsDestroyed);
        Assert.Null(lone.SceneObject.GetComponent<OffMeshLink>());
    }

    [Fact]
    public void Debug_components_log_enabling_disabling_and_the_children_once()
    {
        var o = new SceneObject("Crate");
        // Adding this to an active object logs the first "enabled" line; the three switches below
        // give the other three Crate lines.
        o.AddComponent<DebugEnabled>();
        o.AddComponent<DebugDisabled>();
        o.SetActive(false);
        o.SetActive(true);
        o.SetActive(false);

        var parent = new SceneObject("Row");
        new SceneObject("A").Transform.SetParent(parent.Transform);
        var b = new SceneObject("B").Transform;
        b.SetParent(parent.Transform);
        // A grandchild of the row. It is missing from the expected lines, because only direct
        // children are listed.
        new SceneObject("B1").Transform.SetParent(b);
        var lister = parent.AddComponent<DebugOutputChildren>();
        // Switching the component off and on must not list the children a second time.
        lister.Enabled = false;
        lister.Enabled = true;

        Assert.Equal(
            new[] { "Object Crate enabled", "Disabled object Crate", "Object Crate enabled", "Disabled object Crate", "A", "B" },
            Lines(LogLevel.Info));
    }

    [Fact]
    public void Panel_lists_a_scene_object_with_buttons_and_its_button_calls_the_method()
    {
        var crate = new SceneObject("Crate");
        var model = crate.AddComponent<BreakableModel>();
        var shard = new SceneObject("Shard");
        shard.AddComponent<Rigidbody>();
        shard.Transform.SetParent(crate.Transform);
        // This child has no Rigidbody, so it must not be counted as a shard when the button is
        // pressed.
        new SceneObject("Plain").Transform.SetParent(crate.Transform);
        Assert.Empty(model.Shards);

        var panel = DebugPanel.Current;
        var section = Assert.Single(panel.Sections, s => s.Title == AddButtonInspector.SectionTitle);
        var gui = new RecordingGui();
        // The Refresh click is answered in the first pass, after which the crate is in the list.
        // Nothing is selected yet, so its component's button is not drawn.
        gui.Click.Add(AddButtonInspector.RefreshLabel);
        panel.DrawSection(section, gui);
        Assert.Contains("line Crate", gui.Drawn);
        Assert.DoesNotContain("button Find shards in childrens", gui.Drawn);

        // Choosing the line selects the object; its component's button shows, in the hover and pressed variations.
        gui.Click.Add("Crate");
        panel.DrawSection(section, gui);
        Assert.Same(crate, panel.Selected);
        // The pass that handled the click may have drawn entries from before the selection, so the
        // record is cleared and a fresh pass is compared.
        gui.Drawn.Clear();
        panel.DrawSection(section, gui);
        // Other objects may be listed too, so unselected lines are filtered out and only the order
        // of the remaining entries is checked.
        Assert.Equal(new[] { "button Refresh", "selected Crate", "label BreakableModel", "button Find shards in childrens" }, gui.Drawn.Where(d => !d.StartsWith("line ", StringComparison.Ordinal)));
        var colors = gui.Colors["Find shards in childrens"];
        // The expected colours are worked out from the button's own normal colour, so the check
        // holds whatever that colour is.
        EditorExtensionExt.CreateVariations(colors.Normal, EditorExtensionExt.ButtonVariationFactor, out var hover, out var pressed);
        Assert.Equal((hover, pressed), (colors.Hovered, colors.Pressed));

        gui.Click.Add("Find shards in childrens");
        panel.DrawSection(section, gui);
        Assert.Same(shard, Assert.Single(model.Shards).Shard);
        // Pressing the button also switches the shard off, besides recording it in the model.
        Assert.False(shard.ActiveSelf);

        // Objects the panel inspects beside the selection (assets too) share one button per type, which calls each.
        var pets = new[] { new PetConfig(), new PetConfig() };
        // Without a selection the crate's button is gone, leaving only the inspected assets to
        // supply buttons.
        panel.Selected = null;
        panel.Inspect(pets[0], pets[1]);
        gui.Drawn.Clear();
        gui.Click.Add("Generate Random Id (8 symbols)");
        panel.DrawSection(section, gui);
        // Comparing everything from the label onwards shows that two configs give one label and
        // one button. If the label were missing, IndexOf would give -1, Skip would drop nothing
        // and the comparison would fail.
        Assert.Equal(new[] { "label PetConfig", "button Generate Random Id (8 symbols)" }, gui.Drawn.Skip(gui.Drawn.IndexOf("label PetConfig")));
        Assert.All(pets, p => Assert.Equal(8, p.Id?.Length));
        // Differing ids show that the method ran separately on each config.
        Assert.NotEqual(pets[0].Id, pets[1].Id);
    }

    /// <summary>
    /// Compares to five decimals, since sums such as 0.2 + 0.1 are not exact in floating point.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
    }
}
