namespace App.Tests.Window;

/// <summary>Driving the App's window from a test: xdotool on the virtual display, and reading files the App still writes.</summary>
public static class WindowDriving
{
    /// <summary>Runs xdotool with <paramref name="arguments"/> on <paramref name="display"/>; gives up after 30 s.</summary>
    public static void Xdo(string xdotool, string display, params string[] arguments)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(xdotool, arguments) { UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
        }
    }

    /// <summary>The text of a file another process may be writing.</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
