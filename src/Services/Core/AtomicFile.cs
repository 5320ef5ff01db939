/*
 * Replaces a file by a single move, so a failure before that move leaves the old contents in
 * place; text is encoded as UTF-8 without a byte-order mark.
 */
namespace Services;

/// <summary>Writes a file whole or not at all: a temporary file in the same folder, flushed, then moved over the old one.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string contents)
        => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(contents));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents, bool privateToUser = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // The GUID keeps simultaneous writers off each other's temporary file.
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (privateToUser && !OperatingSystem.IsWindows())
                {
                    // Permissions are narrowed while the file is still empty.
                    File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }

                fs.Write(contents);
                fs.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // After a successful move nothing remains here; this clears up after a failure.
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
