using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Tests.Persistence;

/// <summary>
/// The child halves of <see cref="PrefStoreKillTests"/> (a writer) and <see cref="PrefStoreLockTests"/>
/// (a game holding its save folder). The runtime calls this before Main when the test assembly is
/// started with DOTNET_STARTUP_HOOKS pointing at itself; it must be named exactly this and live
/// outside any namespace. Without either variable it returns and nothing happens.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var held = Environment.GetEnvironmentVariable(PrefStoreLockTests.HolderVariable);
        if (!string.IsNullOrEmpty(held)) Hold(held);

        var directory = Environment.GetEnvironmentVariable(PrefStoreKillTests.DirectoryVariable);
        if (string.IsNullOrEmpty(directory)) return;

        var store = PrefStore.Open(directory);
        if (!store.IsPersistent) Environment.Exit(3);
        for (var i = 0; i < PrefStoreKillTests.FillerKeys; i++)
            if (!store.HasKey("filler" + i)) store.SetString("filler" + i, new string((char)('a' + i % 26), 100 + i));

        // One write call per ack, so a kill can never leave half a number in the pipe looking whole.
        using var stdout = Console.OpenStandardOutput();
        var line = new byte[16];
        for (var n = store.GetInt("counter") + 1; ; n++)
        {
            store.SetString("blob", PrefStoreKillTests.Blob(n));
            store.SetInt("counter", n);
            n.TryFormat(line, out var length, provider: System.Globalization.CultureInfo.InvariantCulture);
            line[length] = (byte)'\n';
            stdout.Write(line, 0, length + 1);
        }
    }

    /// <summary>Opens the store, saves two generations of gold, says so, and keeps the folder until stdin closes.</summary>
    private static void Hold(string directory)
    {
        var store = PrefStore.Open(directory);
        if (!store.IsPersistent) Environment.Exit(3);
        store.SetInt("MyMoney", 200);
        store.SetInt("MyMoney", 3100);
        Console.Out.WriteLine("holding");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        Environment.Exit(0);
    }
}
