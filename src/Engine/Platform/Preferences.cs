/*
 * Keeps named settings in a dictionary and mirrors them to a JSON file. The static class is a thin
 * front: each call looks up the current runtime's store, and the getters test the type of what
 * comes back. The store reads the file on first access through Load and answers from memory after
 * that. Changes only mark the store dirty; Save writes the whole set when that mark is up, either
 * on request or when the application signals that it is quitting.
 */
using System.Globalization;
using System.Text.Json;
using R3;

namespace Engine.Platform;

/// <summary>
/// Small key-value settings (int, float, string) kept between runs in "preferences.json" in the data folder.
/// Changes live in memory until <see cref="Save"/> (or the application quits); the file is written safely
/// (<see cref="SafeFile"/>). A key holds one value; setting it with another kind replaces it, and reading it
/// as another kind gives the default. A file that cannot be read is moved aside and the settings start empty.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static PreferenceStore Store => EngineRuntime.Current.GetSystem<PreferenceStore>();

    /// <summary>
    /// The stored object must be exactly an int, and no conversion is tried: after SetFloat(key,
    /// 3f) this gives defaultValue, not 3. A missing key gives the default as well, while a null
    /// key throws.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.Get(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Store.Get(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Store.Get(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Store.Set(key, value);

    public static void SetFloat(string key, float value) => Store.Set(key, value);

    public static void SetString(string key, string value)
    {
        // A stored null would fail the type test in GetString and read as the default even though
        // HasKey reports the key, so it is refused here.
        ArgumentNullException.ThrowIfNull(value);
        Store.Set(key, value);
    }

    public static bool HasKey(string key) => Store.Get(key, out _);

    public static void DeleteKey(string key) => Store.Delete(key);

    public static void DeleteAll() => Store.Clear();

    /// <summary>Writes the settings to the data folder now, if anything changed.</summary>
    public static void Save() => Store.Save();

    /// <summary>The file the settings are kept in.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);
}

/// <summary>The runtime's loaded preferences; saved at quit when changed.</summary>
public sealed class PreferenceStore : IEngineSystem, IDisposable
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    /// <summary>
    /// True while memory holds changes the file lacks. It is lowered only after a successful write,
    /// so a failed Save leaves it up and the next Save tries again.
    /// </summary>
    private bool _dirty;
    private IDisposable? _quit;

    /// <summary>
    /// The subscription is kept so that Dispose can end it. Dispose writes nothing itself, so
    /// changes still unsaved at that point are not stored by it.
    /// </summary>
    void IEngineSystem.Attach(EngineRuntime runtime) => _quit = Application.Quitting.Subscribe(_ => Save());

    public void Dispose() => _quit?.Dispose();

    internal bool Get(string key, out object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Load();
        return _values.TryGetValue(key, out value!);
    }

    internal void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Load();
        _values[key] = value;
        _dirty = true;
    }

    internal void Delete(string key)
    {
        Load();
        // The |= keeps a mark raised earlier: removing an unknown key returns false, which must
        // not cancel a change still waiting to be saved.
        _dirty |= _values.Remove(key);
    }

    internal void Clear()
    {
        Load();
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    internal void Save()
    {
        Load();
        if (!_dirty)
        {
            return;
        }

        try
        {
            SafeFile.Write(Preferences.FilePath, WriteJson);
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: cannot write {Preferences.FilePath}: {ex.Message}");
        }
    }

    /// <summary>
    /// Each setting becomes an object with one property named after its kind, so a float 0.5 under
    /// "volume" is written as "volume": { "float": 0.5 }. Load depends on that name to restore the
    /// same type, so the kinds here and there must stay in step.
    /// </summary>
    private void WriteJson(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("version", 1);
        json.WriteStartObject("values");
        // Ordinal order makes the file depend on the settings alone, not on the order in which
        // they were set.
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            json.WriteStartObject(key);
            switch (value)
            {
                case int i:
                    json.WriteNumber("int", i);
                    break;
                case float f:
                    // JSON has no number for NaN or the infinities and the writer throws on them,
                    // so they go out as invariant text, which Load parses back when it finds a
                    // string under "float".
                    if (float.IsFinite(f))
                    {
                        json.WriteNumber("float", f);
                    }
                    else
                    {
                        json.WriteString("float", f.ToString(CultureInfo.InvariantCulture));
                    }

                    break;
                default:
                    json.WriteString("string", (string)value);
                    break;
            }

            json.WriteEndObject();
        }

        json.WriteEndObject();
        json.WriteEndObject();
    }

    private void Load()
    {
        if (_loaded)
        {
            return;
        }

        // Raised before the file is touched, so a missing or unreadable file is not tried again on
        // the next access.
        _loaded = true;
        var path = Preferences.FilePath;
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var values = doc.RootElement.GetProperty("values");
            foreach (var entry in values.EnumerateObject())
            {
                // Single throws InvalidOperationException when an entry has no kind or more than
                // one, which the catch below treats as an unreadable file.
                var kind = entry.Value.EnumerateObject().Single();
                _values[entry.Name] = kind.Name switch
                {
                    "int" => kind.Value.GetInt32(),
                    "float" => kind.Value.ValueKind == JsonValueKind.String
                        ? float.Parse(kind.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                        : kind.Value.GetSingle(),
                    "string" => kind.Value.GetString()!,
                    _ => throw new FormatException($"unknown kind '{kind.Name}' for '{entry.Name}'"),
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            // Entries ahead of the bad one are already in the dictionary; dropping them makes
            // loading all or nothing.
            _values.Clear();
            var aside = path + "." + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + ".bad";
            Log.Warning($"Preferences: {path} cannot be read ({ex.Message}); moved aside to {Path.GetFileName(aside)}, starting empty.");
            try
            {
                // If the move fails, the bad file stays in place and the settings still start
                // empty.
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences: cannot move {path} aside: {moveEx.Message}");
            }
        }
    }
}
