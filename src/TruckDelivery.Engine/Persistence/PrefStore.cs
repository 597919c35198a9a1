using System.Globalization;
using TruckDelivery.Engine.Diagnostics;

namespace TruckDelivery.Engine.Persistence;

/// <summary>
/// The game's saved settings and progress: int, float and string values under case-sensitive keys.
/// A file-backed store writes the whole map through on every change, atomically (temp file, flush to
/// disk, rename over the old file, flush the directory), so a crash or kill at any moment leaves either
/// the old or the new file whole. The file before the last write is kept as a backup.
/// One game at a time owns a save folder: the store holds a lock on it until disposed (the system
/// lets go when the process ends, however it ends); a store opened on a folder held by another game
/// reads that save but never writes to it. A second store can live beside the first in the same
/// folder under its own file name (<see cref="OpenBeside"/>); it writes only while the first holds the folder.
/// Save trouble never throws: a damaged file, or anything at the file's name that is not a regular
/// file of a save's size, is set aside with one log line; a folder that cannot be written turns the
/// store into an in-memory one with one log line, and <see cref="NotSavingReason"/> says why.
/// Meant for the main thread; it takes no locks of its own.
/// </summary>
public sealed class PrefStore : IDisposable
{
    public const string FileName = "prefs.dat";
    public const string BackupFileName = FileName + ".bak";
    /// <summary>Kept open, locked, by the game that owns the folder.</summary>
    public const string LockFileName = "prefs.lock";
    private const string InMemoryOnly = "settings are kept in memory only and will be lost when the game closes.";

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wrongTypeReported = new(StringComparer.Ordinal);
    private readonly string? _directory;
    private readonly string? _backupPath;
    private string? _tempPath;
    /// <summary>Written instead of the temp name while something that cannot be removed (a directory) sits there.</summary>
    private readonly string? _spareTempPath;
    /// <summary>The store that holds the folder's lock, for a store opened beside it.</summary>
    private readonly PrefStore? _owner;
    private FileStream? _lock;
    // This store may write in its folder: it holds the lock (or saves on without one it could not
    // take for another reason than another game); cleared by Dispose.
    private bool _ownsFolder;
    private bool _heldElsewhere;
    private byte[] _buffer = new byte[4096];
    private bool _persistent;
    private bool _backupBlockedReported;

    private PrefStore(string? directory, string fileName = FileName, PrefStore? owner = null)
    {
        _owner = owner;
        if (directory == null) return;
        _directory = directory;
        FilePath = Path.Combine(directory, fileName);
        _tempPath = FilePath + ".tmp";
        _spareTempPath = FilePath + ".new";
        _backupPath = FilePath + ".bak";
    }

    /// <summary>A store that lives only as long as this object.</summary>
    public static PrefStore InMemory() => new(null);

