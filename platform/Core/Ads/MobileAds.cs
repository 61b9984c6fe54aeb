namespace GunSim.Platform.Ads;

/// <summary>Status handed to the initialisation callback.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus() { }
}

/// <summary>Game-facing entry of the advertising SDK.</summary>
public static class MobileAds
{
    private static AdNetwork N => Engine.Current?.Ads ?? throw new InvalidOperationException("no engine is running");

    /// <summary>Initialises the SDK; the callback comes at the SDK's call-back point of a later frame.</summary>
    public static void Initialize(Action<InitializationStatus> initCompleteAction) => N.Initialise(initCompleteAction);

    /// <summary>Whether the player switched adverts off (every load then fails at once).</summary>
    public static bool AdsSwitchedOff => Engine.Current?.Ads.AdsOff ?? false;
}
