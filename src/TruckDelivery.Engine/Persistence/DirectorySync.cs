using System.Runtime.InteropServices;

namespace TruckDelivery.Engine.Persistence;

/// <summary>
/// Flushes a directory's entries to disk so a rename inside it survives a power cut, not just a crash.
/// .NET cannot open a directory as a stream, so on Unix-likes this goes straight to libc; elsewhere
/// (Windows commits the rename itself) and wherever libc is not reachable it quietly does nothing.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0; // O_RDONLY is 0 on every Unix we run on

    private static bool _unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    public static void Flush(string directory)
    {
        if (_unavailable) return;
        try
        {
            var fd = Open(directory, ReadOnly);
            if (fd < 0) return; // best effort: the file itself is already on disk
            try
            {
                // Some file systems refuse fsync on a directory (EINVAL); nothing more can be done there.
                FSync(fd);
            }
            finally
            {
                Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
