using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Engine.Tests.Persistence;

/// <summary>A second store in the save folder: a file of its own under the first store's lock.</summary>
public sealed class PrefStoreBesideTests
{
    [Fact]
    public void It_keeps_its_own_file_and_backup_and_outlives_a_wipe_of_the_first()
    {
        using var dir = new SaveDirectory();
        using (var saves = PrefStore.Open(dir.Path))
        {
            var beside = PrefStore.OpenBeside(saves, "other.dat");
            Assert.True(beside.IsPersistent);
            saves.SetInt("MyMoney", 200);
            beside.SetString("kept", "yes");
            beside.SetString("kept", "still");
            saves.DeleteAll();
        }
        Assert.Equal(["other.dat", "other.dat.bak", "prefs.dat", "prefs.dat.bak", "prefs.lock"], dir.FileNames());
        using var again = PrefStore.Open(dir.Path);
        Assert.Equal("still", PrefStore.OpenBeside(again, "other.dat").GetString("kept"));
        Assert.False(again.HasKey("MyMoney"));
    }

    [Fact]
    public void It_stops_writing_once_the_first_lets_go_of_the_folder()
    {
        using var dir = new SaveDirectory();
        var saves = PrefStore.Open(dir.Path);
        var beside = PrefStore.OpenBeside(saves, "other.dat");
        beside.SetInt("a", 1);
        saves.Dispose();
        beside.SetInt("a", 2);
        Assert.False(beside.IsPersistent);
        Assert.Equal(2, beside.GetInt("a"));

        using var next = PrefStore.Open(dir.Path);
        Assert.Equal(1, PrefStore.OpenBeside(next, "other.dat").GetInt("a"));
    }

    [Fact]
    public void Beside_a_store_in_memory_it_lives_in_memory_too()
    {
        var beside = PrefStore.OpenBeside(PrefStore.InMemory(), "other.dat");
        beside.SetInt("a", 1);
        Assert.False(beside.IsPersistent);
        Assert.Null(beside.FilePath);
        Assert.Equal(1, beside.GetInt("a"));
    }

    [Fact]
    public void Beside_a_store_that_cannot_use_its_folder_it_lives_in_memory_without_saying_so_again()
    {
        using var dir = new SaveDirectory();
        File.WriteAllText(dir.File("a-file"), "");
        using var saves = PrefStore.Open(Path.Combine(dir.File("a-file"), "saves"));
        using var log = Engine.Diagnostics.Log.Capture();
        var beside = PrefStore.OpenBeside(saves, "other.dat");
        beside.SetInt("a", 1);
        Assert.False(beside.IsPersistent);
        Assert.Equal(saves.NotSavingReason, beside.NotSavingReason);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("prefs.dat")]
    [InlineData("prefs.lock")]
    [InlineData("../elsewhere.dat")]
    [InlineData("sub/other.dat")]
    [InlineData("")]
    public void Its_name_is_a_file_of_its_own_in_the_folder(string name)
    {
        using var dir = new SaveDirectory();
        using var saves = PrefStore.Open(dir.Path);
        Assert.ThrowsAny<ArgumentException>(() => PrefStore.OpenBeside(saves, name));
    }
}
