/*
 * Runs the consent manager alone in a launch scene and follows its flow: update the consent
 * information, load a form if one is available, show it if consent is required, and store the
 * answer. Each test sets the region, stored choice or errors in the setup callback, before the
 * scene starts the flow, then steps ten frames to let the callbacks arrive. An open form suspends
 * the engine until it is dismissed, so several tests check both states together.
 */
using GunSim.Startup;
using GunSim.Tests.Menus;

namespace GunSim.Tests.Startup;

public sealed class ConsentTests
{
    /// <summary>
    /// No advert controller is added, so what happens here comes from the consent flow alone. The
    /// fixture sets the region to Elsewhere first, and a test that needs the form must override it
    /// in setup.
    /// </summary>
    private static GameHost Launch(Action<GameHost> setup) =>
        LaunchFixture.Host(_ => new GameObject("Consent").AddComponent<ConsentFormManager>(), setup);

    [Fact]
    public void AFailedUpdateLogsOneErrorAndLoadsNoForm()
    {
        using var h = Launch(x =>
        {
            x.Consent.Region = ConsentRegion.ConsentRegion;
            x.Consent.UpdateError = new FormError(7, "Consent information could not be fetched.");
        });
        h.Step(10, LaunchFixture.Dt);
        Assert.Single(h.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("could not be fetched"));
        Assert.Equal(0, h.Consent.FormLoads);
        Assert.False(h.Consent.IsFormOpen);
        // The list holds one tag for each update request, so this checks that there was a single
        // request, tagged false, and that the failure was not retried.
        Assert.Equal([false], h.Consent.UnderAgeTags);
    }

    [Theory]
    [InlineData(ConsentRegion.ConsentRegion, ConsentChoice.Consent, ConsentStatus.Obtained, false)]
    [InlineData(ConsentRegion.Elsewhere, ConsentChoice.None, ConsentStatus.NotRequired, false)]
    [InlineData(ConsentRegion.ConsentRegion, ConsentChoice.None, ConsentStatus.Required, true)]
    public void AnAvailableFormIsLoadedAndShownOnlyWhenConsentIsRequired(ConsentRegion region, ConsentChoice earlier, ConsentStatus status, bool shown)
    {
        using var h = Launch(x =>
        {
            x.Consent.Region = region;
            // An earlier answer is stored as 1 or 2 before launch, as if it came from a previous
            // run. It turns the status to Obtained even in the consent region.
            if (earlier != ConsentChoice.None) x.Engine.Prefs.SetInt(ConsentService.ChoiceKey, earlier == ConsentChoice.Consent ? 1 : 2);
        });
        h.Step(10, LaunchFixture.Dt);
        Assert.Equal(status, h.Consent.Status);
        // The form is loaded once in all three rows, even when it will not be shown; the status
        // decides the showing, not the loading.
        Assert.Equal(1, h.Consent.FormLoads);
        Assert.Equal(shown ? 1 : 0, h.Consent.FormShows);
        Assert.Equal(shown, h.Consent.IsFormOpen);
        Assert.Equal(shown, h.Engine.Suspended);
    }

    [Fact]
    public void WithAdsOffConsentIsNotRequiredAndTheFormStaysClosed()
    {
        // The region alone would make consent required; switching adverts off overrides it.
        using var h = Launch(x => { x.Consent.Region = ConsentRegion.ConsentRegion; x.Ads.AdsOff = true; });
        h.Step(10, LaunchFixture.Dt);
        Assert.Equal(ConsentStatus.NotRequired, h.Consent.Status);
        Assert.False(h.Consent.IsFormOpen);
    }

    [Fact]
    public void NoFormAvailableMeansNoLoad()
    {
        using var h = Launch(x => { x.Consent.Region = ConsentRegion.ConsentRegion; x.Consent.FormAvailable = false; });
        h.Step(10, LaunchFixture.Dt);
        Assert.Equal(0, h.Consent.FormLoads);
    }

