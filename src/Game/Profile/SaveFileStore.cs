namespace helper.firebase;

/// <summary>The save file "data.sav" in the data directory, written atomically with the previous good save kept as a backup.</summary>
/// <remarks>
/// A write goes to a temporary file first and is swapped in by rename, so a crash leaves either the old or the
/// new save whole. A file that cannot be read is moved aside, never deleted, so it can still be recovered by hand.
/// </remarks>
public sealed class SaveFileStore
{
    public const string FILE_NAME = "data.sav";

    private readonly Action<string> log;

    public SaveFileStore(string dataDirectory, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        DataDirectory = dataDirectory;
        Path = System.IO.Path.Combine(dataDirectory, FILE_NAME);
        BackupPath = Path + ".bak";
        TempPath = Path + ".tmp";
        this.log = log ?? (_ => { });
    }

    public string DataDirectory { get; }

    public string Path { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    public bool Exists => File.Exists(Path) || File.Exists(BackupPath);

    /// <summary>Replaces the save with <paramref name="text"/>; the save it replaces becomes the backup.</summary>
    /// <returns>false when the write failed; the previous save is then still in place.</returns>
    public bool TryWrite(string text, out string? error)
    {
        try
        {
            engine.OwnerOnly.CreateDirectory(DataDirectory);
            using (var stream = engine.OwnerOnly.Create(TempPath))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(Path))
            {
                File.Replace(TempPath, Path, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(TempPath, Path, overwrite: true);
            }
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastFailureReason = Explain(e);
            error = $"{LastFailureReason} ({e.Message})";
            return false;
        }
    }

    /// <summary>Why the last write failed, in words a player can act on (the system's message stays in the log).</summary>
    public string? LastFailureReason { get; private set; }

    private string Explain(Exception failure)
    {
        var detail = failure.Message;
        if (Directory.Exists(Path))
        {
            return $"\"{FILE_NAME}\" in {DataDirectory} is a folder, not a file";
        }

        // ENOSPC on Unix, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
        if ((failure.HResult & 0xFFFF) is 28 or 112 or 39 || detail.Contains("No space left", StringComparison.OrdinalIgnoreCase))
        {
            return $"the disk holding {DataDirectory} is full";
        }

        if (failure is UnauthorizedAccessException || detail.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
        {
            return $"{DataDirectory} cannot be written";
        }

        return $"the save file in {DataDirectory} cannot be written";
    }

    /// <summary>
    /// Returns the newest save that <paramref name="accept"/> can read: the file, then its backup. Files that
    /// exist but cannot be opened or decoded are moved aside under a ".damaged" name.
    /// </summary>
    /// <param name="accept">Decodes the file's text; returns null when it is unreadable.</param>
    public T? TryLoad<T>(Func<string, T?> accept, out string? recoveredFrom) where T : class
    {
        recoveredFrom = null;
        foreach (var candidate in new[] { Path, BackupPath })
        {
            if (!File.Exists(candidate)) continue;
            string text;
            try
            {
                text = File.ReadAllText(candidate);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left in place, the next writes would rotate it into the backup and then over it.
                log("Save file " + candidate + " could not be read: " + e.Message);
                MoveAside(candidate);
                continue;
            }
            var value = accept(text);
            if (value is not null)
            {
                if (candidate != Path) recoveredFrom = candidate;
                return value;
            }
            MoveAside(candidate);
        }
        return null;
    }

    private void MoveAside(string file)
    {
        var target = file + ".damaged";
        for (var n = 1; File.Exists(target); n++)
        {
            target = file + ".damaged" + n;
        }
        try
        {
            File.Move(file, target);
            log("Save file " + file + " kept aside as " + target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log("Save file " + file + " could not be moved aside: " + e.Message);
        }
    }
}
