using System.Diagnostics;
using System.Globalization;

namespace GunSim.Platform.Desktop;

/// <summary>Marks the phases of start-up, up to the first presented frame, and prints them (--start-times) as
/// milliseconds since the process started, so a cold start can be taken apart and compared with a bare window; the
/// first picture in the window (the last start's first frame, where one was kept) is stamped too.</summary>
public static class StartTimeline
{
    private static readonly Lock Gate = new();
    // Arrays, not a list of tuples: generic code over a value type is compiled at its first use, and this one's
    // first use is the first mark, which would then time its own compiling.
    private const int MaxMarks = 64;
    private static readonly string[] Phases = new string[MaxMarks];
    private static readonly long[] Stamps = new long[MaxMarks];
    private static int s_count;
    private static bool s_on;
    private static long s_firstPresent;

    /// <summary>Whether marks are kept (only when asked for: a normal start pays nothing).</summary>
    public static bool Enabled => s_on;

    /// <summary>Starts keeping marks; the first is the entry of Main.</summary>
    public static void Begin()
    {
        s_on = true;
        Mark("main entered (runtime up)");
    }

    /// <summary>Records that a phase has just ended (safe from any thread).</summary>
    public static void Mark(string phase)
    {
        if (!s_on) return;
        long now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            if (s_count == MaxMarks) return;
            Phases[s_count] = phase;
            Stamps[s_count++] = now;
        }
    }

    /// <summary>Marks a phase that ended with a picture presented in the window; the first one is what a cold start
    /// is timed to.</summary>
    public static void Presented(string phase)
    {
        if (!s_on) return;
        if (s_firstPresent == 0) s_firstPresent = Stopwatch.GetTimestamp();
        Mark(phase);
    }

    /// <summary>Prints every mark, in time order, as milliseconds since the process started and the step from
    /// the one before; the last line also gives the wall clock in Unix milliseconds, for timing from outside.</summary>
    public static void Print(TextWriter to)
    {
        if (!s_on) return;
        long now = Stopwatch.GetTimestamp();
        double sinceStart;
        using (var self = Process.GetCurrentProcess()) sinceStart = (DateTime.Now - self.StartTime).TotalMilliseconds;
        long unixNow = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        (string Phase, long Stamp)[] marks;
        lock (Gate) marks = [.. Enumerable.Range(0, s_count).Select(i => (Phases[i], Stamps[i])).OrderBy(m => m.Item2)];
        double previous = 0;
        foreach (var (phase, stamp) in marks)
        {
            double back = Stopwatch.GetElapsedTime(stamp, now).TotalMilliseconds;
            double at = sinceStart - back;
            to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-times: {at,8:F1} ms  (+{at - previous,6:F1})  {phase}"));
            previous = at;
        }
        if (marks.Length > 0)
        {
            double back = Stopwatch.GetElapsedTime(marks[^1].Stamp, now).TotalMilliseconds;
            to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-times: last mark at unix {unixNow - back:F0} ms"));
        }
        if (s_firstPresent != 0)
        {
            double back = Stopwatch.GetElapsedTime(s_firstPresent, now).TotalMilliseconds;
            to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-times: first present at unix {unixNow - back:F0} ms"));
        }
        to.Flush();
    }
}
