/*
 * Covers the checks on start options: which scene a requested name resolves to, whether a
 * screenshot path can be written, how a bad frame count is reported and whether multisampling is
 * asked for. The scene and screenshot checks hand back a problem text, null when there is none,
 * while the command line parser throws. The multisampling test needs a host for its preferences;
 * the renderer check works on the name alone.
 */
using GunSim.Platform.Desktop;

namespace GunSim.Tests.Desktop;

public sealed class StartChecksTests
{
    private static readonly string[] BuildList = ["Launch", "AK47", "ShotGun", "SMG", "Sniper", "Minigun"];
    /// <summary>
    /// Launch and Minigun are left out, so a scene that is merely listed can be told from one that
    /// loads. The set is case-sensitive: 'ak47' loads only if the resolver first turns it into the
    /// listed spelling.
    /// </summary>
    private static readonly HashSet<string> WithFiles = ["AK47", "ShotGun", "SMG", "Sniper"];

    /// <summary>
    /// A match returns the listed spelling. AK74 and Shotgnu are each one swap of neighbouring
    /// characters away from a scene and get a suggestion; Flamethrower9000 is close to nothing and
    /// gets the scenes that have files.
    /// </summary>
    [Theory]
    [InlineData("AK47", "AK47", null)]
    [InlineData("ak47", "AK47", null)]          // one scene matches when case is ignored
    [InlineData("sniper", "Sniper", null)]
    [InlineData("Minigun", null, "in the build list but has no scene file yet")]
    [InlineData("minigun", null, "in the build list but has no scene file yet")]
    [InlineData("AK74", null, "did you mean 'AK47'?")]
    [InlineData("Shotgnu", null, "did you mean 'ShotGun'?")]
    [InlineData("Flamethrower9000", null, "there is no scene 'Flamethrower9000'. Scenes: AK47, ShotGun, SMG, Sniper")]
    public void ARequestedSceneStartsOnlyWhenItLoads(string asked, string? started, string? problemPart)
    {
        string? found = StartChecks.ResolveScene(asked, BuildList, WithFiles.Contains, out var problem);
        Assert.Equal(started, found);
        if (problemPart is null) Assert.Null(problem);
        else Assert.Contains(problemPart, problem);
    }

    [Fact]
    public void TwoScenesDifferingOnlyInCaseAreNotGuessedBetween()
    {
        // Both spellings load, so ignoring case leaves two candidates for 'gun', and the resolver
        // must refuse instead of taking the first.
        Assert.Null(StartChecks.ResolveScene("gun", ["Gun", "GUN"], n => n is "Gun" or "GUN", out var problem));
        Assert.Contains("there is no scene 'gun'", problem);
    }

    [Fact]
    public void AScreenshotNeedsAnExistingWritableFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gunsim-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Assert.Null(StartChecks.ScreenshotProblem(Path.Combine(folder, "x.png")));
            Assert.Contains("does not exist", StartChecks.ScreenshotProblem(Path.Combine(folder, "missing", "x.png")));
            Assert.False(Directory.Exists(Path.Combine(folder, "missing"))); // nothing made on the way
            // A folder named like an image shows that the check looks at what exists at the path,
            // not at its extension.
            Directory.CreateDirectory(Path.Combine(folder, "a.png"));
            Assert.Contains("is a folder", StartChecks.ScreenshotProblem(Path.Combine(folder, "a.png")));
            Assert.Empty(Directory.GetFiles(folder)); // the writability probe leaves nothing behind
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// 2147483648 is int.MaxValue + 1, the smallest positive value that overflows. Digits out of
    /// range count as too large, while a stray letter or a lone minus sign is no integer at all.
    /// </summary>
    [Theory]
    [InlineData("99999999999", "too large")]
    [InlineData("2147483648", "too large")]
    [InlineData("12x", "is not an integer")]
    [InlineData("-", "is not an integer")]
    public void AFrameCountThatIsNoSmallIntegerSaysWhich(string value, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--frames", value]));
        Assert.Contains(message, e.Message);
    }
}

public sealed class MultisamplingChoiceTests
{
    [Theory]
    // command line, stored setting (-1: none), software GL guessed -> multisampling asked for
    [InlineData("", -1, false, true)]
    [InlineData("", -1, true, false)]
    [InlineData("--msaa", -1, true, true)]
    [InlineData("--no-msaa", -1, false, false)]
    [InlineData("", 1, true, true)]
    [InlineData("", 0, false, false)]
    [InlineData("--msaa", 0, false, true)]
    [InlineData("--no-msaa", 1, true, false)]
    public void TheCommandLineThenTheSettingThenTheRendererDecide(string option, int setting, bool software, bool expected)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { ContentFolder = "none" });
        // -1 leaves the key unset, which differs from a stored 0: on a hardware renderer with no
        // option, unset gives multisampling and 0 refuses it.
        if (setting >= 0) host.Engine.Prefs.SetInt(DesktopSettings.MsaaKey, setting);
        var options = CommandLine.Parse(option.Length == 0 ? [] : [option]);
        Assert.Equal(expected, DesktopSettings.WantsMsaa(host.Engine, options, software));
    }

    /// <summary>
    /// The llvmpipe row carries version details after the name, and the Intel row shows that a Mesa
    /// driver alone does not count as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void SoftwareRenderersAreKnownByName(string renderer, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));
}
