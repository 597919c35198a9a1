using System.Text;
using System.Text.RegularExpressions;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Engine.Tests.Persistence;

public sealed class PrefStoreRecoveryTests
{
    private static readonly Regex SetAsideName = new(@"^prefs\.dat\.corrupt-\d{8}-\d{6}(-\d+)?$");

    private static readonly Dictionary<string, Func<byte[], byte[]>> Damages = new()
    {
        ["zero-length file"] = _ => Array.Empty<byte>(),
        ["random garbage"] = _ =>
        {
            var bytes = new byte[777];
            new Random(7).NextBytes(bytes);
            return bytes;
        },
        ["cut off in the middle"] = good => good[..(good.Length / 2)],
        ["checksum cut short"] = good => good[..^2],
        ["one flipped bit"] = good =>
        {
            var bytes = good.ToArray();
            bytes[bytes.Length / 2] ^= 0x10;
            return bytes;
        },
        ["extra byte at the end"] = good => [.. good, 0],
        ["a plain text file"] = _ => Encoding.UTF8.GetBytes("MyMoney=1500\nTruck=Hauler\n"),
    };

    public static TheoryData<string, bool> DamageCases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Damages.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    /// <summary>Leaves MyMoney=200 in the main file and, unless dropped, MyMoney=100 in the backup.</summary>
    private static void WriteTwoGenerations(SaveDirectory dir, bool keepBackup)
    {
        var store = PrefStore.Open(dir.Path);
        store.SetString("Truck", "Hauler");
        store.SetInt("MyMoney", 100);
        store.SetInt("MyMoney", 200);
        if (!keepBackup) File.Delete(dir.File(PrefStore.BackupFileName));
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void Damaged_file_is_set_aside_with_one_error_and_the_store_goes_on(string damage, bool withBackup)
    {
        using var dir = new SaveDirectory();
        WriteTwoGenerations(dir, withBackup);
        var main = dir.File(PrefStore.FileName);
        var damaged = Damages[damage](File.ReadAllBytes(main));
        File.WriteAllBytes(main, damaged);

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

        Assert.True(store.IsPersistent);
        if (withBackup)
        {
            Assert.Equal(100, store.GetInt("MyMoney"));
            Assert.Equal("Hauler", store.GetString("Truck"));
        }
        else
        {
            Assert.Empty(store.Keys);
        }

        using (var log = Log.Capture())
        {
            // Recovered or empty, the store is whole again on disk without waiting for a write...
            Assert.Equal(store.Keys.Order(), PrefStore.Open(dir.Path).Keys.Order());
            // ...and new writes persist.
            store.SetInt("MyMoney", 300);
            var reopened = PrefStore.Open(dir.Path);
            Assert.Equal(300, reopened.GetInt("MyMoney"));
            Assert.Equal(withBackup ? "Hauler" : "", reopened.GetString("Truck"));
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void Missing_file_with_a_good_backup_is_restored_with_a_warning()
    {
        using var dir = new SaveDirectory();
        WriteTwoGenerations(dir, keepBackup: true);
        File.Delete(dir.File(PrefStore.FileName));

        using var log = Log.Capture();
        var store = PrefStore.Open(dir.Path);

        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("backup", line.Message);
        Assert.Equal(100, store.GetInt("MyMoney"));
        Assert.True(File.Exists(dir.File(PrefStore.FileName)));
        Assert.DoesNotContain(dir.FileNames(), n => n.Contains("corrupt"));
    }

    [Fact]
    public void Damaged_file_and_damaged_backup_are_both_set_aside_in_one_line()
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
        Assert.Equal(5, PrefStore.Open(dir.Path).GetInt("MyMoney"));
    }

    [Fact]
    public void Damage_twice_in_one_second_keeps_both_bad_files()
    {
        using var dir = new SaveDirectory();
        var main = dir.File(PrefStore.FileName);
        using var log = Log.Capture();

        File.WriteAllBytes(main, [1]);
        PrefStore.Open(dir.Path);
        File.WriteAllBytes(main, [2]);
        PrefStore.Open(dir.Path);

        var aside = dir.FileNames().Where(n => n.Contains("corrupt")).ToArray();
        Assert.Equal(2, aside.Length);
        Assert.All(aside, n => Assert.Matches(SetAsideName, n));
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
    public void Unusable_directory_logs_one_error_and_the_store_works_in_memory(string kind)
    {
        using var dir = new SaveDirectory();
        var blocker = dir.File("blocker");
        File.WriteAllText(blocker, "not a directory");
        var path = kind switch
        {
            "parent is a regular file" => Path.Combine(blocker, "saves"),
            "path is a regular file" => blocker,
            "empty path" => "",
            _ => Path.Combine(dir.Path, "sa\0ves"),
        };

        using var log = Log.Capture();
        var store = PrefStore.Open(path);
        store.SetInt("MyMoney", 1);
        store.SetFloat("Volume", 0.5f);
        store.SetString("Truck", "Hauler");
        store.DeleteKey("Volume");
        store.SetInt("MyMoney", 2);

        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("memory", line.Message);
        if (path.Length > 0 && !path.Contains('\0')) Assert.Contains(path, line.Message);
        Assert.False(store.IsPersistent);
        Assert.Equal(2, store.GetInt("MyMoney"));
        Assert.Equal("Hauler", store.GetString("Truck"));
        Assert.False(store.HasKey("Volume"));
        Assert.Equal("not a directory", File.ReadAllText(blocker));
        Assert.Equal(new[] { "blocker" }, dir.FileNames());
    }

    [Fact]
    public void Write_failure_later_logs_once_keeps_the_last_good_file_and_goes_on_in_memory()
    {
        using var dir = new SaveDirectory();
        var store = PrefStore.Open(dir.Path);
        store.SetInt("MyMoney", 1);
        // A directory squatting on the temp file's name makes every later write fail, like a full disk would.
        var squatter = dir.File(PrefStore.FileName + ".tmp");
        Directory.CreateDirectory(squatter);

        using (var log = Log.Capture())
        {
            store.SetInt("MyMoney", 2);
            store.SetString("Truck", "Hauler");
            store.DeleteAll();
            store.SetInt("MyMoney", 3);

            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(store.FilePath!, line.Message);
            Assert.False(store.IsPersistent);
            Assert.Equal(3, store.GetInt("MyMoney"));
            Assert.Equal(new[] { "MyMoney" }, store.Keys);
        }

        Directory.Delete(squatter);
        using (var log = Log.Capture())
        {
            Assert.Equal(1, PrefStore.Open(dir.Path).GetInt("MyMoney"));
            Assert.Empty(log.Lines);
        }
    }
}
