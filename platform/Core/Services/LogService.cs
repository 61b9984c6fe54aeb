namespace GunSim.Platform.Services;

/// <summary>The engine's log: to standard error, to a log file, and to listeners (the test host records them).</summary>
public sealed class LogService
{
    // Unbuffered and opened for appending: each line goes out in one write, so two copies of the game sharing
    // the file interleave whole lines, never parts of them.
    private readonly FileStream? _file;
    private readonly bool _stderr;

    private readonly Clocks? _clocks;

    internal LogService(string? folder, bool stderr, Clocks? clocks = null)
    {
        _stderr = stderr;
        _clocks = clocks;
        if (folder is null) return;
        try
        {
            Directory.CreateDirectory(folder);
            FilePath = Path.Combine(folder, "gunsim.log");
            _file = OpenForAppending(FilePath);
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
        var line = new LogLine(level, text, _clocks?.RealTimeD ?? 0);
        var prefix = level == LogLevel.Error ? "error: " : "";
        if (_stderr) Console.Error.WriteLine(prefix + text);
        try
        {
            _file?.Write(System.Text.Encoding.UTF8.GetBytes(
                $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {text.ReplaceLineEndings(" ")}\n"));
        }
        catch (IOException) { }
        if (Written is { } listeners) listeners(line);
        else if (_unheard.Count < 100) _unheard.Add(line);
    }

    // .NET's append mode writes at a position of its own, so two processes would overwrite each other's lines;
    // on Linux the file is opened with O_APPEND, where the kernel puts every write at the end.
    private static FileStream OpenForAppending(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            const int WriteOnly = 0x1, Create = 0x40, Append = 0x400, CloseOnExec = 0x80000;
            int fd = open(path, WriteOnly | Create | Append | CloseOnExec, Convert.ToInt32("644", 8));
            if (fd >= 0) return new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    /// <summary>Writes a line to the log file only (messages of native libraries, kept out of the terminal and the game).</summary>
    public void WriteToFileOnly(string text)
    {
        try
        {
            _file?.Write(System.Text.Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} LIB   {text.ReplaceLineEndings(" ")}\n"));
        }
        catch (IOException) { }
    }

    /// <summary>Flushes the log file.</summary>
    public void Flush()
    {
        try { _file?.Flush(); }
        catch (IOException) { }
    }
}
