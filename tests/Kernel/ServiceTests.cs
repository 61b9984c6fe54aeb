
/*
 * Checks the engine's preferences, random numbers and log through headless hosts and, for the log
 * file, a bare engine. xUnit builds a new instance of the class per test case, so each case gets
 * its own temporary folder, removed again by Dispose. Host() opens a host on that folder, and the
 * static Prefs, Rand and Log calls then act on the host opened last. Tests of persistence
 * therefore dispose one host, which saves, before they open the next and read the values back.
 */
namespace GunSim.Tests.Kernel;

public sealed class ServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gunsim-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // also ends cleanly here.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private GameHost Host() => Hosts.Make(new HostOptions { ContentFolder = "none", PreferencesFolder = _folder });

    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    [Fact]
    public void PreferencesAreKeptAcrossTwoHostsOnOneFolder()
    {
        using (var first = Host())
        {
            Prefs.SetInt("ammo", 12);
            Prefs.SetString("weapon", "rifle");
            Prefs.SetInt("gone", 1);
            Prefs.DeleteKey("gone");
            Assert.Equal(12, Prefs.GetInt("ammo")); // reads see writes at once
            Assert.False(Prefs.HasKey("gone"));
        } // quitting saves
        using var second = Host();
        Assert.Equal(12, Prefs.GetInt("ammo"));
        Assert.Equal("rifle", Prefs.GetString("weapon"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Equal(5, Prefs.GetInt("missing", 5));
        Assert.Empty(second.Errors());
    }

    [Fact]
    public void ASaveInterruptedBeforeTheReplaceLeavesTheOldFileIntact()
    {
        using (var first = Host())
        {
            Prefs.SetInt("score", 1);
            Prefs.Save();
            var saved = File.ReadAllText(PrefsFile);
            Prefs.SetInt("score", 2);
            // The process dies once the temporary file is written, before it replaces the store.
            void Kill(string tmp)
            {
                // A failed assertion here throws another exception type than the one awaited
                // below, so the test fails too if the temporary file lacks the new value.
                Assert.Contains("\"score\": 2", File.ReadAllText(tmp));
                throw new OperationCanceledException("killed");
            }
            first.Engine.Prefs.TemporaryFileWritten += Kill;
            Assert.Throws<OperationCanceledException>(() => Prefs.Save());
            Assert.Equal(saved, File.ReadAllText(PrefsFile));
            // Disposing the host saves once more; with Kill still attached that save would throw
            // as well.
            first.Engine.Prefs.TemporaryFileWritten -= Kill;
            // The aborted save left 2 in memory. Putting 1 back means the save on quitting writes
            // 1, which the second host then reads.
            Prefs.DeleteKey("score");
            Prefs.SetInt("score", 1);
        }
        using var second = Host();
        Assert.Equal(1, Prefs.GetInt("score"));
    }

    [Fact]
    public void AHalfWrittenTemporaryFileFromAKilledSaveIsIgnored()
    {
        using (var first = Host())
        {
            Prefs.SetInt("score", 1);
        }
        // The JSON is cut off, and its 9 differs from the stored 1, so a host that read this file
        // would show it. The later Save must also succeed with this leftover in place.
        File.WriteAllText(PrefsFile + ".tmp", "{\"ints\": {\"score\": 9");
        using (var second = Host())
        {
            Assert.Equal(1, Prefs.GetInt("score"));
            Assert.Empty(second.Errors());
            Prefs.SetInt("score", 3);
            Assert.True(second.Engine.Prefs.Save());
        }
        using var third = Host();
        Assert.Equal(3, Prefs.GetInt("score"));
    }

    /// <summary>
    /// The cases cover an empty file, cut-off JSON, a root that is not an object and a value of the
    /// wrong type. Each must take the same path: one error, the file renamed with its text
    /// unchanged, and no key "a".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\": {\"a\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    public void ACorruptPreferencesFileIsMovedAsideLoggedOnceAndDefaultsApply(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PrefsFile, text);
        using var host = Host();
        var error = Assert.Single(host.Errors());
        Assert.Contains("moved aside", error);
        Assert.False(Prefs.HasKey("a"));
        var aside = Assert.Single(Directory.GetFiles(_folder, "prefs.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside)); // nothing saved before is lost
        // Checked while the host is still open: moving the bad file aside does not at once write a
        // new one in its place.
        Assert.False(File.Exists(PrefsFile));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 5f)]
    [InlineData(2f, 2f)]
    [InlineData(0.1f, 0.3f)]
    public void RandomFloatRangesStayWithinBothEnds(float min, float max)
    {
        using var host = Host();
        // The extremes start reversed, so the first draw replaces both.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = Rand.Range(min, max);
            Assert.InRange(v, min, max);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            Assert.InRange(Rand.Value, 0f, 1f);
        }
        // Staying in range is not enough, as a constant would pass; the draws must also cover 99%
        // of the range. For -5 to 5 that is a spread of at least 9.9, and for 2 to 2 the test is 0
        // >= 0.
        Assert.True(hi - lo >= (max - min) * 0.99f);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(4, 4)]
    public void RandomIntegerRangesExcludeTheUpperEnd(int min, int max)
    {
        using var host = Host();
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++) seen.Add(Rand.Range(min, max));
        // Set equality checks both sides: no value outside the range, and none missing after 5000
        // draws. From 0 to 3 the set is {0, 1, 2}; an empty range such as 4 to 4 yields its lower
        // end.
        var expected = max > min ? Enumerable.Range(min, max - min).ToHashSet() : [min];
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void OneSeedMakesARunReproducible()
    {
        List<float> Draw(int seed)
        {
            using var h = Hosts.Make(new HostOptions { ContentFolder = "none", Seed = seed, PreferencesFolder = _folder });
            // ToList makes the ten draws while this host is still open; a lazy sequence would run
            // after its disposal, outside the seed under test.
            return Enumerable.Range(0, 10).Select(_ => Rand.Range(0f, 100f)).ToList();
        }
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }

    [Fact]
    public void TheLogIsCapturedWithLevelsAndWrittenToItsFile()
    {
        using (var host = Host())
        {
            Log.Info("hello");
            Log.Error("broken");
            // The comparison is exact in order and count, so a line logged while the host starts
            // would fail it too.
            Assert.Equal([(LogLevel.Info, "hello"), (LogLevel.Error, "broken")], host.Logs.Select(l => (l.Level, l.Text)));
        }
        var folder = Path.Combine(_folder, "log");
        var engine = new Engine(new NullBackend(), new EngineOptions { LogFolder = folder, LogToStandardError = false, PreferencesFolder = _folder });
        engine.Log.Error("to the file");
        // Quitting comes before the read, so the line must have reached the disk by then.
        engine.Quit();
        Assert.Contains("ERROR to the file", File.ReadAllText(Path.Combine(folder, "gunsim.log")));
    }
}
