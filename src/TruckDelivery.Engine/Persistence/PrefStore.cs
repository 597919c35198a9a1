using System.Globalization;
using TruckDelivery.Engine.Diagnostics;

namespace TruckDelivery.Engine.Persistence;

/// <summary>
/// The game's saved settings and progress: int, float and string values under case-sensitive keys.
/// A file-backed store writes the whole map through on every change, atomically (temp file, flush to
/// disk, rename over the old file, flush the directory), so a crash or kill at any moment leaves either
/// the old or the new file whole. The file before the last write is kept as a backup.
/// Save trouble never throws: a damaged file is set aside with one log line, and a directory that
/// cannot be written turns the store into an in-memory one with one log line.
/// Meant for the main thread; it takes no locks.
/// </summary>
public sealed class PrefStore
{
    public const string FileName = "prefs.dat";
    public const string BackupFileName = FileName + ".bak";
    private const string TempFileName = FileName + ".tmp";

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly string? _directory;
    private readonly string? _tempPath;
    private readonly string? _backupPath;
    private byte[] _buffer = new byte[4096];
    private bool _persistent;

    private PrefStore(string? directory)
    {
        if (directory == null) return;
        _directory = directory;
        FilePath = Path.Combine(directory, FileName);
        _tempPath = Path.Combine(directory, TempFileName);
        _backupPath = Path.Combine(directory, BackupFileName);
    }

    /// <summary>A store that lives only as long as this object.</summary>
    public static PrefStore InMemory() => new(null);

    /// <summary>
    /// The store kept in <paramref name="directory"/> (created if missing). Never throws for a bad or
    /// unwritable directory: it logs one error and returns a store that works in memory.
    /// </summary>
    public static PrefStore Open(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(directory);
        }
        catch (Exception e)
        {
            Log.Error($"Save directory '{directory}' is not a usable path ({Reason(e)}); " +
                      "settings are kept in memory only and will be lost when the game closes.");
            return new PrefStore(null);
        }

        var store = new PrefStore(fullPath);
        store.Load();
        return store;
    }

    /// <summary>
    /// Where the store's file is (or would be, when <see cref="IsPersistent"/> is false); null for an
    /// in-memory store and for a directory argument that is not a path at all.
    /// </summary>
    public string? FilePath { get; }

    /// <summary>True while changes reach the disk.</summary>
    public bool IsPersistent => _persistent;

    public IReadOnlyCollection<string> Keys => _values.Keys.ToArray();

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var value) ? value.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var value) ? BitConverter.Int32BitsToSingle(value.Bits) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var value) ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, PrefValue.OfInt(value));

    public void SetFloat(string key, float value) => Put(key, PrefValue.OfFloat(value));

    public void SetString(string key, string value) => Put(key, PrefValue.OfString(value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Save();
    }

    private bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        Save(); // even an unchanged value is written: every set is durable by the time it returns
    }

    // ---- disk ----

    private void Load()
    {
        var directory = _directory!;
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e)
        {
            Log.Error($"Cannot use save directory '{directory}' ({Reason(e)}); " +
                      "settings are kept in memory only and will be lost when the game closes.");
            return;
        }

        var rewrite = LoadFiles();

        // Find out now, not on the first save, whether the directory takes writes.
        if (!CanWrite(directory, out var why))
        {
            Log.Error($"Cannot write to save directory '{directory}' ({why}); " +
                      "settings are kept in memory only and will be lost when the game closes.");
            return;
        }
        _persistent = true;
        if (rewrite) Save();
    }

    /// <summary>Fills the map from the main file or the backup; returns true when the main file should be rewritten.</summary>
    private bool LoadFiles()
    {
        var main = FilePath!;
        var backup = _backupPath!;
        var mainState = ReadFile(main, out var mainProblem);
        if (mainState == FileState.Valid) return false;

        if (mainState == FileState.Missing)
        {
            // Normally a first run. With a backup but no main file, someone removed it or a write was cut short.
            switch (ReadFile(backup, out var backupProblem))
            {
                case FileState.Valid:
                    Log.Warning($"Save file '{main}' was missing; restored settings from the backup '{backup}'.");
                    return true;
                case FileState.Damaged:
                    Log.Error($"Save file '{main}' was missing and its backup is damaged: {backupProblem}; " +
                              $"{SetAside(backup)}; starting with empty settings.");
                    return false;
                default:
                    return false;
            }
        }

        var mainAside = SetAside(main);
        switch (ReadFile(backup, out var problem))
        {
            case FileState.Valid:
                Log.Error($"Save file '{main}' is damaged: {mainProblem}; {mainAside}; " +
                          $"restored settings from the backup '{backup}'.");
                return true;
            case FileState.Damaged:
                Log.Error($"Save file '{main}' is damaged: {mainProblem}; {mainAside}; " +
                          $"its backup is damaged too: {problem}, {SetAside(backup)}; starting with empty settings.");
                return false;
            default:
                Log.Error($"Save file '{main}' is damaged: {mainProblem}; {mainAside}; starting with empty settings.");
                return false;
        }
    }

    private enum FileState { Missing, Valid, Damaged }

    private FileState ReadFile(string path, out string problem)
    {
        problem = "";
        byte[] data;
        try
        {
            if (!File.Exists(path)) return FileState.Missing;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileState.Missing;
        }
        catch (Exception e)
        {
            problem = $"it cannot be read ({Reason(e)})";
            return FileState.Damaged;
        }
        return PrefFile.TryRead(data, _values, out problem) ? FileState.Valid : FileState.Damaged;
    }

    /// <summary>Renames a bad file out of the way under a timestamped name and says what happened, for the log line.</summary>
    private static string SetAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return $"moved it aside to '{Path.GetFileName(target)}'";
        }
        catch (Exception e)
        {
            return $"could not move it aside ({Reason(e)})";
        }
    }

    private bool CanWrite(string directory, out string why)
    {
        try
        {
            using (new FileStream(_tempPath!, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0)) { }
            File.Delete(_tempPath!);
            why = "";
            return true;
        }
        catch (Exception e)
        {
            why = Reason(e);
            return false;
        }
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');

    private void Save()
    {
        if (!_persistent) return;
        var main = FilePath!;
        try
        {
            var length = PrefFile.Write(_values, ref _buffer);
            using (var temp = new FileStream(_tempPath!, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                temp.Write(_buffer, 0, length);
                temp.Flush(flushToDisk: true); // without this a crash after the rename can leave an empty file
            }

            // Replace renames the temp file over the main one and keeps the old main as the backup
            // (a hard link on Unix), so the main name is never missing, not even for a moment.
            if (File.Exists(main))
                File.Replace(_tempPath!, main, _backupPath, ignoreMetadataErrors: true);
            else
                File.Move(_tempPath!, main, overwrite: true);
            DirectorySync.Flush(_directory!);
        }
        catch (Exception e)
        {
            _persistent = false;
            try { File.Delete(_tempPath!); } catch { /* the directory is already failing us */ }
            Log.Error($"Could not write save file '{main}' ({Reason(e)}); " +
                      "changes from now on are kept in memory only and will be lost when the game closes.");
        }
    }
}
