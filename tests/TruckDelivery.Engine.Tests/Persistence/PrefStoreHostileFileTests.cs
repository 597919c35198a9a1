/*
 * Puts pipes, links, directories and oversized files at the names a PrefStore uses and checks that
 * opening returns in time, that the log says what it should and that saving goes on. Two tables
 * drive the theories: one for the save's own name, where the intruder must be moved aside intact,
 * and one for the backup and temp names, where it must merely not get in the way. The theories get
 * only a table key and look up the actions themselves. Both open the store through OpenWithin,
 * which turns a hang into a failed test.
 */
using System.Text.RegularExpressions;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Engine.Tests.Persistence;

/// <summary>Whatever someone leaves at the save's names: the store neither hangs, nor reads without end, nor stops saving.</summary>
public sealed class PrefStoreHostileFileTests
{
    /// <summary>
    /// OpenWithin can spend this twice, once on the opening and once after the release, so a hang
    /// costs up to 20 seconds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private static readonly Regex SetAsideName = new(@"^prefs\.dat\.corrupt-\d{8}-\d{6}(-\d+)?$");

    /// <summary>
    /// Make and Release take the path of the save's name, CheckAside the path the thing was moved
    /// to. Reason is a piece of text the log message must contain.
    /// </summary>
    private sealed record Squatter(Action<string> Make, string Reason, Action<string> Release, Action<string> CheckAside);

    private static readonly Action<string> Nothing = _ => { };

