using System.Diagnostics;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Engine.Tests.Persistence;

/// <summary>
/// One game at a time owns a save folder. The holder is a store in this process or another process
/// (this test assembly started again, see <see cref="StartupHook"/>) that saved MyMoney 200 and then 3100.
/// </summary>
public sealed class PrefStoreLockTests
{
    internal const string HolderVariable = "TRUCKDELIVERY_PREFSTORE_HOLD_DIR";

    /// <summary>A store holding the folder, and how it lets go: closed, or its process killed.</summary>
    private interface IHolder : IDisposable
    {
        void LetGo();
    }

    private sealed class StoreInThisProcess : IHolder
    {
        private readonly PrefStore _store;

        public StoreInThisProcess(string directory)
        {
            _store = PrefStore.Open(directory);
            _store.SetInt("MyMoney", 200);
            _store.SetInt("MyMoney", 3100);
        }

        public void LetGo() => _store.Dispose();
        public void Dispose() => _store.Dispose();
    }

    private sealed class GameInAnotherProcess : IHolder
    {
        private readonly Process _process;

        public GameInAnotherProcess(string directory)
        {
            _process = Process.Start(PrefStoreKillTests.ChildStartInfo(HolderVariable, directory))!;
            var said = _process.StandardOutput.ReadLineAsync();
            if (!said.Wait(TimeSpan.FromSeconds(30)) || said.Result != "holding")
            {
                Dispose();
                throw new Xunit.Sdk.XunitException($"the holder did not start: {_process.StandardError.ReadToEnd()}");
            }
        }

        // Killed, not asked: the system must let go of the lock of a process that never cleaned up.
        public void LetGo()
        {
            _process.Kill();
            _process.WaitForExit();
        }

        public void Dispose()
        {
            if (!_process.HasExited) LetGo();
            _process.Dispose();
        }
    }

    public static TheoryData<string> Holders() => new() { "a store in this process", "a game in another process, killed" };

    private static IHolder Hold(string kind, string directory) =>
        kind == "a store in this process" ? new StoreInThisProcess(directory) : new GameInAnotherProcess(directory);

    [Theory]
    [MemberData(nameof(Holders))]
    public void ASecondStoreOnAHeldFolderReadsItSaysSoOnceAndNeverWritesUntilTheHolderLetsGo(string kind)
    {
        using var dir = new SaveDirectory();
        using var holder = Hold(kind, dir.Path);
        var before = Snapshot(dir);

        using (var log = Log.Capture())
        {
            using var second = PrefStore.Open(dir.Path);
            Assert.Equal(3100, second.GetInt("MyMoney"));
            second.SetInt("MyMoney", 6200);
            second.SetString("Truck", "Hauler");
            second.DeleteKey("MyMoney");
            second.DeleteAll();
            second.SetInt("MyMoney", 9300);

            Assert.False(second.IsPersistent);
            Assert.Equal("another copy of the game is using the save folder", second.NotSavingReason);
            Assert.Equal(9300, second.GetInt("MyMoney"));
            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(dir.Path, line.Message);
            Assert.Contains("in use by another copy of the game", line.Message);
        }
        Assert.Equal(before, Snapshot(dir));

        holder.LetGo();
        using (var log = Log.Capture())
        {
            using var third = PrefStore.Open(dir.Path);
            Assert.True(third.IsPersistent);
            Assert.Null(third.NotSavingReason);
            Assert.Equal(3100, third.GetInt("MyMoney"));
            third.SetInt("MyMoney", 3200);
            Assert.Empty(log.Lines);
        }
        using var fourth = PrefStore.Open(dir.Path);
        Assert.Equal(3200, fourth.GetInt("MyMoney"));
    }

    [Fact]
    public void AStoreOnAHeldFolderMendsNothingThereItOnlyReadsWhatItCan()
    {
        using var dir = new SaveDirectory();
        using var holder = Hold("a store in this process", dir.Path);
        File.WriteAllBytes(dir.File(PrefStore.FileName), [1, 2, 3]);
        var before = Snapshot(dir);

        using var log = Log.Capture();
        using var second = PrefStore.Open(dir.Path);

        // The damaged file is the holder's to deal with: not set aside, not rewritten from the backup.
        Assert.Equal(200, second.GetInt("MyMoney"));
        Assert.Equal(before, Snapshot(dir));
        Assert.Single(log.Lines);
    }

    /// <summary>Every entry of the folder with its bytes (the held lock file by name), as text for a readable failure.</summary>
    private static string Snapshot(SaveDirectory dir) => string.Join("\n", dir.FileNames().Select(name =>
        name != PrefStore.LockFileName && File.Exists(dir.File(name)) ? $"{name}: {Convert.ToHexString(File.ReadAllBytes(dir.File(name)))}" : name));
}
