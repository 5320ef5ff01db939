namespace App.Tests.Window;

/// <summary>Driving the App's window from a test: xdotool on the virtual display, and reading files the App still writes.</summary>
public static class WindowDriving
{
    /// <summary>xdotool's first words for a command in the App's window: wait until the window is there.</summary>
    public static readonly string[] InWindow = ["search", "--sync", "--name", "Elemental Hands"];

    /// <summary>The path of xdotool; skips the test when window tests cannot run here or xdotool is missing.</summary>
    public static string RequireXdotool()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        var xdotool = VirtualDisplay.Tool("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool)");
        return xdotool!;
    }

    /// <summary>
    /// xdotool's words for a left-button press at a window position, held <paramref name="seconds"/> and then some
    /// quiet: a software-rendered frame on a busy machine can take more than one, and a press let go within one
    /// frame is never seen.
    /// </summary>
    public static string[] Press(int x, int y, double seconds = 2.5) =>
        ["mousemove", "--window", "%1", $"{x}", $"{y}", "mousedown", "1", "sleep", Seconds(seconds), "mouseup", "1", "sleep", "1.5"];

    /// <summary>A number of seconds as xdotool reads it.</summary>
    public static string Seconds(double seconds) => seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Runs xdotool with <paramref name="arguments"/> on <paramref name="display"/>; gives up after 60 s.</summary>
    public static void Xdo(string xdotool, string display, params string[] arguments)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(xdotool, arguments) { UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
        }
    }

    /// <summary>Waits until the file holds <paramref name="text"/>; fails the test after <paramref name="seconds"/>.</summary>
    public static void WaitFor(string path, string text, int seconds = 300)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!(File.Exists(path) && ReadShared(path).Contains(text, StringComparison.Ordinal)))
        {
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException($"{Path.GetFileName(path)} did not show \"{text}\" within {seconds} s.");
            }

            Thread.Sleep(200);
        }
    }

    /// <summary>The text of a file another process may be writing.</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