    // Each thing is made at the save's name; Release undoes a hang (only needed when the store blocks on it).
    private static readonly Dictionary<string, Squatter> AtTheSaveName = new()
    {
        ["a FIFO"] = new(Unix.MakeFifo, "named pipe",
            path => { using var writer = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite); },
            aside => Assert.True(File.Exists(aside))),
        ["a link to /dev/zero"] = new(path => File.CreateSymbolicLink(path, "/dev/zero"), "device", Nothing,
            aside => Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget)),
        ["a directory"] = new(path =>
            {
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "keep.txt"), "mine");
            }, "directory", Nothing,
            aside => Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "keep.txt")))),
        ["a file far larger than a save"] = new(path =>
            {
                // CreateNew throws if the name is already taken, so the test has to clear it
                // first.
                using var big = new FileStream(path, FileMode.CreateNew);
                big.SetLength(8L * PrefFile.MaxFileSize); // sparse: costs no disk
            }, "too large", Nothing,
            aside => Assert.Equal(8L * PrefFile.MaxFileSize, new FileInfo(aside).Length)),
    };

    public static TheoryData<string, bool> SaveNameCases() => PrefStoreRecoveryTests.WithAndWithoutBackup(AtTheSaveName.Keys);

    [Theory]
    [MemberData(nameof(SaveNameCases))]
    public void AnythingButARegularFileOfASaveSizeIsSetAsideWithOneErrorAndTheStoreGoesOn(string kind, bool withBackup)
    {
        using var dir = new SaveDirectory();
        PrefStoreRecoveryTests.WriteTwoGenerations(dir, withBackup);
        var main = dir.File(PrefStore.FileName);
        // Frees the save's name for the squatter. What the store can still recover then depends on
        // whether a backup was left.
        File.Delete(main);
        var squatter = AtTheSaveName[kind];
        squatter.Make(main);

        PrefStore store;
        // Only the opening is captured, so the single entry must carry the path, the reason and
        // the outcome together.
        using (var log = Log.Capture())
        {
            store = OpenWithin(dir.Path, () => squatter.Release(main));
            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(main, line.Message);
            Assert.Contains(squatter.Reason, line.Message);
            Assert.Contains(withBackup ? "restored settings from the backup" : "starting with empty settings", line.Message);
        }

        // Set aside as it was (the link itself, the directory with what it held), never followed or emptied.
        var aside = Assert.Single(dir.FileNames(), n => n.Contains("corrupt"));
        Assert.Matches(SetAsideName, aside);
        squatter.CheckAside(dir.File(aside));
        PrefStoreRecoveryTests.AssertGoesOn(dir, store, withBackup);
    }

    [Fact]
    public void ALinkToASaveElsewhereIsReadAndTheNextWritePutsAPlainFileInItsPlace()
    {
        using var elsewhere = new SaveDirectory();
        PrefStoreRecoveryTests.WriteTwoGenerations(elsewhere, keepBackup: false);
        var linked = elsewhere.File(PrefStore.FileName);
        // Kept to show later that the write went to a new file and not through the link.
        var linkedBytes = File.ReadAllBytes(linked);
        using var dir = new SaveDirectory();
        var main = dir.File(PrefStore.FileName);
        File.CreateSymbolicLink(main, linked);

        using (var log = Log.Capture())
        {
            using var store = PrefStore.Open(dir.Path);
            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("is a link to", line.Message);
            Assert.Contains(linked, line.Message);
            Assert.Equal(200, store.GetInt("MyMoney"));

            store.SetInt("MyMoney", 250);
            // Still the one warning from opening: replacing the link adds no line of its own.
            Assert.Single(log.Entries);
        }

        // The game never writes through a link: the linked save is as it was, the folder has its own.
        Assert.Null(new FileInfo(main).LinkTarget);
        Assert.Equal(linkedBytes, File.ReadAllBytes(linked));
        using var reopened = PrefStore.Open(dir.Path);
        Assert.Equal(250, reopened.GetInt("MyMoney"));
        // This key was never set here, so it must have been read through the link and written out
        // with the new value.
        Assert.Equal("Hauler", reopened.GetString("Truck"));
    }

    // Things at the backup's and the temp file's names: saving goes on with at most one line each.
    private static readonly Dictionary<string, (string Name, Action<string> Make, Action<string> Release, int Lines)> AtTheSideNames = new()
    {
        ["a directory at the backup's name"] = (PrefStore.BackupFileName, MakeDirectoryWithAFile, Nothing, 1),
        ["a directory at the temp name"] = (PrefStore.FileName + ".tmp", MakeDirectoryWithAFile, Nothing, 1),
        ["a FIFO at the temp name"] = (PrefStore.FileName + ".tmp", Unix.MakeFifo,
            path => { using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite); }, 0),
        ["a link at the temp name to a file elsewhere"] = (PrefStore.FileName + ".tmp",
            path => File.CreateSymbolicLink(path, Path.GetDirectoryName(path) + ".outside"),
            Nothing, 0),
    };

    private static void MakeDirectoryWithAFile(string path)
    {
        // The file inside makes the directory non-empty, so a plain delete of it fails, and its
        // text shows whether the contents were left alone.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep.txt"), "mine");
    }

    public static TheoryData<string> SideNameCases() => new(AtTheSideNames.Keys);

    [Theory]
    [MemberData(nameof(SideNameCases))]
    public void SomethingAtTheBackupOrTempNameDoesNotStopSaving(string kind)
    {
        using var dir = new SaveDirectory();
        var (name, make, release, lines) = AtTheSideNames[kind];
        var squatter = dir.File(name);
        // Must be the same path that the link entry builds from its own directory. It lies next to
        // the save folder, not in it, hence the delete in the finally block.
        var outside = dir.Path + ".outside";
        File.WriteAllText(outside, "someone else's file");
        try
        {
            make(squatter);
            using (var log = Log.Capture())
            {
                using var store = OpenWithin(dir.Path, () => release(squatter));
                // Four writes against an expected count of 0 or 1 lines: a store that complained
                // at every write would log 4 and fail.
                for (var gold = 1; gold <= 4; gold++) store.SetInt("MyMoney", gold);

                Assert.True(store.IsPersistent, string.Join("\n", log.Lines));
                Assert.Null(store.NotSavingReason);
                Assert.Equal(lines, log.Lines.Count);
                Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            }

            using (var log = Log.Capture())
            {
                using var reopened = PrefStore.Open(dir.Path);
                Assert.Equal(4, reopened.GetInt("MyMoney"));
            }
            Assert.Equal("someone else's file", File.ReadAllText(outside));
            // Applies only to the directory cases; for a pipe or a link to a file Directory.Exists
            // is false and nothing is checked.
            if (Directory.Exists(squatter)) Assert.Equal("mine", File.ReadAllText(Path.Combine(squatter, "keep.txt")));
            Assert.DoesNotContain(dir.FileNames(), n => n.EndsWith(".new", StringComparison.Ordinal) || n.Contains("corrupt"));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>Opens the store, failing (after undoing the hang) if it does not come back in time.</summary>
    private static PrefStore OpenWithin(string directory, Action release)
    {
        // Opening a pipe can block with no way to cancel it, so it runs on another thread and only
        // the wait is limited. If Open throws, Wait rethrows that wrapped in an
        // AggregateException.
        var opening = Task.Run(() => PrefStore.Open(directory));
        if (opening.Wait(Patience)) return opening.Result;
        // For a pipe this opens the other end, which lets the blocked open return. The second wait
        // gives the task time to finish before the test cleans up its folder, and the test fails
        // even if the store then opens.
        release();
        opening.Wait(Patience);
        throw new Xunit.Sdk.XunitException($"opening the store did not come back within {Patience.TotalSeconds:0} s");
    }
}
