/*
 * Runs seeded random damage against a temporary copy of the asset folder and sorts how each load
 * ends. The test points AssetDatabase.Root at the copy; each round then picks a file, lets Damage
 * alter its bytes, writes them, loads the file through LoadAsTheGameDoes and puts the original
 * bytes back. A DataException counts as a refusal, another exception is kept as a fault, and both
 * tallies are judged after the loop. The asset root and the project settings are static state
 * shared with other tests, so the outer finally restores them.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Data;

namespace App.Tests.Data;

/// <summary>
/// Thousands of damaged copies of the shipped data files (bytes flipped, cut short, values of another kind, keys
/// deleted), each loaded as the game loads it: the only error that may come out is the data error.
/// </summary>
public sealed class DamagedAssetsTests : AppTest
{
    /// <summary>
    /// Also sets the bar for refusals at the end: with 3000 rounds, at least 1001 must end in a
    /// DataException.
    /// </summary>
    private const int Mutations = 3000;

    // Values of every JSON kind, and numbers that fit no field.
    private static readonly string[] s_swaps =
        ["0", "-1", "1e39", "-1e39", "1e400", "3000000000", "0.5", "\"\"", "\"x\"", "\"../../x\"", "true", "null", "{}", "[]", "[1, 2, 3]", "[0, 0, 0, 0]", "{ \"name\": 5 }", "{ \"ref\": 5 }", "{ \"ref\": \"..\" }"];

    /// <summary>
    /// Lets Damage parse files that hold comments or trailing commas; ToJsonString writes neither
    /// back, so those vanish from the damaged copy too.
    /// </summary>
    private static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // The engine's own test fixtures under assets/ name types of the engine's tests.
    public DamagedAssetsTests() => TypeRegistry.Register(typeof(Engine.Tests.EngineTest).Assembly);

    [Fact]
    public void Damaged_data_files_are_refused_only_with_the_data_error()
    {
        var shipped = AssetDatabase.Root;
        var copy = Directory.CreateTempSubdirectory("eh-damaged-").FullName;
        try
        {
            foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            // The switch comes before files are listed and settings loaded, so the paths resolved
            // below lead into the copy.
            AssetDatabase.Root = copy;
            ProjectSettings.Load();
            // Files are picked by index, so the ordinal sort, together with the fixed seed, makes
            // a run repeat the same damage while the data is unchanged.
            var files = AssetDatabase.AllFiles().Where(f => f.EndsWith(".json", StringComparison.Ordinal)).OrderBy(f => f, StringComparer.Ordinal).ToArray();
            // Scenes and prefabs are few but hold most of the kinds of value; they get half of the damage.
            var hierarchies = files.Where(f => f.EndsWith(".scene.json", StringComparison.Ordinal) || f.EndsWith(".prefab.json", StringComparison.Ordinal)).ToArray();
            var originals = files.ToDictionary(f => f, f => File.ReadAllBytes(AssetDatabase.FullPath(f)));
            var random = new Random(20261227);
            var faults = new List<string>();
            int refused = 0;
            for (int i = 0; i < Mutations; i++)
            {
                // Hierarchies are in both pools, so their real share is above half: if they were
                // 10 of 40 files, it would be 1/2 + 1/2 × 1/4 = 62.5%.
                var pool = random.Next(2) == 0 ? hierarchies : files;
                var file = pool[random.Next(pool.Length)];
                var (how, bytes) = Damage(originals[file], random);
                var full = AssetDatabase.FullPath(file);
                File.WriteAllBytes(full, bytes);
                try
                {
                    LoadAsTheGameDoes(file);
                }
                catch (DataException)
                {
                    // A damaged file that still loads counts neither here nor as a fault.
                    refused++;
                }
                catch (Exception ex)
                {
                    faults.Add($"{file} ({how}): {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace?.Split('\n').FirstOrDefault()}");
                }
                finally
                {
                    // The bytes go back before anything is reloaded; otherwise the settings would
                    // be read from the damaged file again, and later rounds would meet leftovers
                    // of this one.
                    File.WriteAllBytes(full, originals[file]);
                    AssetDatabase.Forget(file);
                    if (file == ProjectSettings.FileName)
                    {
                        ProjectSettings.Load();
                    }
                }
            }

            // The count covers all faults, while the list drops repeats and stops at 15 to stay
            // readable.
            Assert.True(faults.Count == 0, $"{faults.Count} damaged files broke out with another error:{Environment.NewLine}{string.Join(Environment.NewLine, faults.Distinct().Take(15))}");
            Assert.True(refused > Mutations / 3, $"only {refused} of {Mutations} damaged files were refused; the damage is too mild to tell");
        }
        finally
        {
            // The root must point back before the settings load, and the copy is deleted only once
            // nothing refers to it. This also runs when an assertion above fails.
            AssetDatabase.Root = shipped;
            ProjectSettings.Load();
            Directory.Delete(copy, recursive: true);
        }
    }

    private static void LoadAsTheGameDoes(string file)
    {
        if (file == ProjectSettings.FileName)
        {
            ProjectSettings.Load();
        }
        else if (file.EndsWith(".scene.json", StringComparison.Ordinal))
        {
            SceneBuilder.BuildScene(file);
        }
        else
        {
            // Forgetting first makes the load read the bytes just written instead of an asset kept
            // from earlier.
            AssetDatabase.Forget(file);
            AssetDatabase.Load(file, typeof(object));
        }
    }

    /// <summary>
    /// Draws 0 and 1 flip or cut bytes, 2 and 3 edit the JSON tree, so half of the rounds give
    /// well-formed JSON with wrong contents. The original array is never modified, since the caller
    /// restores from it.
    /// </summary>
    private static (string How, byte[] Bytes) Damage(byte[] original, Random random)
    {
        switch (random.Next(4))
        {
            case 0:
                var flipped = (byte[])original.Clone();
                for (int n = random.Next(1, 4); n > 0; n--)
                {
                    // The XOR mask is 1 to 255, never 0, so each flip really changes its byte.
                    flipped[random.Next(flipped.Length)] ^= (byte)random.Next(1, 256);
                }

                return ("bytes flipped", flipped);
            case 1:
                // The upper bound is exclusive, so at least one byte is lost, and the result may
                // be empty.
                return ("cut short", original[..random.Next(original.Length)]);
            default:
                var root = JsonNode.Parse(original, documentOptions: s_json)!;
                var values = new List<JsonNode>();
                Collect(root, values);
                if (values.Count == 0)
                {
                    return ("unchanged", original);
                }

                var victim = values[random.Next(values.Count)];
                // Collect never adds the root itself, so a victim has a parent.
                var parent = victim.Parent!;
                string how;
                // Only object members can be deleted; a victim inside an array is always replaced.
                if (random.Next(2) == 0 && parent is JsonObject obj)
                {
                    // The description is built before the edit, because a detached node no longer
                    // knows its name or path.
                    how = $"'{victim.GetPropertyName()}' deleted";
                    obj.Remove(victim.GetPropertyName());
                }
                else
                {
                    var swap = s_swaps[random.Next(s_swaps.Length)];
                    how = $"{victim.GetPath()} set to {swap}";
                    victim.ReplaceWith(JsonNode.Parse(swap));
                }

                return (how, Encoding.UTF8.GetBytes(root.ToJsonString()));
        }
    }

    /// <summary>
    /// Gathers containers as well as leaves, parents first. JSON nulls have no node and are
    /// skipped: {"a": [1, null]} yields the array and the 1.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> values)
    {
        IEnumerable<JsonNode?> children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a,
            _ => [],
        };
        foreach (var child in children)
        {
            if (child is not null)
            {
                values.Add(child);
                Collect(child, values);
            }
        }
    }
}
