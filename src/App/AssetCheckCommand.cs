using System.Reflection;
using Engine;
using Engine.Data;

namespace App;

/// <summary>
/// --check-assets: every file under assets/ loaded as the game would load it, then the cross-file checks of the
/// game's assemblies; each problem printed on its own line, and exit code 1 when there is any.
/// </summary>
internal static class AssetCheckCommand
{
    public static int Run(IReadOnlyList<Assembly> assemblies, TextWriter output)
    {
        Log.ConsoleEnabled = false;
        string root;
        try
        {
            root = AssetDatabase.Root;
        }
        catch (DirectoryNotFoundException ex)
        {
            output.WriteLine(ex.Message);
            return 1;
        }

        EngineRuntime.Reset();
        foreach (var asm in assemblies)
        {
            TypeRegistry.Register(asm);
        }

        var problems = new List<string>(AssetAudit.CheckFiles());
        foreach (var problem in AssetChecks.RunAll().Problems)
        {
            if (!problems.Contains(problem, StringComparer.Ordinal))
            {
                problems.Add(problem);
            }
        }

        foreach (var problem in problems)
        {
            output.WriteLine(problem);
        }

        int files = AssetDatabase.AllFiles().Count();
        output.WriteLine(problems.Count == 0
            ? $"All {files} files under {root} fit."
            : $"{problems.Count} problem{(problems.Count == 1 ? string.Empty : "s")} in the {files} files under {root}.");
        return problems.Count == 0 ? 0 : 1;
    }
}
