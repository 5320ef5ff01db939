/*
 * Starts App.dll through dotnet as a child process, waits for it to end and returns its exit code
 * with its output, all of stdout first and then stderr.
 */
using System.Diagnostics;

namespace App.Tests.Startup;

/// <summary>Runs the game's executable over an assets folder, headless unless a display is given.</summary>
public static class AppProcess
{
    public static (int ExitCode, string Output) Run(string assetsRoot, string dataDir, params string[] arguments)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "App.dll"));
        foreach (var a in arguments)
        {
            psi.ArgumentList.Add(a);
        }

        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        psi.Environment["ELEMENTAL_HANDS_ASSETS"] = assetsRoot;
        // Keeps the child from inheriting the test machine's display.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child blocked on a full pipe would never exit, and
        // the wait would run into its 120 s limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The App did not finish within 120 s.");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }
}
