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
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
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

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = true, bool privateToUser = false)
    {
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy), keepBackup, privateToUser);
    }

    public static void WriteAllText(string path, string contents, bool keepBackup = true)
        => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(contents), keepBackup);
}
