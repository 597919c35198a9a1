/*
 * Checks that NativeQuiet.Run points descriptor 2 at the null device while an action runs and puts
 * it back afterwards. Most tests pass a Descriptors fake whose queue scripts each dup2 answer,
 * note what descriptor 2 holds during the action, then compare the remaining table. The last
 * argument to Run is a callback that receives the kept copy of standard error when it could not be
 * restored. One test, on Linux only, uses the process's real descriptors instead.
 */
using TruckDelivery.Desktop.Audio;

namespace TruckDelivery.Desktop.Tests;

public class NativeQuietTests
{
    private const int Interrupted = 4, BadDescriptor = 9, IoError = 5;

    /// <summary>A process's descriptor table in miniature; <see cref="Failures"/> scripts what dup2 answers (an error number, 0 for done).</summary>
    private sealed class Descriptors : IDescriptorCalls
    {
        /// <summary>
        /// Maps a descriptor to the name of what it refers to. It starts with descriptor 2 alone,
        /// so a final table equal to that single entry shows both that standard error is back and
        /// that every temporary descriptor was closed.
        /// </summary>
        public readonly Dictionary<int, string> Table = new() { [2] = "terminal" };
        /// <summary>
        /// Each Dup2 call takes one entry; once the queue is empty, calls are no longer made to
        /// fail.
        /// </summary>
        public readonly Queue<int> Failures = new();
        public bool DupFails;
        public int Dup2Calls;
        /// <summary>
        /// Only counts up, so a closed number is not handed out again and a stale descriptor cannot
        /// pass for a new one.
        /// </summary>
        private int _next = 10;

        public int LastError { get; private set; }

        public int Dup(int fd)
        {
            if (DupFails) return Fail(BadDescriptor);
            Table[_next] = Table[fd];
            return _next++;
        }

        public int OpenNull()
        {
            Table[_next] = "null";
            return _next++;
        }

        public int Dup2(int fd, int fd2)
        {
            Dup2Calls++;
            // A scripted error returns before the table is touched, as a failed dup2 leaves its
            // target alone; a dequeued 0 goes on to the real copy.
            if (Failures.TryDequeue(out var error) && error != 0) return Fail(error);
            if (!Table.TryGetValue(fd, out var target)) return Fail(BadDescriptor);
            Table[fd2] = target;
            return fd2;
        }

        public int Close(int fd) => Table.Remove(fd) ? 0 : Fail(BadDescriptor);

        private int Fail(int error)
        {
            LastError = error;
            return -1;
        }
    }

    /// <summary>
    /// With 0, 4, 0 the first answer silences, the second interrupts the restore and the third
    /// completes it. Dup2Calls equal to the number of answers shows that an interrupted call is
    /// repeated and nothing is called beyond that.
    /// </summary>
    [Theory]
    // dup2 answers in order (0 = done): silencing, then giving standard error back
    [InlineData(new[] { 0, 0 })]
    [InlineData(new[] { 0, Interrupted, 0 })]
    [InlineData(new[] { 0, Interrupted, Interrupted, 0 })]
    public void StandardErrorIsSilencedWhileTheCallRunsAndComesBack(int[] answers)
    {
        var fds = new Descriptors();
        foreach (var a in answers) fds.Failures.Enqueue(a);
        string? during = null;
        int? lost = null;

        NativeQuiet.Run(() => during = fds.Table[2], fds, fd => lost = fd);

        Assert.Equal("null", during);
        Assert.Null(lost);
        Assert.Equal(new Dictionary<int, string> { [2] = "terminal" }, fds.Table);
        Assert.Equal(answers.Length, fds.Dup2Calls);
    }

    [Fact]
    public void WhenStandardErrorCannotComeBackTheRealOneIsKeptOpenAndHandedBack()
    {
        var fds = new Descriptors();
        fds.Failures.Enqueue(0);
        // Enough errors to outlast the attempts to restore; if the queue ran dry, the next dup2
        // would succeed and nothing would be lost.
        for (var i = 0; i < 20; i++) fds.Failures.Enqueue(IoError);

        int? lost = null;

        NativeQuiet.Run(() => { }, fds, fd => lost = fd);

        Assert.True(lost != null, "the caller learns that descriptor 2 stayed silenced");
        Assert.Equal("terminal", fds.Table[lost.Value]);
        Assert.Equal("null", fds.Table[2]);
        // Descriptor 2 and the kept copy remain; the descriptor opened on the null device must be
        // closed.
        Assert.Equal(2, fds.Table.Count);
    }

    [Fact]
    public void WhenSilencingFailsNothingIsGivenBackAndNothingLeaks()
    {
        var fds = new Descriptors();
        fds.Failures.Enqueue(BadDescriptor);
        var ran = false;

        NativeQuiet.Run(() => ran = true, fds, NotLost);

        Assert.True(ran);
        // Only one failure is queued, so a second dup2 would have succeeded; the count shows that
        // no restore was tried.
        Assert.Equal(1, fds.Dup2Calls);
        Assert.Equal(new Dictionary<int, string> { [2] = "terminal" }, fds.Table);
    }

    [Fact]
    public void WithoutACopyOfStandardErrorTheCallRunsUnsilenced()
    {
        var fds = new Descriptors { DupFails = true };
        string? during = null;

        NativeQuiet.Run(() => during = fds.Table[2], fds, NotLost);

        Assert.Equal("terminal", during);
        Assert.Equal(0, fds.Dup2Calls);
        Assert.Equal(new Dictionary<int, string> { [2] = "terminal" }, fds.Table);
    }

    [Fact]
    public void AFaultInTheCallStillGivesStandardErrorBack()
    {
        var fds = new Descriptors();

        Assert.Throws<InvalidOperationException>(() => NativeQuiet.Run(() => throw new InvalidOperationException(), fds, NotLost));

        Assert.Equal(new Dictionary<int, string> { [2] = "terminal" }, fds.Table);
    }

    [Fact]
    public void AFaultInTheCallStillHandsOnAStandardErrorThatCannotComeBack()
    {
        var fds = new Descriptors();
        fds.Failures.Enqueue(0);
        for (var i = 0; i < 20; i++) fds.Failures.Enqueue(IoError);
        int? lost = null;

        // The callback has to run before the exception leaves Run, otherwise lost is still null
        // below.
        Assert.Throws<InvalidOperationException>(() => NativeQuiet.Run(() => throw new InvalidOperationException(), fds, fd => lost = fd));

        Assert.Equal("terminal", fds.Table[lost!.Value]);
    }

    [SkippableFact]
    public void OnThisMachineStandardErrorGoesToDevNullForTheCallAndComesBack()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "descriptors are silenced on Linux only");
        // Follows one link only, so a terminal, pipe or file is compared by the name the kernel
        // gives the descriptor.
        var before = File.ResolveLinkTarget("/proc/self/fd/2", returnFinalTarget: false)?.FullName;
        string? during = null;

        NativeQuiet.Run(() => during = File.ResolveLinkTarget("/proc/self/fd/2", returnFinalTarget: false)?.FullName);

        Assert.Equal("/dev/null", during);
        Assert.Equal(before, File.ResolveLinkTarget("/proc/self/fd/2", returnFinalTarget: false)?.FullName);
    }

    private static void NotLost(int fd) => Assert.Fail($"descriptor {fd} was handed on, yet standard error came back");
}
