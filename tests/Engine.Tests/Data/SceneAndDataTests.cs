/*
 * Defines the data types that the data tests use and checks the whole path from JSON file to
 * living scene. Holder has a serialized field for each kind of value and writes its lifecycle
 * callbacks to a static journal, so tests can compare both the values and the order of events. The
 * tests write files, load them and look at fields, overrides, clones, asynchronous loading and
 * destruction. Two theories check that files or values that do not fit raise a DataException that
 * says where the problem is.
 */
using System.Numerics;
using Engine.Data;

namespace Engine.Tests.Data;

/// <summary>
/// Calm is 0 and Angry is 1, so 7 names nothing. The text "Calm, Angry" would combine to 1 under
/// the usual .NET enum parsing and pass for Angry, which is why a test expects it to be refused.
/// </summary>
public enum Mood
{
    Calm,
    Angry,
}

/// <summary>
/// The value 4 is left out, so there is a bit between named ones that no member covers. 11 is valid
/// as 1 + 2 + 8, while 4 and 16 are not.
/// </summary>
[Flags]
public enum Senses
{
    None = 0,
    Sight = 1,
    Hearing = 2,
    Smell = 8,
}

/// <summary>
/// The byte base and the value 44 belong together: 300 cut down to a byte is 300 - 256 = 44, which
/// would pass as High. A reader must therefore check the number before narrowing it.
/// </summary>
public enum Grade : byte
{
    Low = 1,
    High = 44,
}

/// <summary>
/// The initializers are the values of keys a file leaves out: { "Count": 3 } gives a coin with
/// count 3.
/// </summary>
[DataRecord]
public class Drop
{
    public string Item = "coin";
    public int Count = 1;
}

/// <summary>
/// Chosen by "$type" inside a list declared as Drop, so reading and copying must go by the actual
/// type of the item, or Chance is lost.
/// </summary>
[DataRecord]
public sealed class RareDrop : Drop
{
    public float Chance = 0.1f;
}

public sealed class TestConfig : DataAsset
{
    [Serialized] private int _hitPoints = 10;
    public string Title = "untitled";

    public int HitPoints => _hitPoints;

    /// <summary>
    /// Adding an error makes the load fail, and the text appears in the message of the
    /// DataException. Zero is refused as well as negative values.
    /// </summary>
    protected internal override void Validate(List<string> errors)
    {
        if (_hitPoints <= 0)
        {
            errors.Add("hit points must be positive");
        }
    }
}

/// <summary>A component holding one designer-set field of each kind.</summary>
public sealed class Holder : Behaviour
{
    /// <summary>
    /// The initializers matter to the tests: a field that the file does not mention keeps this
    /// value, so changing one changes expected results, such as the speed of 2 here.
    /// </summary>
    [Serialized] private float _speed = 2f;
    [Serialized] private Mood _mood = Mood.Calm;
    [Serialized] private Vector3 _offset = new(1, 2, 3);
    [Serialized] private Color _tint = Color.White;
    [Serialized] private LayerMask _mask;
    /// <summary>
    /// Nullable reference fields may stay empty when the file is silent. The lists and the single
    /// drop below start as objects, and an explicit null for them is refused.
    /// </summary>
    [Serialized] private Transform? _target;
    [Serialized] private SceneObject? _template;
    [Serialized] private List<int> _numbers = new();
    [Serialized] private Drop _drop = new();
    [Serialized] private List<Drop> _drops = new();
    [Serialized] private TestConfig? _config;
    [Serialized] private Holder? _peer;
    [Serialized] private Senses _senses;
    [Serialized] private double _range;
    [Serialized] private Grade _grade = Grade.Low;
    [Serialized] private Quaternion _turn = Quaternion.Identity;

    public float Speed => _speed;

    public Mood Mood => _mood;

    public Vector3 Offset => _offset;

    public Color Tint => _tint;

    public LayerMask Mask => _mask;

    public Transform? Target => _target;

    public SceneObject? Template => _template;

    public List<int> Numbers => _numbers;

    public Drop Drop => _drop;

    public List<Drop> Drops => _drops;

    public TestConfig? Config => _config;

    public Holder? Peer => _peer;

    public Senses Senses => _senses;

    public double Range => _range;

    public Grade Grade => _grade;

    public Quaternion Turn => _turn;