    /// <summary>
    /// The store kept in <paramref name="directory"/> (created if missing). Never throws for a bad or
    /// unwritable directory: it logs one line and returns a store that works in memory.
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
            var store = new PrefStore(null);
            store.StopSaving("the save folder is not a usable path",
                $"Save directory '{Log.Escape(directory)}' is not a usable path ({Reason(e)}); {InMemoryOnly}");
            return store;
        }

        var opened = new PrefStore(fullPath);
        opened.Load();
        return opened;
    }

    /// <summary>
    /// A store of its own in <paramref name="owner"/>'s folder, kept in <paramref name="fileName"/>
    /// (with its own backup and the same care on damage), for data that must not go with the
    /// owner's (a wipe of the settings). The owner's lock covers it: it writes only while the owner
    /// holds the folder, and a store beside one that another game holds reads and never writes.
    /// Beside an in-memory store, or one whose folder cannot be used, it lives in memory too.
    /// </summary>
    public static PrefStore OpenBeside(PrefStore owner, string fileName)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.GetFileName(fileName) != fileName || fileName is FileName or LockFileName)
            throw new ArgumentException($"'{fileName}' is not a file name of its own in the save folder.", nameof(fileName));
        // The owner has already said why it cannot save there; this store does not say it again.
        if (owner._directory == null || !owner._persistent && !owner._heldElsewhere)
            return new PrefStore(null, fileName, owner) { NotSavingReason = owner.NotSavingReason };
        var store = new PrefStore(owner._directory, fileName, owner);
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

    /// <summary>
    /// Why changes do not reach the disk, in words for the player; null while they do, and for a
    /// store made to live in memory.
    /// </summary>
    public string? NotSavingReason { get; private set; }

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

    /// <summary>Lets go of the save folder; changes after this stay in memory.</summary>
    public void Dispose()
    {
        _persistent = false;
        _ownsFolder = false;
        _lock?.Dispose();
        _lock = null;
    }

    private bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out value)) return false;
        if (value.Kind == kind) return true;
        // The reader gets its default, as for a missing key; a value of the wrong type is a fault
        // worth one line, not one per frame.
        if (_wrongTypeReported.Add(key))
            Log.Warning($"Save key '{Log.Escape(key)}' holds {KindName(value.Kind)}, not {KindName(kind)}; it is read as the default.");
        return false;
    }

    private static string KindName(PrefKind kind) => kind switch
    {
        PrefKind.Int => "an int",
        PrefKind.Float => "a float",
        _ => "a string",
    };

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
            StopSaving("the save folder cannot be made", $"Cannot use save directory '{Log.Escape(directory)}' ({Reason(e)}); {InMemoryOnly}");
            return;
        }

        string? lockProblem = null;
        if (_owner?._heldElsewhere ?? !TryLock(out lockProblem))
        {
            _heldElsewhere = true;
            // Another game owns the folder: read what it saved, and never write, rename or mend anything here.
            if (ReadFile(FilePath!, out _) != FileState.Valid) ReadFile(_backupPath!, out _);
            NotSavingReason = "another copy of the game is using the save folder";
            if (_owner != null) return; // the owner has said so
            Log.Warning($"Save folder '{Log.Escape(directory)}' is in use by another copy of the game; " +
                        "this one plays without saving and leaves that save alone.");
            return;
        }

        _ownsFolder = true;
        var rewrite = LoadFiles();

        // Find out now, not on the first save, whether the directory takes writes.
        if (!CanWrite(out var why))
        {
            StopSaving("the save folder cannot be written to", $"Cannot write to save directory '{Log.Escape(directory)}' ({why}); {InMemoryOnly}");
            return;
        }
        if (lockProblem != null)
            Log.Warning($"Could not lock save folder '{Log.Escape(directory)}' ({lockProblem}); saving goes on, " +
                        "but a second copy of the game started on this folder could write over this one's progress.");
        // A link is read through but never written through: the next save puts a plain file in its place.
        if (new FileInfo(FilePath!).LinkTarget is { } target)
            Log.Warning($"Save file '{Log.Escape(FilePath)}' is a link to '{Log.Escape(target)}'; its settings were read, and from now on " +
                        "they are saved in a plain file in the save folder (the linked file is left as it is).");
        _persistent = true;
        if (rewrite) Save();
    }

    /// <summary>
    /// Takes the folder's lock; false only when another process holds it. Any other trouble with the
    /// lock file comes back in <paramref name="problem"/>: saving then goes on without the guard.
    /// </summary>
    private bool TryLock(out string? problem)
    {
        problem = null;
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows; either way the
            // system drops it with the process, so a crashed game never leaves the folder locked.
            _lock = new FileStream(Path.Combine(_directory!, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite,
                FileShare.None, bufferSize: 0);
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return false;
        }
        catch (Exception e)
        {
            problem = Reason(e);
            return true;
        }
    }

    // EWOULDBLOCK from flock on Linux (11) and macOS (35); a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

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
                    Log.Warning($"Save file '{Log.Escape(main)}' was missing; restored settings from the backup '{Log.Escape(backup)}'.");
                    return true;
                case FileState.Damaged:
                    Log.Error($"Save file '{Log.Escape(main)}' was missing and its backup is damaged: {backupProblem}; " +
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
                Log.Error($"Save file '{Log.Escape(main)}' is damaged: {mainProblem}; {mainAside}; " +
                          $"restored settings from the backup '{Log.Escape(backup)}'.");
                return true;
            case FileState.Damaged:
                Log.Error($"Save file '{Log.Escape(main)}' is damaged: {mainProblem}; {mainAside}; " +
                          $"its backup is damaged too: {problem}, {SetAside(backup)}; starting with empty settings.");
                return false;
            default:
                Log.Error($"Save file '{Log.Escape(main)}' is damaged: {mainProblem}; {mainAside}; starting with empty settings.");
                return false;
        }
    }

    private enum FileState { Missing, Valid, Damaged }

    /// <summary>
    /// Reads a save file into the map; anything that is not a regular file of a save's size counts as
    /// damaged, except a directory at the backup's name: that is no backup, and it stops nothing.
    /// </summary>
    private FileState ReadFile(string path, out string problem)
    {
        switch (RegularFile.TryRead(path, PrefFile.MaxFileSize, out var data, out problem))
        {
            case RegularFile.Outcome.Missing:
                return FileState.Missing;
            case RegularFile.Outcome.Directory when path == _backupPath:
                return FileState.Missing;
            case RegularFile.Outcome.Directory:
            case RegularFile.Outcome.Refused:
                problem = Log.Escape(problem);
                return FileState.Damaged;
        }
        return PrefFile.TryRead(data, _values, out problem) ? FileState.Valid : FileState.Damaged;
    }

    /// <summary>Renames a bad file (or whatever sits at its name) out of the way under a timestamped name, and says so for the log line.</summary>
    private static string SetAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            // A rename moves a link or a FIFO itself, never what it points at.
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return $"moved it aside to '{Path.GetFileName(target)}'";
        }
        catch (Exception e)
        {
            return $"could not move it aside ({Reason(e)})";
        }
    }

    private bool CanWrite(out string why)
    {
        try
        {
            using (CreateTemp()) { }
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

    /// <summary>
    /// A new, empty temp file beside the save. Whatever was left at the temp name is removed first and
    /// the file is made afresh, so a link there is never written through and a FIFO never blocks; a
    /// directory there cannot be removed, so the spare name is used from then on.
    /// </summary>
    private FileStream CreateTemp()
    {
        try
        {
            return CreateNew(_tempPath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && Directory.Exists(_tempPath) &&
                                  _tempPath != _spareTempPath)
        {
            Log.Warning($"'{Log.Escape(_tempPath)}' is a directory; saving goes on through '{Path.GetFileName(_spareTempPath)}' instead.");
            _tempPath = _spareTempPath!;
            return CreateNew(_tempPath);
        }
    }

    private static FileStream CreateNew(string path)
    {
        File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
    }

    private static string Reason(Exception e) => Log.Escape(e.Message.TrimEnd('.', ' '));

    private void StopSaving(string reason, string logLine)
    {
        _persistent = false;
        NotSavingReason = reason;
        Log.Error(logLine);
    }

    private void Save()
    {
        if (!_persistent) return;
        // A store beside another stops writing when the owner lets go of the folder.
        if (_owner is { _ownsFolder: false })
        {
            _persistent = false;
            return;
        }
        var main = FilePath!;
        try
        {
            var length = PrefFile.Write(_values, ref _buffer);
            using (var temp = CreateTemp())
            {
                temp.Write(_buffer, 0, length);
                temp.Flush(flushToDisk: true); // without this a crash after the rename can leave an empty file
            }
            PutInPlace(main);
            DirectorySync.Flush(_directory!);
        }
        catch (Exception e)
        {
            try { File.Delete(_tempPath!); } catch { /* the directory is already failing us */ }
            StopSaving("the save file could not be written", $"Could not write save file '{Log.Escape(main)}' ({Reason(e)}); " +
                                                              "changes from now on are kept in memory only and will be lost when the game closes.");
        }
    }

    /// <summary>Renames the written temp file over the main one.</summary>
    private void PutInPlace(string main)
    {
        if (!File.Exists(main))
        {
            File.Move(_tempPath!, main, overwrite: true);
            return;
        }
        try
        {
            // Replace keeps the old main as the backup (a hard link on Unix) and renames the temp file
            // over it, so the main name is never missing, not even for a moment.
            File.Replace(_tempPath!, main, _backupPath, ignoreMetadataErrors: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && Directory.Exists(_backupPath))
        {
            // A directory on the backup's name cannot be replaced: this write goes without a backup.
            if (!_backupBlockedReported)
                Log.Warning($"'{Log.Escape(_backupPath)}' is a directory; saving goes on without a backup copy while it is there.");
            _backupBlockedReported = true;
            File.Move(_tempPath!, main, overwrite: true);
        }
    }
}
