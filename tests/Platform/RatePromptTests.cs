/*
 * Checks on which simulated day the rate prompt appears and how each answer affects its return.
 * Run starts a headless host over the test's own preferences folder, sets its clock to a day
 * counted from Day0 and asks ShowIfDue once. What one run leaves in that folder is what the next
 * one starts from, so the order of the Run calls and their rising day numbers carry each test's
 * meaning.
 */
namespace GunSim.Tests.Platform;

/// <summary>The rate prompt's own rules, run by the local clock of the test host.</summary>
public sealed class RatePromptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and stored runs cannot leak between cases.
    /// </summary>
    private readonly string _prefs = Path.Combine(Path.GetTempPath(), "rate-" + Guid.NewGuid().ToString("N"));
    private static readonly DateTime Day0 = new(2026, 3, 1, 10, 0, 0);

    public void Dispose()
    {
        if (Directory.Exists(_prefs)) Directory.Delete(_prefs, true);
    }

    // One run of the game on a day: a fresh engine over the same preferences, asking once.
    private (bool shown, GameHost host) Run(double day, bool keep = false)
    {
        var host = GameHost.CreateHeadless(new HostOptions { PreferencesFolder = _prefs, ContentFolder = "none" });
        host.Clock.Set(Day0.AddDays(day));
        bool shown = RatePrompt.For(host.Engine).ShowIfDue();
        // Without keep, the save hands this run's state to the next Run, and the returned host is
        // already disposed, so only shown is usable. With keep, the caller must dispose the host.
        if (!keep)
        {
            host.Engine.Prefs.Save();
            host.Dispose();
        }
        return (shown, host);
    }

    [Fact]
    public void ShownOnlyFromTheThirdRunAndTwoDaysAfterTheFirst()
    {
        Assert.False(Run(0).shown);
        Assert.False(Run(0.5).shown);
        Assert.False(Run(1.9).shown);   // third run, but not two days yet
        var (shown, host) = Run(2.1, keep: true);
        using (host)
        {
            Assert.True(shown);
            var w = RatePrompt.For(host.Engine).Window!;
            Assert.True(w.IsOpen);
            // Asking again in the same run shows nothing more.
            Assert.False(RatePrompt.For(host.Engine).ShowIfDue());
            w.LaterButton!.Click();
            host.Step();
            Assert.False(w.IsOpen);
        }
    }

    [Theory]
    [InlineData("later", 6.9, false)]
    [InlineData("later", 7.1, true)]
    [InlineData("rate", 30, false)]
    [InlineData("never", 30, false)]
    [InlineData("escape", 7.1, true)]
    public void TheAnswerDecidesWhenItComesBack(string answer, double daysLater, bool again)
    {
        // These two make the run on day 3 the third, and it is past the two days, so the prompt
        // opens there.
        Run(0); Run(1);
        var (shown, host) = Run(3, keep: true);
        using (host)
        {
            Assert.True(shown);
            var w = RatePrompt.For(host.Engine).Window!;
            RatePrompt.For(host.Engine).rateUrl = "https://store.example/game";
            switch (answer)
            {
                case "rate": w.RateButton!.Click(); break;
                case "never": w.NeverButton!.Click(); break;
                case "later": w.LaterButton!.Click(); break;
                default: host.Input.KeyDown(Key.Escape); host.Step(); break;
            }
            host.Step();
            Assert.False(w.IsOpen);
            Assert.Equal(answer == "rate" ? ["https://store.example/game"] : Array.Empty<string>(), host.OpenedUrls);
        }
        // The wait counts from the answer on day 3: 6.9 asks on day 9.9 and stays hidden, 7.1 asks
        // on day 10.1 and shows again.
        Assert.Equal(again, Run(3 + daysLater).shown);
    }

    [Fact]
    public void ADamagedDateStartsTheWaitOverWithoutFailing()
    {
        Run(0); Run(0.5); Run(1);
        using (var host = GameHost.CreateHeadless(new HostOptions { PreferencesFolder = _prefs, ContentFolder = "none" }))
        {
            host.Engine.Prefs.SetString(RatePrompt.FirstKey, "not a date");
            host.Engine.Prefs.Save();
        }
        // Day 3 becomes the new first day, so day 4.5 is 1.5 days on and still too early, while
        // day 5.1 is 2.1 days on.
        Assert.False(Run(3).shown);
        Assert.False(Run(4.5).shown);
        Assert.True(Run(5.1).shown);
    }

    [Fact]
    public void TwoEnginesNeverShareAPrompt()
    {
        using var a = GameHost.CreateHeadless(new HostOptions { ContentFolder = "none" });
        using var b = GameHost.CreateHeadless(new HostOptions { ContentFolder = "none" });
        Assert.NotSame(RatePrompt.For(a.Engine), RatePrompt.For(b.Engine));
        Assert.Same(RatePrompt.For(a.Engine), RatePrompt.For(a.Engine));
    }
}
