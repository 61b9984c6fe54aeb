namespace GunSim.Platform.Services;

/// <summary>Writes a file whole or not at all: into a temporary file of its own (named by the process and a fresh id,
/// so two copies of the game never write into the same one), then renamed over the old file, so a reader finds the
/// old file or the new one and never half of either.</summary>
public static class WholeFile
{
    /// <summary>Writes <paramref name="path"/> with what <paramref name="write"/> puts in the stream, making its folder
    /// if needed; false (and no file left behind) when it could not be written.</summary>
    public static bool TryWrite(string path, Action<FileStream> write)
    {
        string temporary = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16)) write(file);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { File.Delete(temporary); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
