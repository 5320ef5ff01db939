using System.Diagnostics;

namespace Engine.Testing;

/// <summary>
/// Runs the game's executable in a window for window tests. Uses the current display when there is one;
/// otherwise starts Xvfb on a free display number, when Xvfb is installed. <see cref="SkipReason"/> says why not.
/// </summary>
public static class VirtualDisplay
{
    private static readonly Lazy<(string? Display, string? SkipReason)> s_display = new(Start);
    private static Process? s_xvfb;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason => s_display.Value.SkipReason;

    /// <summary>The display the App's windows open on, or null when there is none.</summary>
    public static string? Display => s_display.Value.Display;

    /// <summary>The path of a program on the PATH (xdotool, to drive the pointer), or null when it is not installed.</summary>
    public static string? Tool(string name) => FindOnPath(name);

    /// <summary>
    /// Runs the App with <paramref name="arguments"/> in a window and a fresh data folder; returns its exit code
    /// and everything it printed. <paramref name="whileRunning"/>, when given, runs beside the App with its display
    /// (to press and move the pointer in its window) and can stop it, which makes the frame under way its last.
    /// </summary>
    public static (int ExitCode, string Output) RunApp(string arguments, string dataDir, int timeoutSeconds = 120, Action<RunningApp>? whileRunning = null)
    {
        var (display, skip) = s_display.Value;
        if (skip is not null)
        {
            throw new InvalidOperationException(skip);
        }

        var appDll = Path.Combine(AppContext.BaseDirectory, "App.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(appDll);
        foreach (var a in SplitArgs(arguments))
        {
            psi.ArgumentList.Add(a);
        }

        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["ELEMENTAL_HANDS_ASSETS"] = Engine.Data.AssetDatabase.Root;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var running = new RunningApp(display!, () => _ = SendSignal(p.Id, SigTerm));
        var beside = whileRunning is null ? Task.CompletedTask : Task.Run(() =>
        {
            try
            {
                whileRunning(running);
            }
            catch
            {
                running.Stop();
                throw;
            }
        });
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The App did not finish within {timeoutSeconds} s.");
        }

        p.WaitForExit();
        beside.GetAwaiter().GetResult();
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    private static IEnumerable<string> SplitArgs(string arguments) => arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static (string?, string?) Start()
    {
        if (!OperatingSystem.IsLinux())
        {
            return (null, "window tests run on Linux only");
        }

        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return (existing, null);
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            return (null, "there is no display and Xvfb is not installed (apt-get install xvfb)");
        }

        // Xvfb picks a free display itself and writes its number to the given descriptor (1: its standard output),
        // which copes with stale lock files of servers that died without cleaning up.
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            psi.ArgumentList.Add(a);
        }

        var proc = Process.Start(psi)!;
        proc.ErrorDataReceived += (_, _) => { };
        proc.BeginErrorReadLine();
        var line = proc.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.GetAwaiter().GetResult(), out int display) && !proc.HasExited)
        {
            s_xvfb = proc;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => StopXvfb();
            return ($":{display}", null);
        }

        if (!proc.HasExited)
        {
            proc.Kill();
        }

        return (null, "Xvfb is installed but could not start a display");
    }

    private static void StopXvfb()
    {
        try
        {
            if (s_xvfb is { HasExited: false })
            {
                // A polite stop lets Xvfb remove its lock file; a hard kill only if it does not go.
                _ = SendSignal(s_xvfb.Id, SigTerm);
                if (!s_xvfb.WaitForExit(2000))
                {
                    s_xvfb.Kill();
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full))
            {
                return full;
            }
        }

        return null;
    }
}

/// <summary>An App running in a window: the display it is on, and a stop signal for it (it ends as a closed window does).</summary>
public sealed record RunningApp(string Display, Action Stop);
