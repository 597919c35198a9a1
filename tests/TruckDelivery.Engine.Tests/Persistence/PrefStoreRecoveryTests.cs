/*
 * Checks what PrefStore does when its save file is damaged or missing, when its directory is
 * unusable, and when writes start to fail. Each test works in its own SaveDirectory and captures
 * the log, because the number and level of the lines are part of the contract. Damages maps a case
 * name to a function over the good file's bytes; the theory receives the name and looks the
 * function up. WriteTwoGenerations prepares the files, and AssertGoesOn verifies the recovered
 * store and disposes it. Recovery happens inside PrefStore.Open, so a capture has to begin before
 * that call.
 */
using System.Text;
using System.Text.RegularExpressions;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Engine.Tests.Persistence;

public sealed class PrefStoreRecoveryTests
{
    /// <summary>
    /// The optional last group admits a numbered name for a second file set aside under the same
    /// timestamp.
    /// </summary>
    private static readonly Regex SetAsideName = new(@"^prefs\.dat\.corrupt-\d{8}-\d{6}(-\d+)?$");

    private static readonly Dictionary<string, Func<byte[], byte[]>> Damages = new()
    {
        ["zero-length file"] = _ => Array.Empty<byte>(),
        ["random garbage"] = _ =>
        {
            var bytes = new byte[777];
            // The fixed seed gives the same garbage on each run, so a failure can be repeated.
            new Random(7).NextBytes(bytes);
            return bytes;
        },
        ["cut off in the middle"] = good => good[..(good.Length / 2)],
        ["checksum cut short"] = good => good[..^2],
        ["one flipped bit"] = good =>
        {
            var bytes = good.ToArray();
            // XOR with 0x10 changes the byte whatever it held (0x41 becomes 0x51) and keeps the
            // file length, so length alone cannot reveal this damage.
            bytes[bytes.Length / 2] ^= 0x10;
            return bytes;
        },
        ["extra byte at the end"] = good => [.. good, 0],
        ["a plain text file"] = _ => Encoding.UTF8.GetBytes("MyMoney=1500\nTruck=Hauler\n"),
    };

    public static TheoryData<string, bool> DamageCases() => WithAndWithoutBackup(Damages.Keys);

