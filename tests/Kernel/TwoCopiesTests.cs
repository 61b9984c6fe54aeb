/*
 * Opens several hosts or engines on one folder at once to check that they can share the
 * preferences and the log, and that unusual preference files are handled on opening. The tests go
 * through each host's own Engine.Prefs, because the copies must be told apart while they are open
 * together.
 */
namespace GunSim.Tests.Kernel;

/// <summary>Two copies of the game on one user's folders: neither may damage what the other writes.</summary>
public sealed class TwoCopiesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gunsim-copies-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private GameHost Host() => Hosts.Make(new HostOptions { ContentFolder = "none", PreferencesFolder = _folder });

    private string PrefsFile => Path.Combine(_folder, "prefs.json");

    [Fact]
    public void ASaveInTheMiddleOfAnotherCopysSaveLeavesBothSavesWholeAndTheLastOneWins()
    {
        using var first = Host();
        using var second = Host();
        first.Engine.Prefs.SetInt("first", 1);
        second.Engine.Prefs.SetInt("second", 2);
        bool secondSaved = false;
        // The handler runs after the first copy has written its temporary file but before it
        // replaces the store, so the second copy's whole save falls inside the first one's. If the
        // two shared a temporary file, the inner save would disturb the outer one's data.
        first.Engine.Prefs.TemporaryFileWritten += _ => secondSaved = second.Engine.Prefs.Save();
        Assert.True(first.Engine.Prefs.Save());
        Assert.True(secondSaved);
        Assert.Empty(first.Errors());
        Assert.Empty(second.Errors());
        // The first copy renamed last: its whole store is on disk, and no temporary file is left behind.
        using var third = Host();
        Assert.Equal(1, third.Engine.Prefs.GetInt("first"));
        // A save replaces the whole file and does not merge, so the key of the copy that finished
        // earlier is gone.
        Assert.False(third.Engine.Prefs.HasKey("second"));
        Assert.Equal(["prefs.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void LinesFromTwoCopiesSharingTheLogFileStayWhole()
    {
        var a = new Engine(new NullBackend(), new EngineOptions { LogFolder = _folder, LogToStandardError = false, PreferencesFolder = _folder, ContentFolder = "none" });
        var b = new Engine(new NullBackend(), new EngineOptions { LogFolder = _folder, LogToStandardError = false, PreferencesFolder = _folder, ContentFolder = "none" });
        string filler = new('x', 150);
        for (int i = 0; i < 400; i++)
        {
            a.Log.Info($"A {i} {filler}");
            // The two engines take turns line by line, so a write at a stale position or a split
            // line would change the count of 800 or break the pattern below.
            b.Log.Error($"B {i} {filler}");
        }
        a.Log.Flush();
        b.Log.Flush();
        var lines = File.ReadAllLines(a.Log.FilePath!);
        Assert.Equal(800, lines.Length);
        // The level is padded to five characters, hence two spaces after INFO and one after ERROR.
        // Exactly 150 x's up to the end of the line rule out cut or joined lines.
        Assert.All(lines, l => Assert.Matches(@"^\S+ \S+ (INFO  A|ERROR B) \d+ x{150}$", l));
    }

    [Fact]
    public void APreferencesFileWithAByteOrderMarkIsRead()
    {
        Directory.CreateDirectory(_folder);
        // The first three bytes are the UTF-8 byte order mark; a parser given them as content
        // would reject the JSON and the file would be moved aside.
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. "{\"ints\": {\"ScrollPos\": 4}, \"strings\": {}}"u8]);
        using var host = Host();
        Assert.Empty(host.Errors());
        Assert.Equal(4, host.Engine.Prefs.GetInt("ScrollPos"));
    }

    [Fact]
    public void AnOversizedPreferencesFileIsSetAsideUnread()
    {
        Directory.CreateDirectory(_folder);
        // One byte over the limit is the smallest size that must be refused. The using closes the
        // file before the host opens and renames it.
        using (var f = File.Create(PrefsFile)) f.SetLength(PreferenceStore.MaximumFileBytes + 1);
        using var host = Host();
        var error = Assert.Single(host.Errors());
        Assert.Contains("moved aside", error);
        Assert.Single(Directory.GetFiles(_folder, "prefs.json.corrupt-*"));
        Assert.False(File.Exists(PrefsFile));
    }
}
