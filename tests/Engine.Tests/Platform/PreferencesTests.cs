/*
 * Checks that preferences reach the disk and come back, and what happens when the file is torn or
 * unreadable. EngineRuntime.Reset plays the part of a restart: it drops the values in memory, so
 * the next read has to load the file. Values therefore last through a Reset after Save or
 * Application.NotifyQuit.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class PreferencesTests : EngineTest
{
    [Fact]
    public void ValuesSurviveASaveAndAReload()
    {
        Preferences.SetInt("GDPR", 1);
        Preferences.SetFloat("volume", 0.25f);
        // JSON has no number literal for NaN or the infinities, so these two need a form of their
        // own in the file.
        Preferences.SetFloat("nan", float.NaN);
        Preferences.SetFloat("inf", float.NegativeInfinity);
        Preferences.SetString("name", "Ünï \"quoted\"");
        Preferences.SetInt("gone", 5);
        Preferences.DeleteKey("gone");
        Preferences.Save();

        EngineRuntime.Reset();
        Assert.Equal(1, Preferences.GetInt("GDPR"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.True(float.IsNaN(Preferences.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, Preferences.GetFloat("inf"));
        Assert.Equal("Ünï \"quoted\"", Preferences.GetString("name"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(7, Preferences.GetInt("gone", 7));

        // Read as another kind, a key gives the default.
        Assert.Equal(3, Preferences.GetInt("name", 3));
        Assert.Equal("", Preferences.GetString("GDPR"));
    }

    [Fact]
    public void UnsavedChangesAreLostUnlessTheApplicationQuits()
    {
        Preferences.SetInt("a", 1);
        EngineRuntime.Reset();
        Assert.False(Preferences.HasKey("a"));

        Preferences.SetInt("b", 2);
        // Quitting writes the pending change, so b survives the same Reset that lost a.
        Application.NotifyQuit();
        EngineRuntime.Reset();
        Assert.Equal(2, Preferences.GetInt("b"));
    }

    [Fact]
    public void ATornWriteLeavesTheOldFile()
    {
        Preferences.SetInt("GDPR", 1);
        Preferences.Save();
        var path = Preferences.FilePath;
        var before = File.ReadAllBytes(path);

        // The writer fails halfway through. The exception must reach the caller, the old bytes
        // must stay, and no temporary file may be left in the folder.
        Assert.Throws<IOException>(() => SafeFile.Write(path, s =>
        {
            s.Write("{\"version\":1,\"val"u8);
            throw new IOException("disk gone");
        }));

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(DataFolder).Select(Path.GetFileName));
        EngineRuntime.Reset();
        Assert.Equal(1, Preferences.GetInt("GDPR"));
    }

    [Fact]
    public void AnUnreadableFileIsMovedAsideAndTheSettingsStartEmpty()
    {
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(Preferences.FilePath, "{ not json");

        // This first read triggers the load, which meets the broken text, renames the file and
        // goes on with no keys.
        Assert.False(Preferences.HasKey("GDPR"));
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("moved aside", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(DataFolder, "*.bad"));

        // Saving must work again after the bad file was moved, or the settings would be lost at
        // each start.
        Preferences.SetInt("GDPR", 1);
        Preferences.Save();
        EngineRuntime.Reset();
        Assert.Equal(1, Preferences.GetInt("GDPR"));
    }
}
