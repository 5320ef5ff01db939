namespace App.Tests.Window;

/// <summary>Drives a window on the virtual display with xdotool, and reads files the running App is writing.</summary>
internal static class XdoTool
{
    /// <summary>Runs xdotool with <paramref name="arguments"/> on <paramref name="display"/>, waiting up to two minutes for it.</summary>
    public static void Run(string xdotool, string display, params string[] arguments)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(xdotool, arguments) { UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        if (!p.WaitForExit(120_000))
        {
            p.Kill();
        }
    }

    /// <summary>The text of a file another process still has open for writing.</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Waits until the file holds <paramref name="text"/>, or <paramref name="seconds"/> have passed.</summary>
    public static void WaitFor(string path, string text, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && !(File.Exists(path) && ReadShared(path).Contains(text, StringComparison.Ordinal)))
        {
            Thread.Sleep(200);
        }
    }
}