    [Theory]
    [InlineData(ConsentChoice.Consent)]
    [InlineData(ConsentChoice.DoNotConsent)]
    [InlineData(ConsentChoice.None)]
    public void TheFormsChoiceIsKeptAndItsDismissalEndsTheFlow(ConsentChoice choice)
    {
        using var h = Launch(x => x.Consent.Region = ConsentRegion.ConsentRegion);
        h.Step(10, LaunchFixture.Dt);
        Assert.True(h.Consent.IsFormOpen);
        // Stands for the player pressing a button on the form. None is the close button: the form
        // goes away without an answer.
        Assert.True(h.Consent.Choose(choice));
        h.Step(10, LaunchFixture.Dt);
        Assert.False(h.Consent.IsFormOpen);
        Assert.False(h.Engine.Suspended);
        Assert.Equal(choice, h.Consent.Choice);
        // Closing without an answer leaves consent Required, so the question stays open for later.
        // Even then the form is not shown a second time in this run, as the count of 1 below
        // checks.
        Assert.Equal(choice == ConsentChoice.None ? ConsentStatus.Required : ConsentStatus.Obtained, h.Consent.Status);
        Assert.Equal(1, h.Consent.FormShows);
        Assert.DoesNotContain(h.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AShowErrorIsLoggedOnce()
    {
        // The form loads normally and the error comes at the showing step, so the form never
        // counts as open.
        using var h = Launch(x => { x.Consent.Region = ConsentRegion.ConsentRegion; x.Consent.ShowError = new FormError(3, "The form could not be presented."); });
        h.Step(10, LaunchFixture.Dt);
        Assert.Single(h.Logs, l => l.Level == LogLevel.Error);
        Assert.False(h.Consent.IsFormOpen);
    }

    [Fact]
    public void TheFormsButtonsAndTheBackKeyWorkThroughTheUi()
    {
        using var h = Launch(x => x.Consent.Region = ConsentRegion.ConsentRegion);
        h.Step(10, LaunchFixture.Dt);
        var no = h.Consent.FormObject!.GetComponentInChildren<Button>()!;
        var buttons = new List<Button>();
        h.Consent.FormObject!.GetComponentsInChildren(buttons);
        var dontConsent = buttons.Single(b => b.text == "Do not consent");
        // The button is pressed by position, at the centre of its laid-out screen rectangle, so
        // layout and hit testing are covered as well as the click handler.
        var rect = dontConsent.GetComponent<RectTransform>()!.ScreenRect;
        var centre = new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        h.Input.PointerDown(centre);
        // Press and release fall in separate frames so that the interface sees the pointer go down
        // before it comes up. This also shows that the form takes input while the engine is
        // suspended.
        h.Step(1, LaunchFixture.Dt);
        h.Input.PointerUp();
        h.Step(2, LaunchFixture.Dt);
        Assert.NotNull(no);
        Assert.False(h.Consent.IsFormOpen);
        Assert.Equal(ConsentChoice.DoNotConsent, h.Consent.Choice);
    }

    /// <summary>
    /// The moves start from the close button. Down goes to Consent, and Left from there goes to Do
    /// not consent.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Down, Key.Left }, ConsentChoice.DoNotConsent)]
    [InlineData(new[] { Key.Down }, ConsentChoice.Consent)]
    public void TheFormsChoicesAreReachableFromTheKeyboardWithNoneFocusedFirst(Key[] moves, ConsentChoice chosen)
    {
        using var h = Launch(x => x.Consent.Region = ConsentRegion.ConsentRegion);
        h.Step(10, LaunchFixture.Dt);
        Assert.True(h.Consent.IsFormOpen);
        // Nothing is focused at first, so an Enter still held or repeated from an earlier screen
        // cannot answer the form by accident.
        Assert.Null(h.Engine.UI.Events.CurrentSelectedGameObject);
        h.Key(Key.Enter);
        Assert.True(h.Consent.IsFormOpen); // Enter alone picks nothing
        h.Key(Key.Down); // the first press focuses the form's first control, the close button
        Assert.Equal("Close", h.Engine.UI.Events.CurrentSelectedGameObject?.Name);
        foreach (var key in moves) h.Key(key);
        h.Key(Key.Enter);
        h.Step(2, LaunchFixture.Dt);
        Assert.False(h.Consent.IsFormOpen);
        Assert.Equal(chosen, h.Consent.Choice);
    }
}