    /// <summary>
    /// Static, so it collects the callbacks of all Holders in one order and keeps its entries until
    /// someone clears it. Tests compare its whole content, so leftovers from an earlier test would
    /// make them fail.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>
    /// The entry uses the object's name, so a test must give its objects different names to tell
    /// them apart.
    /// </summary>
    protected override void OnCreated() => Journal.Add($"{Name}.created");

    protected override void OnEnabled() => Journal.Add($"{Name}.enabled");

    protected override void OnStarted() => Journal.Add($"{Name}.started");

    protected override void OnDisabled() => Journal.Add($"{Name}.disabled");

    protected override void OnDestroyed() => Journal.Add($"{Name}.destroyed");
}

public sealed class SceneAndDataTests : EngineTest
{
    /// <summary>
    /// The drops cover both ways to write an item: without "$type" it is a Drop, with it a RareDrop
    /// that keeps "coin" as its item. The target path starts below the root.
    /// </summary>
    private const string EnemyPrefab = """
        { "version": 1, "root": {
            "name": "Enemy", "layer": "Player",
            "components": [ { "$type": "Holder", "_speed": 5, "_target": { "ref": "Body/Head" }, "_numbers": [1, 2],
                              "_drops": [ { "Item": "gem" }, { "$type": "RareDrop", "Chance": 0.5 } ] } ],
            "children": [ { "name": "Body", "children": [ { "name": "Head", "position": [0, 1.5, 0] } ] } ]
        } }
        """;

    public SceneAndDataTests() => Holder.Journal.Clear();

    [Fact]
    public void A_scene_file_builds_every_kind_of_field_and_keeps_defaults_where_it_is_silent()
    {
        using var assets = new TempAssets("Main");
        assets.Write("configs/boss.asset.json", """{ "version": 1, "$type": "TestConfig", "_hitPoints": 40 }""");
        assets.Write("prefabs/Enemy.prefab.json", EnemyPrefab);
        // A refers to B and B/C, which come later in the file, so references can only be filled in
        // after all objects exist. The peer reference names no component; the Holder type of the
        // field is enough to find it.
        assets.Write("scenes/Main.scene.json", """
            { "version": 1, "objects": [
                { "name": "A", "position": [1, 0, 0], "rotation": [0, 90, 0],
                  "components": [ { "$type": "Holder", "_mood": "Angry", "_tint": "#FF000080", "_mask": ["UI", "Player"],
                                    "_target": { "ref": "B/C" }, "_template": "prefabs/Enemy.prefab.json",
                                    "_drop": { "Count": 3 }, "_config": "configs/boss.asset.json", "_peer": { "ref": "B" } } ] },
                { "name": "B", "components": [ { "$type": "Holder", "enabled": false } ],
                  "children": [ { "name": "C", "active": false } ] }
            ] }
            """);

        var scene = SceneManager.LoadScene("Main");
        var a = scene.Roots[0].GetComponent<Holder>()!;
        var b = scene.Roots[1].GetComponent<Holder>()!;

        Assert.Equal(2f, a.Speed);                          // silent: the code's default
        Assert.Equal(Mood.Angry, a.Mood);
        Assert.Equal(new Vector3(1, 2, 3), a.Offset);
        // The last pair of hex digits is the alpha: 0x80 is 128, and 128 / 255 is about 0.502,
        // which matches 0.5 to two decimals.
        Assert.Equal(0.5f, a.Tint.A, 2);
        // UI is layer 5 and Player layer 8, so the mask is 32 + 256 = 288.
        Assert.Equal((1 << 5) | (1 << 8), a.Mask.Value);
        Assert.Same(scene.Roots[1].Transform.GetChild(0), a.Target);
        Assert.Equal("Enemy", a.Template!.Name);
        Assert.Null(a.Template.Scene);                      // a prefab root stays a dormant template
        Assert.Equal(("coin", 3), (a.Drop.Item, a.Drop.Count));
        Assert.Equal(40, a.Config!.HitPoints);
        Assert.Equal("untitled", a.Config.Title);
        Assert.Same(b, a.Peer);
        Assert.False(b.Enabled);
        Assert.Equal(1, Quat.ToEuler(scene.Roots[0].Transform.Rotation).Y / 90f, 3);
        // B's Holder is disabled, so it is created but not enabled. There is no started entry
        // because no frame has been stepped, and the Enemy template adds nothing because it never
        // wakes.
        Assert.Equal(new[] { "A.created", "A.enabled", "B.created" }, Holder.Journal);
    }