    /// <summary>Each case twice: once with a good backup beside the save, once without.</summary>
    internal static TheoryData<string, bool> WithAndWithoutBackup(IEnumerable<string> cases)
    {
        // Two rows per name: the seven entries of Damages give fourteen runs.
        var data = new TheoryData<string, bool>();
        foreach (var name in cases)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    /// <summary>Leaves MyMoney=200 in the main file and, unless dropped, MyMoney=100 in the backup.</summary>
    internal static void WriteTwoGenerations(SaveDirectory dir, bool keepBackup)
    {
        // This store is closed only when the method returns, so the backup is deleted while it is
        // still open. The cases without a backup rely on closing not to write it again.
        using var store = PrefStore.Open(dir.Path);
        // Set first, so that both generations contain it. The next write leaves 100 in the main
        // file, and the one after moves that generation to the backup and puts 200 in the main
        // file.
        store.SetString("Truck", "Hauler");
        store.SetInt("MyMoney", 100);
        store.SetInt("MyMoney", 200);
        if (!keepBackup) File.Delete(dir.File(PrefStore.BackupFileName));
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void DamagedFileIsSetAsideWithOneErrorAndTheStoreGoesOn(string damage, bool withBackup)
    {
        using var dir = new SaveDirectory();
        WriteTwoGenerations(dir, withBackup);
        var main = dir.File(PrefStore.FileName);
        var damaged = Damages[damage](File.ReadAllBytes(main));
        File.WriteAllBytes(main, damaged);

        // Declared outside the capture block because AssertGoesOn still needs the store, and
        // starts a capture of its own.
        PrefStore store;
        using (var log = Log.Capture())
        {
            store = PrefStore.Open(dir.Path);
            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(main, line.Message);
            Assert.Contains(withBackup ? "restored settings from the backup" : "starting with empty settings", line.Message);
        }

        // The bad bytes are kept for a look later, under a timestamped name.
        var aside = Assert.Single(dir.FileNames(), n => n.Contains("corrupt"));
        Assert.Matches(SetAsideName, aside);
        Assert.Equal(damaged, File.ReadAllBytes(dir.File(aside)));

        AssertGoesOn(dir, store, withBackup);
    }

    /// <summary>
    /// After a recovery the store holds the backup's values (MyMoney=100, Truck=Hauler) or nothing, is
    /// whole again on disk without waiting for a write, and takes new writes.
    /// </summary>
    internal static void AssertGoesOn(SaveDirectory dir, PrefStore store, bool withBackup)
    {
        Assert.True(store.IsPersistent);
        Assert.Null(store.NotSavingReason);
        if (withBackup)
        {
            Assert.Equal(100, store.GetInt("MyMoney"));
            Assert.Equal("Hauler", store.GetString("Truck"));
        }
        else
        {
            Assert.Empty(store.Keys);
        }
        // Copied before closing, and sorted because the order of Keys is not relied on.
        var keys = store.Keys.Order().ToArray();
        store.Dispose();

        // Covers both reopenings below: a recovery already reported must not be reported again.
        using var log = Log.Capture();
        using (var again = PrefStore.Open(dir.Path))
        {
            // Compared before anything is written here, which proves that the recovery itself put
            // a whole file on disk.
            Assert.Equal(keys, again.Keys.Order());
            again.SetInt("MyMoney", 300);
        }
        using var reopened = PrefStore.Open(dir.Path);
        Assert.Equal(300, reopened.GetInt("MyMoney"));
        Assert.Equal(withBackup ? "Hauler" : "", reopened.GetString("Truck"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void MissingFileWithAGoodBackupIsRestoredWithAWarning()
    {
        using var dir = new SaveDirectory();
        WriteTwoGenerations(dir, keepBackup: true);
        File.Delete(dir.File(PrefStore.FileName));

        using var log = Log.Capture();
        using var store = PrefStore.Open(dir.Path);

        var line = Assert.Single(log.Entries);
        // Only a warning: the backup supplied the values and there were no bad bytes to set aside.
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("backup", line.Message);
        Assert.Equal(100, store.GetInt("MyMoney"));
        // Checked while the store is still open, so the main file must have been rewritten by Open
        // and not by closing.
        Assert.True(File.Exists(dir.File(PrefStore.FileName)));
        Assert.DoesNotContain(dir.FileNames(), n => n.Contains("corrupt"));
    }

    [Fact]
    public void DamagedFileAndDamagedBackupAreBothSetAsideInOneLine()
    {
        using var dir = new SaveDirectory();
        WriteTwoGenerations(dir, keepBackup: true);
        File.WriteAllBytes(dir.File(PrefStore.FileName), [1, 2, 3]);
        File.WriteAllBytes(dir.File(PrefStore.BackupFileName), []);

        using var log = Log.Capture();
        var store = PrefStore.Open(dir.Path);

        var line = Assert.Single(log.Lines);
        Assert.Contains("backup is damaged too", line);
        Assert.Empty(store.Keys);
        Assert.Equal(2, dir.FileNames().Count(n => n.Contains(".corrupt-")));
        store.SetInt("MyMoney", 5);
        store.Dispose();
        using var reopened = PrefStore.Open(dir.Path);
        Assert.Equal(5, reopened.GetInt("MyMoney"));
    }

    [Fact]
    public void DamageTwiceInOneSecondKeepsBothBadFiles()
    {
        using var dir = new SaveDirectory();
        var main = dir.File(PrefStore.FileName);
        using var log = Log.Capture();

        // Both opens normally fall within one second, so equal timestamps must not make the second
        // file overwrite the first. If the clock ticks over in between, the names differ anyway
        // and the checks still hold.
        File.WriteAllBytes(main, [1]);
        PrefStore.Open(dir.Path).Dispose();
        File.WriteAllBytes(main, [2]);
        PrefStore.Open(dir.Path).Dispose();

        var aside = dir.FileNames().Where(n => n.Contains("corrupt")).ToArray();
        Assert.Equal(2, aside.Length);
        Assert.All(aside, n => Assert.Matches(SetAsideName, n));
        // Single also proves that each file kept its one byte; sorting by content avoids relying
        // on how the names sort.
        Assert.Equal(new byte[] { 1, 2 }, aside.Select(n => File.ReadAllBytes(dir.File(n)).Single()).Order());
        Assert.Equal(2, log.Errors.Count);
    }

    public static TheoryData<string> UnusableDirectories() => new()
    {
        "parent is a regular file",
        "path is a regular file",
        "empty path",
        "NUL in the path",
    };

    [Theory]
    [MemberData(nameof(UnusableDirectories))]
    public void UnusableDirectoryLogsOneErrorAndTheStoreWorksInMemory(string kind)
    {
        using var dir = new SaveDirectory();
        var blocker = dir.File("blocker");
        File.WriteAllText(blocker, "not a directory");
        // The last arm takes whatever is not matched above, so a new kind needs an arm of its own
        // or it will run as the NUL case.
        var path = kind switch
        {
            "parent is a regular file" => Path.Combine(blocker, "saves"),
            "path is a regular file" => blocker,
            "empty path" => "",
            _ => Path.Combine(dir.Path, "sa\0ves"),
        };

        using var log = Log.Capture();
        var store = PrefStore.Open(path);
        // Five changes against an unusable directory must still leave only the one line logged for
        // it.
        store.SetInt("MyMoney", 1);
        store.SetFloat("Volume", 0.5f);
        store.SetString("Truck", "Hauler");
        store.DeleteKey("Volume");
        store.SetInt("MyMoney", 2);

        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("memory", line.Message);
        // An empty path is contained in any message, so checking it would prove nothing, and a NUL
        // must not reach the log raw.
        if (path.Length > 0 && !path.Contains('\0')) Assert.Contains(path, line.Message);
        Assert.DoesNotContain('\0', line.Message);
        Assert.False(store.IsPersistent);
        Assert.StartsWith("the save folder", store.NotSavingReason);
        Assert.Equal(2, store.GetInt("MyMoney"));
        Assert.Equal("Hauler", store.GetString("Truck"));
        Assert.False(store.HasKey("Volume"));
        Assert.Equal("not a directory", File.ReadAllText(blocker));
        Assert.Equal(new[] { "blocker" }, dir.FileNames());
    }

    [Fact]
    public void WriteFailureLaterLogsOnceKeepsTheLastGoodFileAndGoesOnInMemory()
    {
        using var dir = new SaveDirectory();
        var store = PrefStore.Open(dir.Path);
        store.SetInt("MyMoney", 1);
        // The folder taken away under the running game: every later write fails, as on a full disk.
        var away = dir.Path + ".away";
        Directory.Move(dir.Path, away);
        // With a regular file in its place, the path exists but cannot serve as a directory.
        File.WriteAllText(dir.Path, "not a directory");

        using (var log = Log.Capture())
        {
            // The first failing write logs and ends persistence; the three changes after it must
            // work in memory without another line.
            store.SetInt("MyMoney", 2);
            store.SetString("Truck", "Hauler");
            store.DeleteAll();
            store.SetInt("MyMoney", 3);

            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(store.FilePath!, line.Message);
            Assert.False(store.IsPersistent);
            Assert.Equal("the save file could not be written", store.NotSavingReason);
            Assert.Equal(3, store.GetInt("MyMoney"));
            Assert.Equal(new[] { "MyMoney" }, store.Keys);
        }

        // Closed while the path is still blocked, so the later values cannot reach the restored
        // folder.
        store.Dispose();
        // Directory.Move refuses an existing destination, so the blocking file goes first. Moving
        // the folder back also lets SaveDirectory remove it.
        File.Delete(dir.Path);
        Directory.Move(away, dir.Path);
        using (var log = Log.Capture())
        {
            using var reopened = PrefStore.Open(dir.Path);
            // 1 was the last value written before the folder went; 2 and 3 existed only in memory.
            Assert.Equal(1, reopened.GetInt("MyMoney"));
            Assert.Empty(log.Lines);
        }
    }
}
