namespace GunSim.Platform.Services;

/// <summary>The engine's log: to standard error, to a log file, and to listeners (the test host records them).</summary>
public sealed class LogService
{
    private readonly StreamWriter? _file;
    private readonly bool _stderr;

    internal LogService(string? folder, bool stderr)
    {
        _stderr = stderr;
        if (folder is null) return;
        try
        {
            Directory.CreateDirectory(folder);
            FilePath = Path.Combine(folder, "gunsim.log");
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_stderr) Console.Error.WriteLine($"warning: cannot open the log file in {folder}: {e.Message}");
        }
    }

    /// <summary>The log file, if one is open.</summary>
    public string? FilePath { get; }

    private readonly List<LogLine> _unheard = new();

    /// <summary>Raised for every line (main thread).</summary>
    public event Action<LogLine>? Written;

    /// <summary>Lines written while nobody listened (the engine's own start-up, e.g. a corrupt preferences file);
    /// the first 100 are kept so a listener that arrives later can still see them.</summary>
    public IReadOnlyList<LogLine> UnheardLines => _unheard;

    /// <summary>Writes an information line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes a line at a level.</summary>
    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, Engine.Current?.Time.RealTimeD ?? 0);
        var prefix = level == LogLevel.Error ? "error: " : "";
        if (_stderr) Console.Error.WriteLine(prefix + text);
        try
        {
            _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {text}");
            if (level == LogLevel.Error) _file?.Flush();
        }
        catch (IOException) { }
        if (Written is { } listeners) listeners(line);
        else if (_unheard.Count < 100) _unheard.Add(line);
    }

    /// <summary>Flushes the log file.</summary>
    public void Flush()
    {
        try { _file?.Flush(); }
        catch (IOException) { }
    }
}
