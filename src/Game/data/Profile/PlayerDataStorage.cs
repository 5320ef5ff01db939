using System.Globalization;
using Engine;
using Engine.Platform;

namespace Profile;

/// <summary>
/// The save file on disk: reading it at start (with the backup of the previous save as the fallback), keeping
/// unreadable files aside, and writing it. A save is encoded on the caller's thread into a buffer this storage
/// keeps; the disk work (temporary file, flush, replace) runs on a background writer, and a save made while one
/// is being written replaces the one still waiting, so only the newest record reaches the disk after it.
/// <see cref="Flush"/> waits until everything queued is on disk.
/// </summary>
internal sealed class PlayerDataStorage : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly MemoryStream _encoded = new();
    private byte[] _pending = new byte[8192];
    private byte[] _writing = new byte[8192];
    private int _pendingLength;
    private bool _hasPending;
    private bool _busy;
    private bool _keepsBackup = true;
    private bool _lastWriteFailed;

    public PlayerDataStorage(string path)
    {
        FilePath = Path.GetFullPath(path);
        BackupPath = FilePath + PlayerProfile.BackupSuffix;
    }

    /// <summary>Reads a save file; tests replace it to make a load fail in a way the format never does.</summary>
    internal static Func<string, PlayerData> ReadFile { get; set; } = PlayerDataFile.ReadFile;

    /// <summary>
    /// Hears every save once it is on disk, on the writer's thread, with the file's path and the bytes written (valid
    /// only during the call); the next save waits until it returns. Null in the game; a soak run reads each save back.
    /// </summary>
    internal static Action<string, ReadOnlyMemory<byte>>? Written { get; set; }

    public string FilePath { get; }

    public string BackupPath { get; }

    /// <summary>
    /// False while an unreadable file could not be moved aside: then a save replaces the file without turning the
    /// one on disk into the backup, so a record that started fresh never takes the place of a backup nobody could read.
    /// </summary>
    public bool KeepsBackup
    {
        get
        {
            lock (_gate)
            {
                return _keepsBackup;
            }
        }
    }

    /// <summary>
    /// Removes temporary files that an earlier run left when it died mid-save, then reads the file, and when it
    /// is missing or unreadable, the backup. An unreadable file is logged and renamed to a time-stamped name
    /// beside it. Null when neither gives a record. Never throws.
    /// </summary>
    public PlayerData? Load()
    {
        try
        {
            SafeFile.RemoveStaleTemporaryFiles(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("PlayerProfile:: Stale temporary files cannot be listed: " + ex.Message);
        }

        PlayerData? data = null;
        if (File.Exists(FilePath))
        {
            data = TryRead(FilePath, isBackup: false);
        }

        if (data is null && File.Exists(BackupPath))
        {
            data = TryRead(BackupPath, isBackup: true);
            if (data is not null)
            {
                Log.Warning("PlayerProfile:: Restored player data from the backup " + BackupPath);
            }
        }

        return data;
    }

    /// <summary>
    /// Encodes <paramref name="data"/> now and hands the bytes to the background writer. A record that cannot be
    /// encoded throws here and queues nothing; a failure on disk is logged by the writer.
    /// </summary>
    public void Save(PlayerData data)
    {
        _encoded.SetLength(0);
        PlayerDataFile.Write(_encoded, data);
        var bytes = _encoded.GetBuffer().AsSpan(0, (int)_encoded.Length);
        lock (_gate)
        {
            if (_pending.Length < bytes.Length)
            {
                _pending = new byte[Math.Max(bytes.Length, _pending.Length * 2)];
            }

            bytes.CopyTo(_pending);
            _pendingLength = bytes.Length;
            _hasPending = true;
            if (_busy)
            {
                return;
            }

            _busy = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until every queued save is written (or has failed and been logged); true when the last write succeeded.</summary>
    public bool Flush()
    {
        lock (_gate)
        {
            while (_busy)
            {
                Monitor.Wait(_gate);
            }

            return !_lastWriteFailed;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            int length;
            bool keepBackup;
            lock (_gate)
            {
                if (!_hasPending)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                    return;
                }

                (_pending, _writing) = (_writing, _pending);
                length = _pendingLength;
                _hasPending = false;
                keepBackup = _keepsBackup;
            }

            try
            {
                var bytes = _writing;
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                SafeFile.Write(FilePath, stream => stream.Write(bytes, 0, length), keepBackup);
                SetLastWriteFailed(false);
                Written?.Invoke(FilePath, new ReadOnlyMemory<byte>(bytes, 0, length));
            }
            catch (Exception ex)
            {
                SetLastWriteFailed(true);
                Log.Warning("PlayerProfile:: Failed to save player data: " + ex.Message);
            }
        }
    }

    private void SetLastWriteFailed(bool failed)
    {
        lock (_gate)
        {
            _lastWriteFailed = failed;
        }
    }

    private PlayerData? TryRead(string path, bool isBackup)
    {
        try
        {
            return ReadFile(path);
        }
        catch (Exception ex)
        {
            // Whatever went wrong (a damaged file, a denied read, or a fault of our own), the run goes on from the
            // backup or a fresh record, and the file is moved where no save can overwrite it.
            Log.Warning(isBackup
                ? "PlayerProfile:: The backup " + path + " cannot be read either (" + ex.Message + ")"
                : "PlayerProfile:: Failed to load player data (" + ex.Message + "). Using new instance");
            if (!KeepAside(path))
            {
                lock (_gate)
                {
                    _keepsBackup = false;
                }
            }

            return null;
        }
    }

    /// <summary>Renames an unreadable file to a time-stamped name beside it; false when it stays where it was.</summary>
    private static bool KeepAside(string path)
    {
        if (!File.Exists(path))
        {
            return true;
        }

        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string aside = path + PlayerProfile.UnreadableSuffix + stamp;
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = path + PlayerProfile.UnreadableSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(path, aside);
            Log.Warning("PlayerProfile:: The unreadable file is kept as " + aside);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("PlayerProfile:: Could not keep the unreadable file " + path + " aside: " + ex.Message);
            return false;
        }
    }
}
