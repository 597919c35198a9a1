namespace TruckDelivery.Engine.Persistence;

/// <summary>Writes a whole file so that it is either there complete or not changed at all.</summary>
public static class DurableFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a fresh temp file beside <paramref name="path"/>, flushes it to
    /// disk and renames it over the path, then flushes the directory. A failure (a full disk, a folder
    /// that takes no writes) removes the temp file and throws, leaving whatever was at the path as it was.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".part";
        try
        {
            File.Delete(temp); // made afresh, so a link left at the temp name is never written through
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch { /* the folder is already failing us */ }
            throw;
        }
        DirectorySync.Flush(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }
}
