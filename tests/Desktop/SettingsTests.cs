/*
 * Checks how stored preferences and command-line options combine when DesktopSettings.Apply
 * carries them into a headless host's screen, audio, haptics, ads and consent. The tests write raw
 * integers under the setting keys, call Apply with a parsed command line and read the resulting
 * state. The last test also goes the other way: Remember stores the toggles in a preferences
 * folder, and a second host on that folder has to get them back through Apply.
 */
using GunSim.Platform.Desktop;

namespace GunSim.Tests.Desktop;

public sealed class SettingsTests
{
    /// <summary>
    /// Volume is stored as a percentage and clamped on the way in: 40 gives 0.4, 250 gives 1 and -5
    /// gives 0. In the third row both toggles are stored as 0, yet the two options turn them on.
    /// </summary>
    [Theory]
    // stored fullscreen, muted, volume, shake | command line | expected fullscreen, muted, volume, shake
    [InlineData(0, 0, 100, 1, "", false, false, 1f, true)]
    [InlineData(1, 1, 40, 0, "", true, true, 0.4f, false)]
    [InlineData(0, 0, 250, 1, "--fullscreen --mute", true, true, 1f, true)]
    [InlineData(0, 0, -5, 1, "", false, false, 0f, true)]
    public void StoredSettingsApplyAndTheCommandLineWins(int fs, int muted, int volume, int shake, string args,
        bool wantFs, bool wantMuted, float wantVolume, bool wantShake)
    {
        using var host = GameHost.CreateHeadless();
        var prefs = host.Engine.Prefs;
        prefs.SetInt(DesktopSettings.FullscreenKey, fs);
        prefs.SetInt(DesktopSettings.MutedKey, muted);
        prefs.SetInt(DesktopSettings.VolumeKey, volume);
        prefs.SetInt(DesktopSettings.ViewShakeKey, shake);
        DesktopSettings.Apply(host.Engine, CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(wantFs, host.Engine.Screen.Fullscreen);
        Assert.Equal(wantMuted, host.Engine.Audio.Muted);
        Assert.Equal(wantVolume, host.Engine.Audio.MasterVolume, 3);
        Assert.Equal(wantShake, host.Engine.Haptics.Enabled);
    }

    [Theory]
    [InlineData(0, "", false)]
    [InlineData(1, "", true)]
    [InlineData(0, "--no-ads", true)]
    public void AdsOffComesFromTheSettingOrTheCommandLine(int stored, string args, bool off)
    {
        using var host = GameHost.CreateHeadless();
        host.Engine.Prefs.SetInt(DesktopSettings.AdsOffKey, stored);
        DesktopSettings.Apply(host.Engine, CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(off, host.Ads.AdsOff);
    }

    [Fact]
    public void ResetConsentForgetsTheChoice()
    {
        using var host = GameHost.CreateHeadless();
        // 2 is the stored form of DoNotConsent. The first Apply has no option and must leave it
        // alone, so the later None can only come from --reset-consent.
        host.Engine.Prefs.SetInt(ConsentService.ChoiceKey, 2);
        DesktopSettings.Apply(host.Engine, CommandLine.Parse([]));
        Assert.Equal(ConsentChoice.DoNotConsent, host.Consent.Choice);
        DesktopSettings.Apply(host.Engine, CommandLine.Parse(["--reset-consent"]));
        Assert.Equal(ConsentChoice.None, host.Consent.Choice);
        Assert.Equal(ConsentStatus.Unknown, host.Consent.Status);
    }

    [Fact]
    public void TogglesAreRememberedAcrossRuns()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gunsim-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends the first host before the second one opens the same folder, as a real
            // restart would.
            using (var first = GameHost.CreateHeadless(new HostOptions { PreferencesFolder = folder }))
            {
                first.Engine.Screen.Fullscreen = true;
                first.Engine.Audio.Muted = true;
                DesktopSettings.Remember(first.Engine);
            }
            using var second = GameHost.CreateHeadless(new HostOptions { PreferencesFolder = folder });
            DesktopSettings.Apply(second.Engine, CommandLine.Parse([]));
            Assert.True(second.Engine.Screen.Fullscreen);
            Assert.True(second.Engine.Audio.Muted);
        }
        finally
        {
            // The second host is declared inside the try, so it is already disposed when its
            // folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
