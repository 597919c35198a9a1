using System.Diagnostics;
using System.Globalization;
using System.Text;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Engine.Tests.Persistence;

/// <summary>
/// Kills a writing process at random moments and checks that every kill leaves a whole store holding
/// at least what was acknowledged. The writer is this test assembly run again through a startup hook
/// (see <see cref="StartupHook"/>), so no separate program has to be built.
/// </summary>
public sealed class PrefStoreKillTests
{
    internal const string DirectoryVariable = "TRUCKDELIVERY_PREFSTORE_KILL_DIR";
    internal const int FillerKeys = 40;

    /// <summary>The big value written just before each counter value; both ends carry the number to catch a mix of two writes.</summary>
    internal static string Blob(int n) => $"{n}|{new string('#', 20_000)}|{n}";

    [Fact]
    public void KillingTheWriterAtAnyMomentLeavesAWholeStoreWithEveryAcknowledgedValue()
    {
        const int kills = 20;
        var seed = Environment.TickCount;
        var random = new Random(seed);
        using var dir = new SaveDirectory();
        var lastAcked = 0;

        for (var round = 0; round < kills; round++)
        {
            var context = $"(seed {seed}, round {round})";
            var run = WriterRun.Start(dir.Path);
            try
            {
                // Let it write for a random while before pulling the plug; the first ack shows it got going.
                Assert.True(run.FirstAck.Wait(TimeSpan.FromSeconds(20)), $"writer never acknowledged a value {context}: {run.Errors}");
                Thread.Sleep(random.Next(0, 25));
                Thread.SpinWait(random.Next(0, 100_000)); // sub-millisecond jitter, so kills fall anywhere inside a write

            }
            finally
            {
                run.Kill();
            }
            Assert.False(run.ExitedOnItsOwn, $"writer stopped before it was killed {context}: {run.Errors}");

            var acked = run.LastAcked ?? throw new Xunit.Sdk.XunitException($"no value acknowledged {context}");
            Assert.True(acked > lastAcked, $"writer did not go on from the stored value {context}");

            using var log = Log.Capture();
            // Disposed at the end of the round: the next writer needs the folder's lock.
            using var store = PrefStore.Open(dir.Path);
            Assert.Empty(log.Lines);
            var counter = store.GetInt("counter");
            var blob = store.GetString("blob");

            // Each round writes the blob for n, then the counter n, then acks n: the kill leaves one of these states.
            Assert.True(counter == acked || counter == acked + 1,
                $"counter {counter} but last acknowledged {acked} {context}");
            Assert.True(blob == Blob(counter) || (counter == acked && blob == Blob(counter + 1)),
                $"blob does not match counter {counter} {context}: {blob[..Math.Min(12, blob.Length)]}...");
            Assert.Equal(FillerKeys + 2, store.Keys.Count);
            lastAcked = counter;
        }

        Assert.DoesNotContain(dir.FileNames(), n => n.Contains("corrupt"));
    }

    /// <summary>This test assembly started again as a child; <see cref="StartupHook"/> picks its part by the variable set.</summary>
    internal static ProcessStartInfo ChildStartInfo(string variable, string directory)
    {
        var assembly = typeof(PrefStoreKillTests).Assembly.Location;
        var start = new ProcessStartInfo(WriterRun.DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[variable] = directory;
        return start;
    }

    private sealed class WriterRun
    {
        private readonly Process _process;
        private readonly StringBuilder _stderr = new();
        private readonly Task _reader;
        private int _lastAcked = -1;

        private WriterRun(Process process)
        {
            _process = process;
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data);
            };
            _process.BeginErrorReadLine();
            _reader = Task.Run(ReadAcks);
        }

        public ManualResetEventSlim FirstAck { get; } = new();
        public bool ExitedOnItsOwn { get; private set; }
        public int? LastAcked => _lastAcked < 0 ? null : _lastAcked;

        public string Errors
        {
            get { lock (_stderr) return _stderr.ToString(); }
        }

        public static WriterRun Start(string directory) => new(Process.Start(ChildStartInfo(DirectoryVariable, directory))!);

        public void Kill()
        {
            ExitedOnItsOwn = _process.HasExited;
            if (!ExitedOnItsOwn) _process.Kill();
            _process.WaitForExit();
            _reader.Wait(TimeSpan.FromSeconds(10));
            _process.Dispose();
        }

        // Only whole lines count: a number without its newline was never fully acknowledged.
        private void ReadAcks()
        {
            var stdout = _process.StandardOutput;
            var line = new StringBuilder();
            var buffer = new char[256];
            int read;
            while ((read = stdout.Read(buffer, 0, buffer.Length)) > 0)
            {
                for (var i = 0; i < read; i++)
                {
                    if (buffer[i] != '\n')
                    {
                        line.Append(buffer[i]);
                        continue;
                    }
                    _lastAcked = int.Parse(line.ToString(), CultureInfo.InvariantCulture);
                    line.Clear();
                    FirstAck.Set();
                }
            }
            FirstAck.Set(); // end of output: nobody is going to ack any more
        }

        internal static string DotnetHost()
        {
            var self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
            if (!string.IsNullOrEmpty(root))
            {
                var candidate = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
                if (File.Exists(candidate)) return candidate;
            }
            return "dotnet";
        }
    }
}