    [Fact]
    public void Prefab_instances_take_overrides_and_clones_point_at_their_own_children()
    {
        using var assets = new TempAssets("Main");
        assets.Write("prefabs/Enemy.prefab.json", EnemyPrefab);
        // Both instances come from the same prefab, but only Grunt has overrides. Grunt2 shows
        // that they change the instance and not the shared prefab.
        assets.Write("scenes/Main.scene.json", """
            { "version": 1, "objects": [
                { "prefab": "prefabs/Enemy.prefab.json", "name": "Grunt", "position": [0, 0, 5],
                  "overrides": [ { "$type": "Holder", "fields": { "_speed": 9 } }, { "path": "Body/Head", "active": false } ] },
                { "prefab": "prefabs/Enemy.prefab.json", "name": "Grunt2" }
            ] }
            """);

        var scene = SceneManager.LoadScene("Main");
        var grunt = scene.Roots[0];
        var h = grunt.GetComponent<Holder>()!;
        Assert.Equal(9f, h.Speed);
        // The prefab's reference leads to the Head of this instance, even though an override has
        // switched that Head off.
        Assert.Same(grunt.Transform.Find("Body/Head"), h.Target);
        Assert.False(h.Target!.SceneObject.ActiveSelf);
        Assert.Equal(5f, scene.Roots[1].GetComponent<Holder>()!.Speed);
        Assert.True(scene.Roots[1].Transform.Find("Body/Head")!.SceneObject.ActiveSelf);
        Assert.IsType<RareDrop>(h.Drops[1]);
        Assert.Equal(8, grunt.Layer);

        // A runtime clone copies the data deeply and remaps references inside itself.
        var clone = SceneObject.Instantiate(grunt, new Vector3(3, 0, 0), Quaternion.Identity);
        var ch = clone.GetComponent<Holder>()!;
        Assert.Same(clone.Transform.Find("Body/Head"), ch.Target);
        Assert.NotSame(h.Numbers, ch.Numbers);
        Assert.Equal(h.Numbers, ch.Numbers);
        // The item is a new object that is still a RareDrop, so copying follows the actual type
        // and not the list's declared Drop.
        Assert.NotSame(h.Drops[1], ch.Drops[1]);
        Assert.Equal(0.5f, ((RareDrop)ch.Drops[1]).Chance);
        Assert.Equal(new Vector3(3, 0, 0), clone.Transform.Position);
        Assert.Same(scene, clone.Scene);
    }

