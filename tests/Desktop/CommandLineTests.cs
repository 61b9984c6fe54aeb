/*
 * Checks how the desktop turns its command line into options and how it hands web addresses to the
 * system. The option tests call CommandLine.Parse on plain string arrays, so no process or window
 * is started; a bad line must surface as a CommandLineException whose message names the trouble.
 * The address tests look at the process start description without running it, then ask a headless
 * host, which lists the addresses it accepted in OpenedUrls.
 */
using GunSim.Platform.Desktop;

namespace GunSim.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void NoArgumentsStartTheDefaultWeaponInAWindow()
    {
        var o = CommandLine.Parse([]);
        Assert.Null(o.Scene);
        Assert.False(o.Headless);
        // Zero is what Frames holds when the option is absent; a typed --frames 0 is refused, so
        // the two cannot be confused.
        Assert.Equal(0, o.Frames);
        Assert.Null(o.Screenshot);
        Assert.Null(o.Seed);
        Assert.False(o.Mute);
        Assert.False(o.Fullscreen);
        Assert.False(o.NoMsaa);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The seed -7 starts with a dash and is still taken as a value, while --headless after
        // --scene counts as a missing value. A check for missing values has to tell these apart.
        var o = CommandLine.Parse(["--scene", "PlatformTest", "--frames", "90", "--screenshot", "out/smoke.png",
            "--seed", "-7", "--mute", "--fullscreen", "--stats", "--no-msaa", "--no-frame-cap"]);
        Assert.Equal("PlatformTest", o.Scene);
        Assert.Equal(90, o.Frames);
        Assert.Equal("out/smoke.png", o.Screenshot);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Mute && o.Fullscreen && o.Stats && o.NoMsaa && o.NoFrameCap);
        Assert.True(CommandLine.Parse(["--headless", "--help"]) is { Headless: true, Help: true });
        Assert.True(CommandLine.Parse(["--redraw-still", "--redraw-settled"]) is { RedrawStill: true, RedrawSettled: true });
        Assert.True(CommandLine.Parse([]) is { RedrawStill: false, RedrawSettled: false, LeaveOut: LeftOut.None });
        // Repeated --leave-out options add up, and blanks after a comma are dropped: "hud,
        // sprites" gives two flags and the second option adds MapLights to them.
        Assert.Equal(LeftOut.Hud | LeftOut.Sprites | LeftOut.MapLights,
            CommandLine.Parse(["--leave-out", "hud, sprites", "--leave-out", "map-lights"]).LeaveOut);
    }

    [Theory]
    [InlineData(new[] { "--frobnicate" }, "unknown option '--frobnicate'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "--frames: 'ten' is not an integer")]
    [InlineData(new[] { "--frames", "0" }, "--frames: 0 is below")]
    [InlineData(new[] { "--frames", "99999999999" }, "is too large")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed: '1.5' is not an integer")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "must be a .png path")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--like", "a.png" }, "--like compares with the image of --verify-image, which is missing")]
    [InlineData(new[] { "--leave-out", "hud,smoke" }, "--leave-out: 'smoke' is not a part (hud, sprites, map-lights)")]
    public void BadCommandLinesNameTheProblem(string[] args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // Only a fragment is matched, so the wording around it may change, but the option or value
        // quoted in the case must stay in the message.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void UsageListsEveryOptionAndTheExitCodeIsTwo()
    {
        // The list is written by hand, so a new option is checked against the usage text only once
        // it is added here.
        foreach (var option in new[] { "--scene", "--headless", "--frames", "--screenshot", "--seed", "--mute", "--fullscreen", "--help" })
            Assert.Contains(option, CommandLine.Usage);
        Assert.Equal(2, CommandLine.UsageExitCode);
    }
}

public sealed class BrowserTests
{
    [Fact]
    public void TheAddressGoesToTheOpenerAsOneArgumentWithoutAShell()
    {
        // Uri escapes the spaces to %20 but leaves $( and ) as they are, so a shell would still
        // expand them; starting the opener directly keeps them plain text.
        var psi = BrowserLauncher.StartInfo(new Uri("https://example.com/a b?q=1&x=$(rm -rf ~)"));
        Assert.False(psi.UseShellExecute);
        Assert.Equal(BrowserLauncher.Opener, psi.FileName);
        var arg = Assert.Single(psi.ArgumentList);
        Assert.StartsWith("https://example.com/a%20b?q=1&x=$(rm%20-rf%20~)", arg);
        // Process refuses to start when both ArgumentList and Arguments are filled, so the string
        // form must stay empty.
        Assert.Empty(psi.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("example.com")]
    [InlineData("https://example.com/\nrm")]
    public void OnlyHttpAndHttpsAreOpened(string url)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { ContentFolder = "none" });
        Assert.False(host.Engine.OpenUrl(url));
        // A refused address must leave no trace in the list, which is why the good one opened next
        // is expected as its sole entry.
        Assert.Empty(host.OpenedUrls);
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("only http and https"));
        Assert.True(host.Engine.OpenUrl("https://example.com/privacy"));
        Assert.Equal(["https://example.com/privacy"], host.OpenedUrls);
    }
}
