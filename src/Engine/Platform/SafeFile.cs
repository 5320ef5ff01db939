namespace Engine.Platform;

/// <summary>
/// Writes a file so that a crash or a failed write never leaves it half written: the content goes to a
/// temporary file in the same folder, is flushed to disk, and then replaces the old file in one step
/// (the previous version is kept as "*.bak" unless asked not to). Until the replace the old file is untouched.
/// A file private to the user (a key) is readable and writable by its owner only from the moment it exists.
/// </summary>
public static class SafeFile
{
    public static void Write(string path, Action<Stream> write, bool keepBackup = true, bool privateToUser = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $"{TempPrefix(path)}{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (privateToUser && !OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }

                write(stream);
                stream.Flush(flushToDisk: true);
            }

            if (keepBackup && File.Exists(path))
            {
                File.Replace(temp, path, path + ".bak", ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path, overwrite: true);
            }
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when the process died before
    /// their replace (".{name}.{32 hex digits}.tmp" beside it); other files are never touched. Call it at start,
    /// before anything writes the file. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        string prefix = TempPrefix(path);
        int removed = 0;
        foreach (var candidate in Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix))
        {
            var name = Path.GetFileName(candidate.AsSpan());
            var middle = name[prefix.Length..^TempSuffix.Length];
            if (middle.Length != 32 || middle.ContainsAnyExcept("0123456789abcdef"))
            {
                continue;
            }

            try
            {
                File.Delete(candidate);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"SafeFile: the stale temporary file {candidate} cannot be removed: {ex.Message}");
            }
        }

        return removed;
    }

    private const string TempSuffix = ".tmp";

    private static string TempPrefix(string fullPath) => $".{Path.GetFileName(fullPath)}.";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = true, bool privateToUser = false)
    {
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy), keepBackup, privateToUser);
    }

    public static void WriteAllText(string path, string contents, bool keepBackup = true)
        => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(contents), keepBackup);
}
