using System.Diagnostics;
using System.Runtime.InteropServices;

namespace GunSim.Benchmarks;

/// <summary>
/// Shot-to-ear time: clicks a window through the X server's test extension and records the default sink's monitor,
/// so each click's figure is the time from the press to the first audible sample the sink renders. Runs the bare
/// raylib program (<see cref="BareClick"/>) and the game's weapon scenes in turn, a few clicks each, round after
/// round, and prints both sides and their ratio (min and median). Needs an X server and a PulseAudio sink; see
/// bench/audio-latency.sh, which sets both up.
/// </summary>
public static class EarLatency
{
    private const int Rate = 44100;
    private const float Onset = 0.01f;    // -40 dBFS: well under a shot's first transient, well over the floor
    private const float Quiet = 0.002f;   // what counts as silence before a click
    private const double MaxLatency = 0.5;

    /// <summary>Runs the rounds and prints the figures; returns a process exit code.</summary>
    public static int Run(IReadOnlyList<string> scenes, int rounds, int clicks)
    {
        string root = RepoRoot();
        // Another build of the game (a parent commit's, to compare a change) where the variable names one.
        string game = Environment.GetEnvironmentVariable("EAR_LATENCY_GAME") is { Length: > 0 } other
            ? other : Path.Combine(root, "app", "bin", "Release", "net10.0", "GunSim.dll");
        string bench = typeof(EarLatency).Assembly.Location;
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"ear latency: build the game first (dotnet build app -c Release): {game} is missing");
            return 2;
        }
        using var x = XTest.Open();
        if (x is null)
        {
            Console.Error.WriteLine("ear latency: no X server with the XTEST extension (is DISPLAY set?)");
            return 2;
        }
        using var rec = Recorder.Start();
        if (rec is null) return 2;

        var figures = new Dictionary<(string Scene, string Side), List<double>>();
        var ratios = new Dictionary<(string Scene, string Side), List<double>>();
        var frames = new Dictionary<(string Scene, string Side), List<double>>();
        var rnd = new Random(7);
        for (int r = 0; r < rounds; r++)
            foreach (var scene in scenes)
            {
                // Back to back in every round: the bare program at 60 frames per second, the game, and the bare
                // program again held to the frame time the game just had (what the game's frames alone cost).
                var b = Side(rec, x, rnd, "bare", bench, $"--bare-click {scene}", "bare click: ready", clicks);
                var g = Side(rec, x, rnd, scene, game, $"--scene {scene} --no-ads --no-msaa --stats", $"Scene '{scene}' loaded", clicks);
                if (b.Ms.Count == 0 || g.Ms.Count == 0 || g.FrameMs is not { } gameFrame) continue;
                var m = Side(rec, x, rnd, "bare (game's frame)", bench, $"--bare-click {scene} {gameFrame:F1}", "bare click: ready", clicks);
                var line = $"round {r + 1} {scene}:";
                foreach (var (side, f) in new[] { ("bare", b), ("game", g), ("bare at the game's frame time", m) })
                {
                    if (f.Ms.Count == 0) continue;
                    Add(figures, (scene, side), f.Ms);
                    if (f.FrameMs is { } fm) Add(frames, (scene, side), [fm]);
                    line += $" {side} {Fmt(f.Ms)}, {f.FrameMs:F1} ms/frame;";
                }
                Add(ratios, (scene, "bare"), [Median(g.Ms) / Median(b.Ms)]);
                if (m.Ms.Count > 0) Add(ratios, (scene, "bare at the game's frame time"), [Median(g.Ms) / Median(m.Ms)]);
                Console.WriteLine(line);
            }
        Console.WriteLine();
        foreach (var scene in scenes)
        {
            if (!figures.ContainsKey((scene, "game"))) { Console.WriteLine($"{scene}: no complete round"); continue; }
            foreach (var side in new[] { "bare", "game", "bare at the game's frame time" })
                if (figures.TryGetValue((scene, side), out var f))
                    Console.WriteLine($"{scene} {side}: {Fmt(f)}" + (frames.TryGetValue((scene, side), out var fr) ? $", frame {Median(fr):F1} ms (median)" : ""));
            foreach (var side in new[] { "bare", "bare at the game's frame time" })
                if (ratios.TryGetValue((scene, side), out var q))
                    Console.WriteLine($"{scene} game / {side}: ratio of medians per round min {q.Min():F3} median {Median(q):F3} over {q.Count} rounds");
        }
        return 0;
    }

    private static void Add<TKey>(Dictionary<TKey, List<double>> d, TKey key, IEnumerable<double> v) where TKey : notnull
    {
        if (!d.TryGetValue(key, out var list)) d[key] = list = new List<double>();
        list.AddRange(v);
    }

    private static string Fmt(List<double> ms) => $"min {ms.Min():F1} median {Median(ms):F1} ms (n {ms.Count})";

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(a => a).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : 0.5 * (s[s.Count / 2 - 1] + s[s.Count / 2]);
    }

    // One program: started, left to settle, clicked, ended (asked to quit, so it reports its frame time). Returns
    // the figures in milliseconds and the wall time per frame it reported.
    private static (List<double> Ms, double? FrameMs) Side(Recorder rec, XTest x, Random rnd, string label, string dll, string args, string ready, int clicks)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args.Split(' ')) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var readyAt = new ManualResetEventSlim();
        // The game logs to standard error, the bare program prints to standard output.
        double? frameMs = null;
        void Line(string? text)
        {
            if (text is null) return;
            if (text.Contains(ready)) readyAt.Set();
            var wall = System.Text.RegularExpressions.Regex.Match(text, @"([0-9.]+) ms/frame wall");
            if (wall.Success) frameMs = double.Parse(wall.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        p.OutputDataReceived += (_, e) => Line(e.Data);
        p.ErrorDataReceived += (_, e) => Line(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var result = new List<double>();
        try
        {
            if (!readyAt.Wait(TimeSpan.FromSeconds(60)))
            {
                Console.Error.WriteLine($"{label}: never said '{ready}'");
                return (result, null);
            }
            Thread.Sleep(2500); // the first frames: textures, sounds, first-run calls
            x.Move(640, 360);
            for (int i = 0; i <= clicks; i++)
            {
                rec.WaitQuiet(Quiet, 0.3);
                Thread.Sleep(rnd.Next(0, 50)); // any phase against the frame
                long t = x.Click(0.03);
                double? ms = rec.Onset(t, Onset, MaxLatency);
                if (i == 0) continue; // warm-up: the first shot's code paths
                if (ms is { } v) result.Add(v);
                else Console.Error.WriteLine($"{label}: click {i} was not heard");
            }
        }
        finally
        {
            kill(p.Id, 15);
            if (!p.WaitForExit(10000)) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        return (result, frameMs);
    }

    [DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int signal);

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GunSim.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>The sink's monitor, recorded by parec into memory with the arrival time of every chunk.</summary>
    private sealed class Recorder : IDisposable
    {
        private readonly Process _parec;
        private readonly Thread _reader;
        private readonly float[] _samples = new float[Rate * 60 * 30];
        private long _count;
        // Sample index 0 arrived at this time or later: the earliest (least delayed) chunk decides.
        private double _offset = double.MaxValue;
        private readonly object _gate = new();

        private Recorder(Process parec)
        {
            _parec = parec;
            _reader = new Thread(Read) { IsBackground = true };
            _reader.Start();
        }

        public static Recorder? Start()
        {
            var psi = new ProcessStartInfo("parec") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "--raw", "--format=float32le", "--channels=1", $"--rate={Rate}", "--latency-msec=2", "-d", "@DEFAULT_MONITOR@" })
                psi.ArgumentList.Add(a);
            try
            {
                var rec = new Recorder(Process.Start(psi)!);
                Thread.Sleep(500);
                return rec;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                Console.Error.WriteLine($"ear latency: parec could not be started ({e.Message}); install pulseaudio-utils");
                return null;
            }
        }

        private void Read()
        {
            var s = _parec.StandardOutput.BaseStream;
            var buf = new byte[4096];
            int carry = 0;
            while (true)
            {
                int n;
                try { n = s.Read(buf, carry, buf.Length - carry); } catch (IOException) { return; }
                if (n <= 0) return;
                double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
                n += carry;
                int whole = n / 4;
                lock (_gate)
                {
                    for (int i = 0; i < whole && _count < _samples.Length; i++) _samples[_count++] = BitConverter.ToSingle(buf, 4 * i);
                    _offset = Math.Min(_offset, now - _count / (double)Rate);
                }
                carry = n - 4 * whole;
                Array.Copy(buf, 4 * whole, buf, 0, carry);
            }
        }

        /// <summary>Waits until the last <paramref name="seconds"/> of the recording stayed below a level.</summary>
        public void WaitQuiet(float level, double seconds)
        {
            int span = (int)(seconds * Rate);
            for (int guard = 0; guard < 400; guard++)
            {
                lock (_gate)
                {
                    if (_count > span)
                    {
                        bool quiet = true;
                        for (long i = _count - span; i < _count && quiet; i++) quiet = MathF.Abs(_samples[i]) < level;
                        if (quiet) return;
                    }
                }
                Thread.Sleep(25);
            }
        }

        /// <summary>Milliseconds from a press (a timestamp) to the first sample above the level, or null.</summary>
        public double? Onset(long pressed, float level, double within)
        {
            double t = pressed / (double)Stopwatch.Frequency;
            Thread.Sleep((int)(within * 1000) + 100);
            lock (_gate)
            {
                long from = Math.Max(0, (long)((t - _offset) * Rate) - Rate / 100);
                long to = Math.Min(_count, from + (long)(within * Rate));
                for (long i = from; i < to; i++)
                    if (MathF.Abs(_samples[i]) > level)
                    {
                        double at = _offset + i / (double)Rate;
                        return (at - t) * 1000.0;
                    }
            }
            return null;
        }

        public void Dispose()
        {
            try { _parec.Kill(); _parec.WaitForExit(2000); } catch (InvalidOperationException) { }
            _parec.Dispose();
        }
    }

    /// <summary>Pointer moves and button clicks through the XTEST extension.</summary>
    private sealed class XTest : IDisposable
    {
        private readonly IntPtr _display;

        private XTest(IntPtr display) => _display = display;

        public static XTest? Open()
        {
            try
            {
                IntPtr d = XOpenDisplay(null);
                if (d == IntPtr.Zero) return null;
                if (XTestQueryExtension(d, out _, out _, out _, out _) == 0) { XCloseDisplay(d); return null; }
                return new XTest(d);
            }
            catch (DllNotFoundException) { return null; }
        }

        public void Move(int x, int y)
        {
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            XSync(_display, 0);
        }

        /// <summary>Presses the left button, holds it, releases it; returns the timestamp of the press.</summary>
        public long Click(double hold)
        {
            long t = Stopwatch.GetTimestamp();
            XTestFakeButtonEvent(_display, 1, 1, 0);
            XSync(_display, 0);
            Thread.Sleep((int)(hold * 1000));
            XTestFakeButtonEvent(_display, 1, 0, 0);
            XSync(_display, 0);
            return t;
        }

        public void Dispose() => XCloseDisplay(_display);

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
        [DllImport("libXtst.so.6")] private static extern int XTestQueryExtension(IntPtr display, out int ev, out int err, out int major, out int minor);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int press, ulong delay);
    }
}
