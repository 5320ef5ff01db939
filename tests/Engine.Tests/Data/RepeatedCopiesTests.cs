/*
 * Loads a scene of forty objects whose values are derived from their index, then makes a runtime
 * copy of each and compares every checked value with that index. Reacher covers a struct record
 * and an array, Holder the other kinds of field. Distinct values per object make a mix-up between
 * objects show, and the identity checks make sure that a copy does not share its lists, arrays or
 * records with its source.
 */
using System.Numerics;
using Engine.Data;

namespace Engine.Tests.Data;

/// <summary>
/// A struct that holds a list: plain assignment would copy the numbers but share the list, so a
/// deep copy has to go into its fields.
/// </summary>
[DataRecord]
public struct Reach
{
    public float Near;
    public float Far;
    public List<float> Steps;
}

public sealed class Reacher : Behaviour
{
    [Serialized] private Reach _reach;
    [Serialized] private float[] _weights = [];

    public Reach Reach => _reach;

    public float[] Weights => _weights;
}

/// <summary>
/// Fields are read and written through reflection at first and through compiled accessors once in use: the objects
/// built or copied later must hold the same values as the first ones.
/// </summary>
public sealed class RepeatedCopiesTests : EngineTest
{
    /// <summary>More objects and copies than a field is used through reflection.</summary>
    private const int Count = 40;

    [Fact]
    public void Many_objects_read_from_a_file_and_many_copies_hold_the_same_values()
    {
        using var assets = new TempAssets("Main");
        // Object 3, for example, gets Near 3, Far 13, Steps [3, 2], weights [3, 0.5] and a drop
        // named gem3. The target is relative, because a plain path would start at the scene's
        // roots, not at the object's own Eye.
        var objects = string.Join(",", Enumerable.Range(0, Count).Select(i => $$"""
            { "name": "R{{i}}", "components": [
                { "$type": "Reacher", "_reach": { "Near": {{i}}, "Far": {{i + 10}}, "Steps": [{{i}}, 2] }, "_weights": [{{i}}, 0.5] },
                { "$type": "Holder", "_speed": {{i}}, "_mood": "Angry", "_offset": [{{i}}, 0, 1], "_target": { "ref": "./Eye" },
                  "_numbers": [{{i}}, 7], "_drops": [ { "$type": "RareDrop", "Item": "gem{{i}}", "Chance": 0.5 } ] } ],
              "children": [ { "name": "Eye" } ] }
            """));
        assets.Write("scenes/Main.scene.json", $$"""{ "version": 1, "objects": [ {{objects}} ] }""");

        var scene = SceneManager.LoadScene("Main");
        for (int i = 0; i < Count; i++)
        {
            var built = scene.Roots[i];
            var reach = built.GetComponent<Reacher>()!.Reach;
            Assert.Equal((i, i + 10f), (reach.Near, reach.Far));
            Assert.Equal([i, 2f], reach.Steps);
            Assert.Equal(i, built.GetComponent<Holder>()!.Speed);
        }

        // Starts only after all objects are built, so copying gets its own forty rounds.
        for (int n = 0; n < Count; n++)
        {
            var original = scene.Roots[n];
            var copy = SceneObject.Instantiate(original);
            var r = copy.GetComponent<Reacher>()!;
            Assert.Equal((n, n + 10f), (r.Reach.Near, r.Reach.Far));
            Assert.Equal([n, 2f], r.Reach.Steps);
            // Equal content is not enough: with a shared list, a change to the copy would also
            // change the original.
            Assert.NotSame(original.GetComponent<Reacher>()!.Reach.Steps, r.Reach.Steps);
            Assert.Equal([n, 0.5f], r.Weights);
            Assert.NotSame(original.GetComponent<Reacher>()!.Weights, r.Weights);

            var h = copy.GetComponent<Holder>()!;
            Assert.Equal((n, Mood.Angry, new Vector3(n, 0, 1)), (h.Speed, h.Mood, h.Offset));
            // The reference must lead to the copy's own Eye, not to the one it was copied from.
            Assert.Same(copy.Transform.Find("Eye"), h.Target);
            Assert.Equal([n, 7], h.Numbers);
            Assert.NotSame(original.GetComponent<Holder>()!.Numbers, h.Numbers);
            Assert.Equal($"gem{n}", h.Drops[0].Item);
            Assert.NotSame(original.GetComponent<Holder>()!.Drops[0], h.Drops[0]);
        }
    }
}
