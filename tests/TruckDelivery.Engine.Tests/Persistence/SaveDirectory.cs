namespace TruckDelivery.Engine.Tests.Persistence;

/// <summary>A fresh directory under the system temp path, removed with everything in it on dispose.</summary>
internal sealed class SaveDirectory : IDisposable
{
    public SaveDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "truckdelivery-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] FileNames() =>
        Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
            else if (System.IO.File.Exists(Path)) System.IO.File.Delete(Path);
        }
        catch (IOException)
        {
            // a leftover temp directory is not worth failing a test over
        }
    }
}

/// <summary>File-system entries .NET cannot make by itself.</summary>
internal static class Unix
{
    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0b110_100_100) != 0)
            throw new IOException($"mkfifo {path} failed: errno {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}");
    }

    // Ansi strings reach libc as UTF-8 on Linux; best-fit mapping is a Windows code-page matter, off.
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int mkfifo(string path, uint mode);
}
