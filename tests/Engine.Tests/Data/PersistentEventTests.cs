/*
 * Checks calls that a data file wires to an event: an object reference, a component type, a method
 * name and an optional constant argument. Counter is the target and records each call as text, so
 * a test can compare which methods ran, in which order and with which values. The first test
 * presses a Button and raises an event that carries a value, then repeats the press on a runtime
 * copy. The theory checks that a call which does not fit its target is already refused while the
 * scene loads.
 */
using Engine.Data;
using Engine.Ui;

namespace Engine.Tests.Data;

/// <summary>A component whose methods data wires to events.</summary>
public sealed class Counter : Behaviour
{
    /// <summary>
    /// Raised by Hit with a float, which gives the wired methods a value when the data names no
    /// argument.
    /// </summary>
    [Serialized] private PersistentEvent<float> _onHit = new();

    /// <summary>
    /// Not marked as serialized and created anew with each component, so a copy starts with an
    /// empty list.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void Hit(float damage) => _onHit.Invoke(damage);

    public void Bump() => Calls.Add("bump");

    public void Add(int n) => Calls.Add($"add {n}");

    public void Scale(float f) => Calls.Add($"scale {f}");

    public void Say(string text) => Calls.Add($"say {text}");

    public void Switch(bool on) => Calls.Add($"switch {on}");

    /// <summary>
    /// Throws so that a test can see whether the calls wired after it still run.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("broken on purpose");
}

public sealed class PersistentEventTests : EngineTest
{
    /// <summary>
    /// Each call refers to "..", the parent of the button, so it finds the Counter of whichever
    /// instance the button belongs to. Fail stands second on purpose: four calls follow it.
    /// </summary>
    private const string PanelPrefab = """
        { "version": 1, "root": { "name": "Panel", "components": [ { "$type": "Counter" } ], "children": [
            { "name": "Ok", "components": [ { "$type": "Button", "_onClick": [
                { "ref": "..", "component": "Counter", "method": "Bump" },
                { "ref": "..", "component": "Counter", "method": "Fail" },
                { "ref": "..", "component": "Counter", "method": "Add", "argument": 2 },
                { "ref": "..", "component": "Counter", "method": "Scale", "argument": 0.5 },
                { "ref": "..", "component": "Counter", "method": "Say", "argument": "hi" },
                { "ref": "..", "component": "Counter", "method": "Switch", "argument": true } ] } ] } ] } }
        """;

    [Fact]
    public void Wired_calls_run_on_click_with_their_arguments_and_each_copy_calls_its_own_targets()
    {
        using var assets = new TempAssets("Main");
        assets.Write("prefabs/Panel.prefab.json", PanelPrefab);
        // B gets a second Counter on top of the one from the prefab, and its event is wired to the
        // Counter of A. The calls have no "argument", so what they receive depends on the value
        // the event is raised with.
        assets.Write("scenes/Main.scene.json", """
            { "version": 1, "objects": [
                { "prefab": "prefabs/Panel.prefab.json", "name": "A" },
                { "prefab": "prefabs/Panel.prefab.json", "name": "B", "components": [ { "$type": "Counter", "_onHit": [
                    { "ref": "A", "component": "Counter", "method": "Scale" }, { "ref": "A", "component": "Counter", "method": "Bump" } ] } ] }
            ] }
            """);

        var scene = SceneManager.LoadScene("Main");
        var (a, b) = (scene.Roots[0], scene.Roots[1]);
        a.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!.Press();

        var counterA = a.GetComponent<Counter>()!;
        // Five entries from six wired calls: Fail throws before it can record anything, and the
        // calls after it run all the same. The exception ends up in the log together with the
        // component and method name.
        Assert.Equal(new[] { "bump", "add 2", "scale 0.5", "say hi", "switch True" }, counterA.Calls);
        Assert.Contains(Logged, e => e.Message.Contains("Counter.Fail", StringComparison.Ordinal) && e.Message.Contains("broken on purpose", StringComparison.Ordinal));
        Assert.Empty(b.GetComponent<Counter>()!.Calls);

        // An event raised with a value hands it to a method that takes it; one that takes nothing is still called.
        counterA.Calls.Clear();
        // Index 1 is the Counter added in the scene; index 0 came with the prefab and has no calls
        // wired.
        b.GetComponents<Counter>()[1].Hit(3.5f);
        Assert.Equal(new[] { "scale 3.5", "bump" }, counterA.Calls);

        // A runtime copy calls its own counter, not the original's.
        var copy = SceneObject.Instantiate(a);
        copy.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!.Press();
        // Five again and not seven, so the two calls recorded on A were not copied along. A still
        // has two, so the press on the copy did not reach it.
        Assert.Equal(5, copy.GetComponent<Counter>()!.Calls.Count);
        Assert.Equal(2, counterA.Calls.Count);
    }

    /// <summary>
    /// Each row is one call and part of the problem text expected for it. The JSON type of the
    /// argument selects the method signature: "two" looks for an Add that takes a string, and 2 for
    /// a Say that takes an int or float. Without an argument a click has no value to pass, so only
    /// a method that takes nothing fits.
    /// </summary>
    public static TheoryData<string, string> BadCalls => new()
    {
        { """{ "ref": "A", "component": "Counter", "method": "Explode" }""", "Counter has no method 'Explode' that takes nothing" },
        { """{ "ref": "A", "component": "Counter", "method": "Add", "argument": "two" }""", "Counter has no method 'Add' that takes one string" },
        { """{ "ref": "A", "component": "Counter", "method": "Say", "argument": 2 }""", "no method 'Say' that takes one int or float" },
        { """{ "ref": "A", "component": "Counter", "method": "Add", "argument": [2] }""", "an argument is a string, number, true or false" },
        { """{ "ref": "A", "component": "Holder", "method": "Bump" }""", "the object at 'A' has no Holder" },
        { """{ "ref": "Z", "component": "Counter", "method": "Bump" }""", "no object at path 'Z'" },
        { """{ "ref": "A", "method": "Bump" }""", "a call needs \"ref\"" },
        { """{ "ref": "A", "component": "Counter" }""", "a call needs the name of a method" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_call_that_does_not_fit_its_component_is_refused_naming_file_and_field(string call, string problem)
    {
        using var assets = new TempAssets("Main");
        // A valid call stands before the bad one, so the error has to point at index 1 and not
        // merely at the field.
        assets.Write("scenes/Main.scene.json", $$"""
            { "version": 1, "objects": [ { "name": "A", "components": [ { "$type": "Counter" } ] },
                { "name": "Ok", "components": [ { "$type": "Button", "_onClick": [ { "ref": "A", "component": "Counter", "method": "Bump" }, {{call}} ] } ] } ] }
            """);

        var ex = Assert.Throws<DataException>(() => SceneManager.LoadScene("Main"));
        Assert.Equal(("scenes/Main.scene.json", "Ok"), (ex.File, ex.ObjectPath));
        Assert.StartsWith("_onClick[1]", ex.Field, StringComparison.Ordinal);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }
}
