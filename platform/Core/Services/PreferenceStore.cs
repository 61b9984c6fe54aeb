using System.Text.Json;

namespace GunSim.Platform.Services;

/// <summary>
/// The persistent key-value store (integers and texts). Reads see writes at once; Save writes the file
/// atomically (temporary file, flush, rename), so a crash never leaves a damaged or empty file.
/// </summary>
public sealed class PreferenceStore
{
    private const string FileName = "prefs.json";

    /// <summary>A preferences file larger than this is set aside unread: no game writes that much, and reading it
    /// whole would stall the start.</summary>
    public const long MaximumFileBytes = 1 << 20;
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly LogService _log;
    private bool _dirty;

    internal PreferenceStore(string folder, LogService log)
    {
        Folder = folder;
        _log = log;
        Load();
    }

    /// <summary>The folder that holds the preferences file.</summary>
    public string Folder { get; }

    /// <summary>The preferences file.</summary>
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>An integer, or the fallback when absent or not an integer.</summary>
    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Stores an integer (replacing a text of the same key).</summary>
    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    /// <summary>A text, or the fallback when absent or not a text.</summary>
    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Stores a text (replacing an integer of the same key).</summary>
    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    /// <summary>Whether the key holds a value.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key) => _dirty |= _ints.Remove(key) | _strings.Remove(key);

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Raised with the temporary file's path once it is written and flushed, just before it replaces the store.
    /// A test seam: a handler that throws stands for a process killed at that moment (the old file stays as it was).
    /// </summary>
    public event Action<string>? TemporaryFileWritten;

    /// <summary>Writes the store to disk atomically. Returns false (and logs) when the disk refused.</summary>
    public bool Save()
    {
        // A name of this save's own: a second copy of the game saving at the same moment writes its own file,
        // and the last complete rename wins instead of one save moving the other's half-written file.
        var tmp = $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                writer.WriteStartObject();
                writer.WriteStartObject("ints");
                foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(k, v);
                writer.WriteEndObject();
                writer.WriteStartObject("strings");
                foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteString(k, v);
                writer.WriteEndObject();
                writer.WriteEndObject();
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            TemporaryFileWritten?.Invoke(tmp);
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            TryDelete(tmp);
            return false;
        }
    }

    /// <summary>Whether there are writes not yet saved.</summary>
    public bool HasUnsavedChanges => _dirty;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            long length = new FileInfo(FilePath).Length;
            if (length > MaximumFileBytes) throw new InvalidDataException($"it is {length} bytes, more than {MaximumFileBytes}");
            var bytes = File.ReadAllBytes(FilePath);
            // Editors on some systems start a UTF-8 file with a byte-order mark; the parser does not take one.
            var json = bytes.AsMemory();
            if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject())
                    _ints[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("strings", out var strings))
                foreach (var p in strings.EnumerateObject())
                    _strings[p.Name] = p.Value.GetString() ?? throw new JsonException($"'{p.Name}' is not a text");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _strings.Clear();
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            for (int n = 2; File.Exists(aside); n++) aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss") + "-" + n;
            try { File.Move(FilePath, aside); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            _log.Error($"Preferences file {FilePath} is unreadable ({e.Message}); moved aside to {aside}, starting with defaults");
        }
    }
}
