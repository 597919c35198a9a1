using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TruckDelivery.Engine.Persistence;

/// <summary>
/// Reads a whole file only when it is a regular file of at most a given size, following links.
/// Anything else at a save's name is refused before a byte is read: opening a FIFO blocks until
/// someone writes to it, and a device such as /dev/zero never ends. On Linux the file is opened
/// without blocking and its type is checked on the open descriptor, so nothing can be swapped in
/// between; elsewhere the type is checked by name and the read is bounded all the same.
/// </summary>
internal static unsafe partial class RegularFile
{
    public enum Outcome { Read, Missing, Directory, Refused }

    public static Outcome TryRead(string path, int maxBytes, out byte[] data, out string problem)
    {
        data = [];
        problem = "";
        SafeFileHandle? handle;
        try
        {
            if (!_nativeUnavailable && OperatingSystem.IsLinux())
            {
                try
                {
                    handle = OpenChecked(path, maxBytes, out problem);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    _nativeUnavailable = true;
                    handle = OpenByName(path, maxBytes, out problem);
                }
            }
            else handle = OpenByName(path, maxBytes, out problem);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Outcome.Missing;
        }
        catch (Exception e)
        {
            problem = $"it cannot be read ({e.Message.TrimEnd('.', ' ')})";
            return Outcome.Refused;
        }
        if (handle == null)
            return problem.Length == 0 ? Outcome.Missing : problem == IsDirectory ? Outcome.Directory : Outcome.Refused;

        using (handle)
        {
            try
            {
                data = ReadBounded(handle, maxBytes, out var tooLarge);
                if (!tooLarge) return Outcome.Read;
                problem = TooLarge(null, maxBytes);
            }
            catch (Exception e)
            {
                problem = $"it cannot be read ({e.Message.TrimEnd('.', ' ')})";
            }
            data = [];
            return Outcome.Refused;
        }
    }

    private const string IsDirectory = "it is a directory, not a file";

    private static string TooLarge(long? size, int maxBytes) =>
        $"it is too large for a save ({(size is { } n ? $"{n} bytes" : $"more than {maxBytes} bytes")}, where a save is kilobytes)";

    // Reads to the end or one byte past the limit, whichever comes first; the size on disk is not
    // trusted, since a file can grow while it is read.
    private static byte[] ReadBounded(SafeFileHandle handle, int maxBytes, out bool tooLarge)
    {
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, 2L * buffer.Length));
            }
            var read = RandomAccess.Read(handle, buffer.AsSpan(length), length);
            if (read == 0) break;
            length += read;
        }
        tooLarge = length > maxBytes;
        return tooLarge ? [] : buffer[..length];
    }

    private static SafeFileHandle? OpenByName(string path, int maxBytes, out string problem)
    {
        problem = "";
        if (Directory.Exists(path))
        {
            problem = IsDirectory;
            return null;
        }
        if (!File.Exists(path)) return null;
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var size = RandomAccess.GetLength(handle);
        if (size <= maxBytes) return handle;
        handle.Dispose();
        problem = TooLarge(size, maxBytes);
        return null;
    }

    // ---- Linux: open without blocking, then ask the descriptor what it is ----

    private const int OpenReadOnly = 0, OpenNonBlocking = 0x800, OpenCloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1, WantSize = 0x200;
    private const int NoSuchFile = 2, NotADirectory = 20;
    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000, TypeFifo = 0x1000,
        TypeCharDevice = 0x2000, TypeBlockDevice = 0x6000, TypeSocket = 0xC000;

    private static bool _nativeUnavailable;

    private static SafeFileHandle? OpenChecked(string path, int maxBytes, out string problem)
    {
        problem = "";
        var fd = Open(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is NoSuchFile or NotADirectory) return null;
            problem = $"it cannot be read ({Marshal.GetPInvokeErrorMessage(errno)})";
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // struct statx has one layout on every Linux: stx_mode is a u16 at byte 28, stx_size a u64 at byte 40.
        var info = stackalloc byte[256];
        if (Statx(fd, "", EmptyPath, WantType | WantSize, info) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            problem = $"it cannot be read ({Marshal.GetPInvokeErrorMessage(errno)})";
            return null;
        }
        var kind = *(ushort*)(info + 28) & TypeMask;
        var size = *(ulong*)(info + 40);
        problem = kind switch
        {
            TypeRegular => size > (ulong)maxBytes ? TooLarge((long)Math.Min(size, long.MaxValue), maxBytes) : "",
            TypeDirectory => IsDirectory,
            TypeFifo => "it is a named pipe (FIFO), not a file",
            TypeCharDevice or TypeBlockDevice => "it is a device, not a file",
            TypeSocket => "it is a socket, not a file",
            _ => "it is not a regular file",
        };
        if (problem.Length == 0) return handle;
        handle.Dispose();
        return null;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int directoryFd, string path, int flags, uint mask, byte* info);
}
