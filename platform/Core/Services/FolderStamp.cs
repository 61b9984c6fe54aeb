using System.Globalization;

namespace GunSim.Platform.Services;

/// <summary>A mark of what a folder holds: the path, size and time of every file that matches, hashed (FNV-1a). Any
/// file added, removed, rewritten or touched changes it; a folder that cannot be read has a mark of its own.</summary>
public static class FolderStamp
{
    /// <summary>The mark of the files under <paramref name="folder"/> that match <paramref name="pattern"/>, as 16
    /// hex digits.</summary>
    public static string Of(string folder, string pattern, SearchOption option)
    {
        ulong h = 14695981039346656037UL;
        void Add(string s)
        {
            foreach (char c in s) { h ^= c; h *= 1099511628211UL; }
            h ^= '|'; h *= 1099511628211UL;
        }
        try
        {
            var files = Directory.GetFiles(folder, pattern, option);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var info = new FileInfo(f);
                Add(Path.GetRelativePath(folder, f));
                Add(info.Length.ToString(CultureInfo.InvariantCulture));
                Add(info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { Add("unknown"); }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
