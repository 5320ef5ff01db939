namespace Engine.Testing;

/// <summary>
/// One run of the App in a window that ended with a screenshot: the picture, the run's data folder and what it
/// printed. Disposing deletes the run's folder.
/// </summary>
public sealed class AppScreenshot : IDisposable
{
    private readonly DirectoryInfo _folder;

    private AppScreenshot(DirectoryInfo folder, PngImage picture, string output)
    {
        _folder = folder;
        Picture = picture;
        Output = output;
    }

    public PngImage Picture { get; }

    /// <summary>The data folder the App ran with.</summary>
    public string DataFolder => Path.Combine(_folder.FullName, "data");

    /// <summary>Everything the App printed.</summary>
    public string Output { get; }

    /// <summary>
    /// Runs the App with <paramref name="arguments"/> and a screenshot of its last frame on a fresh data folder
    /// (see <see cref="VirtualDisplay.RunApp"/>); throws with its output when it fails.
    /// </summary>
    public static AppScreenshot Take(string arguments)
    {
        var folder = Directory.CreateTempSubdirectory("eh-window-");
        try
        {
            var shot = Path.Combine(folder.FullName, "shot.png");
            var (code, output) = VirtualDisplay.RunApp($"{arguments} --screenshot {shot}", Path.Combine(folder.FullName, "data"));
            if (code != 0)
            {
                throw new InvalidOperationException($"The App exited with {code}:{Environment.NewLine}{output}");
            }

            return new AppScreenshot(folder, PngImage.Load(shot), output);
        }
        catch
        {
            folder.Delete(recursive: true);
            throw;
        }
    }

    public void Dispose() => _folder.Delete(recursive: true);
}
