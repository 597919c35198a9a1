/*
 * Opens a second store through PrefStore.OpenBeside on top of a first one and checks what the two
 * share and what they keep apart. The first store is always opened first, because the second is
 * built from it and follows it in whether it saves and why not. What reached the disk is judged by
 * disposing the first store and opening the folder again.
 */
using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Engine.Tests.Persistence;

/// <summary>A second store in the save folder: a file of its own under the first store's lock.</summary>
public sealed class PrefStoreBesideTests
{
    [Fact]
    public void ItKeepsItsOwnFileAndBackupAndOutlivesAWipeOfTheFirst()
    {
        using var dir = new SaveDirectory();
        using (var saves = PrefStore.Open(dir.Path))
        {
            var beside = PrefStore.OpenBeside(saves, "other.dat");
            Assert.True(beside.IsPersistent);
            saves.SetInt("MyMoney", 200);
            beside.SetString("kept", "yes");
            // A second write to the same key: the reopened store must return the later value, and
            // the folder must by then hold a backup of this file too.
            beside.SetString("kept", "still");
            saves.DeleteAll();
        }
        // The whole folder is compared, so a lock file made for the second store would fail here.
        Assert.Equal(["other.dat", "other.dat.bak", "prefs.dat", "prefs.dat.bak", "prefs.lock"], dir.FileNames());
        using var again = PrefStore.Open(dir.Path);
        Assert.Equal("still", PrefStore.OpenBeside(again, "other.dat").GetString("kept"));
        Assert.False(again.HasKey("MyMoney"));
    }

    [Fact]
    public void ItStopsWritingOnceTheFirstLetsGoOfTheFolder()
    {
        using var dir = new SaveDirectory();
        var saves = PrefStore.Open(dir.Path);
        var beside = PrefStore.OpenBeside(saves, "other.dat");
        beside.SetInt("a", 1);
        saves.Dispose();
        // With the first store disposed this write reaches memory only: the same object answers 2,
        // while a fresh pair of stores still reads 1 from the file.
        beside.SetInt("a", 2);
        Assert.False(beside.IsPersistent);
        Assert.Equal(2, beside.GetInt("a"));

        using var next = PrefStore.Open(dir.Path);
        Assert.Equal(1, PrefStore.OpenBeside(next, "other.dat").GetInt("a"));
    }

    [Fact]
    public void BesideAStoreInMemoryItLivesInMemoryToo()
    {
        var beside = PrefStore.OpenBeside(PrefStore.InMemory(), "other.dat");
        beside.SetInt("a", 1);
        Assert.False(beside.IsPersistent);
        Assert.Null(beside.FilePath);
        Assert.Equal(1, beside.GetInt("a"));
    }

    [Fact]
    public void BesideAStoreThatCannotUseItsFolderItLivesInMemoryWithoutSayingSoAgain()
    {
        using var dir = new SaveDirectory();
        // A plain file where a parent directory is needed, so the folder below it cannot be
        // created.
        File.WriteAllText(dir.File("a-file"), "");
        using var saves = PrefStore.Open(Path.Combine(dir.File("a-file"), "saves"));
        // Capturing starts after the first store has opened, so an empty log speaks for the second
        // store alone.
        using var log = Engine.Diagnostics.Log.Capture();
        var beside = PrefStore.OpenBeside(saves, "other.dat");
        beside.SetInt("a", 1);
        Assert.False(beside.IsPersistent);
        Assert.Equal(saves.NotSavingReason, beside.NotSavingReason);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The first two names belong to the first store, the next two lead out of the folder or below
    /// it, and the last is empty.
    /// </summary>
    [Theory]
    [InlineData("prefs.dat")]
    [InlineData("prefs.lock")]
    [InlineData("../elsewhere.dat")]
    [InlineData("sub/other.dat")]
    [InlineData("")]
    public void ItsNameIsAFileOfItsOwnInTheFolder(string name)
    {
        using var dir = new SaveDirectory();
        using var saves = PrefStore.Open(dir.Path);
        Assert.ThrowsAny<ArgumentException>(() => PrefStore.OpenBeside(saves, name));
    }
}