    /// <summary>
    /// Each row holds a label, a whole scene file and the fragments its message must contain.
    /// Object paths run from the scene root, as in 'A/B', and list items carry their index, as in
    /// '_numbers[1]'. Some mistakes show while parsing, others only once references are resolved or
    /// another asset is loaded.
    /// </summary>
    public static TheoryData<string, string, string[]> BadFiles => new()
    {
        { "unknown component type", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "$type": "Nope" } ] } ] }""", ["Main.scene.json", "'A'", "unknown type 'Nope'"] },
        { "unknown field", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "$type": "Holder", "_sped": 1 } ] } ] }""", ["'A'", "'_sped'", "no designer-set field"] },
        { "wrong value type", """{ "version": 1, "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "$type": "Holder", "_speed": "fast" } ] } ] } ] }""", ["'A/B'", "'_speed'", "expected a number"] },
        { "reference to nothing", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "$type": "Holder", "_target": { "ref": "Z" } } ] } ] }""", ["'_target'", "no object at path 'Z'"] },
        { "bad list item", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "$type": "Holder", "_numbers": [1, "x"] } ] } ] }""", ["'_numbers[1]'"] },
        { "missing version", """{ "objects": [] }""", ["'version'", "version"] },
        { "newer version", """{ "version": 99, "objects": [] }""", ["format version 99"] },
        { "not JSON", """{ "version": 1, "objects": [ """, ["not valid JSON"] },
        { "unknown object key", """{ "version": 1, "objects": [ { "name": "A", "colour": 1 } ] }""", ["'A'", "'colour'", "unknown key"] },
        { "missing asset", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "$type": "Holder", "_config": "configs/none.asset.json" } ] } ] }""", ["'_config'", "no such asset"] },
        { "asset refused by its own checks", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "$type": "Holder", "_config": "configs/bad.asset.json" } ] } ] }""", ["'_config'", "hit points must be positive"] },
        { "ambiguous path", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "$type": "Holder", "_target": { "ref": "B" } } ] }, { "name": "B" }, { "name": "B" } ] }""", ["names more than one object"] },
        { "path outside assets", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "$type": "Holder", "_config": "../secret.asset.json" } ] } ] }""", ["stay inside it"] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_does_not_fit_is_refused_naming_file_object_and_field(string name, string scene, string[] expected)
    {
        _ = name;
        using var assets = new TempAssets("Main");
        // Written for every row, but only the row about an asset's own checks refers to it. Zero
        // hit points parse correctly and fail later in TestConfig.Validate.
        assets.Write("configs/bad.asset.json", """{ "version": 1, "$type": "TestConfig", "_hitPoints": 0 }""");
        assets.Write("scenes/Main.scene.json", scene);

        var ex = Assert.Throws<DataException>(() => SceneManager.LoadScene("Main"));
        foreach (var part in expected)
        {
            Assert.Contains(part, ex.Message, StringComparison.Ordinal);
        }

        // No component may wake before the whole file has been accepted. An unresolved reference
        // comes to light late, and even then OnCreated must not have run for the objects already
        // read.
        Assert.Empty(Holder.Journal);
    }

    /// <summary>
    /// The second column is raw JSON, so quotes belong to the value: 7 is a number and "7" a
    /// string. 1e39 is past the float maximum of about 3.4e38, 1e400 past the double maximum of
    /// about 1.8e308, and 3000000000 past the int maximum of 2147483647. Unchecked conversion would
    /// give infinity or a wrong number. An all-zero quaternion has no length and so describes no
    /// rotation.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRangeValues => new()
    {
        { "_speed", "1e39", "too large" },
        { "_speed", "-1e39", "too large" },
        { "_range", "1e400", "too large" },
        { "_offset", "[0, 1e39, 0]", "too large" },
        { "_speed", "\"NaN\"", "expected a number" },
        { "_turn", "[0, 0, 0, 0]", "all zeros" },
        { "_numbers", "[1, 3000000000]", "does not fit" },
        { "_mood", "7", "is not a Mood" },
        { "_mood", "\"7\"", "is not a Mood" },
        { "_mood", "\"Calm, Angry\"", "is not a Mood" },
        { "_grade", "300", "is not a Grade" },
        { "_senses", "4", "bits that no Senses names" },
        { "_senses", "[\"Sight\", 16]", "bits that no Senses names" },
        { "_mask", "1e12", "not a layer mask" },
        { "_mask", "[5]", "no layer is named 5" },
        { "_numbers", "null", "null is not" },
        { "_drop", "null", "null is not" },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeValues))]
    public void Values_out_of_range_and_undefined_enums_are_refused_naming_the_field(string field, string value, string problem)
    {
        using var assets = new TempAssets("Main");
        assets.Write("scenes/Main.scene.json", $$"""{ "version": 1, "objects": [ { "name": "A", "components": [ { "$type": "Holder", "{{field}}": {{value}} } ] } ] }""");

        var ex = Assert.Throws<DataException>(() => SceneManager.LoadScene("Main"));
        Assert.Equal(("scenes/Main.scene.json", "A"), (ex.File, ex.ObjectPath));
        // Only the start is compared, because the field may go on with an index, as in
        // "_numbers[1]".
        Assert.StartsWith(field, ex.Field, StringComparison.Ordinal);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Defined_flag_combinations_read_from_numbers_and_name_lists()
    {
        using var assets = new TempAssets("Main");
        assets.Write("scenes/Main.scene.json", """{ "version": 1, "objects": [ { "name": "A", "components": [ { "$type": "Holder", "_senses": ["Sight", "Smell"] } ] }, { "name": "B", "components": [ { "$type": "Holder", "_senses": 11 } ] } ] }""");

        var scene = SceneManager.LoadScene("Main");
        // A list of names is combined bit by bit, here 1 | 8 = 9, which no single member names.
        // The plain number 11 is split the same way into 1, 2 and 8.
        Assert.Equal(Senses.Sight | Senses.Smell, scene.Roots[0].GetComponent<Holder>()!.Senses);
        Assert.Equal(Senses.Sight | Senses.Hearing | Senses.Smell, scene.Roots[1].GetComponent<Holder>()!.Senses);
    }

    [Fact]
    public void Async_loads_hold_activation_and_scenes_load_and_unload_in_order()
    {
        // The order of the names sets the scene indices, so LoadScene(0) below loads First.
        using var assets = new TempAssets("First", "Second");
        assets.Write("scenes/First.scene.json", """{ "version": 1, "objects": [ { "name": "F", "components": [ { "$type": "Holder" } ] }, { "name": "Keep", "components": [ { "$type": "Holder" } ] } ] }""");
        assets.Write("scenes/Second.scene.json", """{ "version": 1, "objects": [ { "name": "S", "components": [ { "$type": "Holder" } ] } ] }""");
        var events = Holder.Journal;
        SceneManager.SceneLoaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        SceneManager.SceneUnloaded += s => events.Add($"unloaded {s.Name}");

        var first = SceneManager.LoadScene(0);
        // Moves Keep out of First, so the later unload and the single load must leave it alone.
        SceneObject.DontDestroyOnLoad(first.Roots[1]);
        // Lets the started callbacks run before the events are cleared, so they do not turn up in
        // the next comparison.
        Step();
        events.Clear();

        var op = SceneManager.LoadSceneAsync("Second", LoadSceneMode.Additive);
        // Must be set before the first step, or the load could activate the scene at once. While
        // it is false, progress stays at 0.9, the operation is not done and no component of Second
        // has woken, however many frames pass.
        op.AllowActivation = false;
        Step(3);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Empty(events);

        op.AllowActivation = true;
        Step();
        Assert.True(op.IsDone);
        Step();
        // SceneLoaded comes after created and enabled but before started, so a handler sees woken
        // objects that have not started yet.
        Assert.Equal(new[] { "S.created", "S.enabled", "loaded Second Additive", "S.started" }, events);
        // First and Second; the place where Keep now lives is not counted.
        Assert.Equal(2, SceneManager.SceneCount);

        events.Clear();
        var unload = SceneManager.UnloadSceneAsync(first);
        // The unload takes effect with the next step, not during the call.
        Assert.False(unload.IsDone);
        Step();
        Assert.Equal(new[] { "F.disabled", "F.destroyed", "unloaded First" }, events);

        // A single load replaces every scene but the objects kept across loads.
        events.Clear();
        SceneManager.LoadScene("First");
        // The old scene is fully torn down before the new objects are created. No started entry
        // follows, as no frame has been stepped since. The kept object is neither disabled nor
        // destroyed; the Keep entries belong to the new one from the file.
        Assert.Equal(new[] { "S.disabled", "S.destroyed", "unloaded Second", "F.created", "F.enabled", "Keep.created", "Keep.enabled", "loaded First Single" }, events);
        // First contains a Keep of its own, so loading it again puts a second one beside the kept
        // object.
        Assert.Equal(2, SceneObject.FindAll<Holder>().Count(h => h.Name == "Keep"));
    }

    [Fact]
    public void Objects_instantiated_inactive_wake_when_activated_and_destroy_takes_children()
    {
        using var assets = new TempAssets();
        // The replaced text must match the prefab literal exactly. If it did not, the object would
        // start active and the first check on the journal would fail.
        assets.Write("prefabs/Enemy.prefab.json", EnemyPrefab.Replace("\"name\": \"Enemy\",", "\"name\": \"Enemy\", \"active\": false,", StringComparison.Ordinal));
        var prefab = AssetDatabase.Load<Prefab>("prefabs/Enemy.prefab.json");

        var e = prefab.Instantiate();
        Assert.Empty(Holder.Journal);
        // Waking happens inside the call: created and enabled are in the journal without a step.
        e.SetActive(true);
        Assert.Equal(new[] { "Enemy.created", "Enemy.enabled" }, Holder.Journal);

        var head = e.Transform.Find("Body/Head")!.SceneObject;
        EngineObject.Destroy(e);
        // The child counts as destroyed right after the call, while the destroyed callback is
        // checked only after a step.
        Assert.True(head.IsDestroyed);
        Step();
        Assert.Equal("Enemy.destroyed", Holder.Journal[^1]);
        // The loaded prefab still has a Holder on its template, and the search does not return it
        // even with inactive objects included.
        Assert.Empty(SceneObject.FindAll<Holder>(includeInactive: true));
    }
}
