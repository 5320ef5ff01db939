/*
 * Loads and saves the window's settings as JSON in a given folder, logging a warning instead of
 * throwing on the file errors it expects, so a bad file costs only the saved values.
 */
using System.Text.Json;

namespace Engine.RaylibBackend;

/// <summary>The window's size and mode, kept in the data folder between runs.</summary>
internal sealed record WindowSettings(int Width, int Height, bool Borderless)
{
    public const string FileName = "window.json";
    public static readonly WindowSettings Default = new(540, 960, false);

    public static WindowSettings Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            // A missing file is normal on a first run, so it gives the defaults without a warning.
            if (!File.Exists(path))
            {
                return Default;
            }

            var s = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path));
            // Both sides must be 200 to 10000 inclusive. A width of 199 discards the whole record,
            // Borderless included.
            if (s is null || s.Width < 200 || s.Height < 200 || s.Width > 10000 || s.Height > 10000)
            {
                return Default;
            }

            return s;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"[Window] the saved window settings could not be read ({ex.Message}); using the defaults.");
            return Default;
        }
    }

    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            // Writing to a temporary file first means a failed write leaves the previous settings
            // in place.
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Window] the window settings could not be saved: {ex.Message}");
        }
    }
}
